/*
 * Pins down the public shape and behaviour of the OrvixNS data records and enumerations through
 * reflection and through their JSON form. The Shapes table drives two theories, one for field
 * order and constructor signatures and one for what the constructors assign. The Enumerations
 * table fixes names and numbers, and RoundTrips feeds records through JsonRecord in both
 * directions. Facts with literal values cover particular constructors, text forms and the reader's
 * treatment of missing or unknown keys. Words, Sample and Default are the helpers that turn table
 * text and types into expected values.
 */
using System.Reflection;
using OrvixNS;
using Stormkins.Engine.Json;

namespace Shell.Tests.Orvix;

public class RecordTests
{
    /// <summary>Each record's fields in order, then each constructor's parameters in order ("" is the empty one).</summary>
    public static TheoryData<Type, string, string[]> Shapes => new()
    {
        { typeof(OrvixSDKError), "errorDomain domainCode domainMessage clientCode clientMessage exception", ["errorDomain domainCode domainMessage clientCode clientMessage exception"] },
        { typeof(OrvixSdkAccessToken), "accountID sessionToken linkedAccount lastLoginTimestamp currentNickName", ["accountID sessionToken lastLoginTimestamp currentNickName linkedAccount"] },
        { typeof(OrvixSdkLinkedAccount), "accounts", ["accounts"] },
        { typeof(OrvixSdkThirdPartyAccount), "accountType id", ["accountType id"] },
        { typeof(LoginSuccessResult), "accessToken", ["accessToken"] },
        { typeof(InitSuccessResult), "", [""] },
        { typeof(FetchSuccessResult), "", [""] },
        { typeof(VerifySuccessResult), "", [""] },
        { typeof(OrvixSDKLinkWithGoogleResult), "", [""] },
        { typeof(OrvixSDKLinkWithGameCenterResult), "", [""] },
        { typeof(OrvixSDKLinkWithFacebookResult), "", [""] },
        { typeof(OrvixSDKLinkWithWeChatResult), "", [""] },
        { typeof(OrvixSDKLinkWithEmailResult), "", [""] },
        { typeof(OrvixSDKLinkWithMobileResult), "", [""] },
        { typeof(OrvixSDKIdCardInfo), "birthday", ["birthday"] },
        { typeof(OrvixSDKRealnameInfo), "status birthday", ["status", "status birthday"] },
        { typeof(OrvixSDKRealnameHeartBeat), "totalTime_ms totalTimeIdCard_ms status", [""] },
        { typeof(OrvixSDKRealnamePaidAmountInfo), "queryAmount rechargeAmount status", [""] },
        { typeof(OrvixSDKStartPaymentInfo), "itemID cpOrderID characterName characterID serverName serverID level cpExtraData productId",
            ["itemID cpOrderID characterName characterID serverName serverID level cpExtraData productId"] },
        { typeof(OrvixSDKPaymentInfo), "itemID cpOrderID sdkOrderID price currency characterName characterID serverName serverID level cpExtraData productId",
            ["itemID cpOrderID sdkOrderID price currency characterName characterID serverName serverID",
             "itemID cpOrderID sdkOrderID price currency characterName characterID serverName serverID level",
             "itemID cpOrderID sdkOrderID price currency characterName characterID serverName serverID level cpExtraData productId"] },
        { typeof(OrvixSDKPurchasedItem), "itemID sdkOrderID purchaseTimeMS consumeTimeMS cpOrderID consumeState cpExtraData",
            ["itemID sdkOrderID purchaseTimeMS consumeTimeMS cpOrderID consumeState cpExtraData", "itemID sdkOrderID purchaseTimeMS consumeTimeMS cpOrderID consumeState"] },
        { typeof(OrvixSDKSubscriptionItem), "itemID sdkOrderID validTimeMS invalidTimeMS state", ["itemID sdkOrderID validTimeMS invalidTimeMS state"] },
        { typeof(OrvixSDKPaymentItemDetails), "itemID displayName price currency formattedPrice type", ["itemID displayName price currency formattedPrice type"] },
        { typeof(OrvixSDKRanking), "userInfo rankList", [""] },
        { typeof(OrvixSDKRankingInfo), "uid rank level nickname extraData", [""] },
        { typeof(OrvixSDKCloudCache), "fileVersion fileData", ["fileVersion fileData"] },
        { typeof(OrvixSDKLocalMsg), "title content date hour min", ["title content date hour min"] },
        { typeof(OrvixAdInfo), "networkType adUnitId placementId", ["networkType adUnitId placementId"] },
        { typeof(OrvixAppSharedCampaignInfo), "campaignType name startTime endTime", ["campaignType name startTime endTime"] },
        { typeof(OrvixWechatSharedData), "campaignType title description thumbData mediaType shareScene mediaObject",
            ["campaignType title description thumbData shareScene mediaType mediaObject"] },
        { typeof(OrvixWechatSharedMediaObject), "webPageUrl originId path imageData imageFilePath", [""] },
        { typeof(OrvixQQSharedData), "campaignType title description targetUrl mediaType shareScene image", ["campaignType title description targetUrl shareScene mediaType image"] },
        { typeof(OrvixWeiboSharedData), "campaignType description mediaType shareScene image", ["campaignType description shareScene mediaType image"] },
        { typeof(OrvixXHSSharedData), "campaignType title description mediaType shareScene image", ["campaignType title description shareScene mediaType image"] },
        { typeof(OrvixOverseaSahreData), "imgPath", ["imgPath"] },
        { typeof(OrvixInviteBonus), "inviteId pkey accept", ["inviteId pkey accept"] },
        { typeof(OrvixInviteBonusCategory), "total bonusList category", ["total bonusList category"] },
        { typeof(OrvixIPv4Info), "ip country countryCode countryChinese region city isp", ["ip country countryCode countryChinese region city isp"] },
        { typeof(OrvixPermissionsInfo), "purposeTitle permissionName", ["purposeTitle permissionName"] },
        { typeof(SurveyInfo), "appId surveyId link path completedList", ["appId surveyId link path completedList"] },
        { typeof(SurveyCompleteInfo), "surveyId answerId", ["surveyId answerId"] },
    };

    /// <summary>
    /// Compares a record type with its Shapes row by reflection. Fields are matched in order, while
    /// constructors are matched as a set of signatures, so adding, removing, renaming or reordering
    /// a field or a constructor parameter needs the same change in the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Records_have_their_fields_in_order_and_exactly_their_constructors(Type record, string fields, string[] constructors)
    {
        Assert.Equal("OrvixNS", record.Namespace);
        // Reflection promises no order for GetFields, so the fields are sorted by metadata token,
        // which follows their order of declaration.
        var declared = record.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).Select(f => f.Name);
        Assert.Equal(Words(fields), declared);
        // Data must sit in public fields alone. A value moved to a property would vanish from the
        // field list above, and this line names that case directly.
        Assert.Empty(record.GetProperties(BindingFlags.Public | BindingFlags.Instance));
        // Each constructor becomes its parameter names joined by spaces, so one without parameters
        // becomes the empty string used in the table. Both sides are sorted, which makes the order
        // of constructors irrelevant but still catches an extra or a missing one.
        var actual = record.GetConstructors().Select(c => string.Join(' ', c.GetParameters().Select(p => p.Name))).Order();
        Assert.Equal(constructors.Order(), actual);
        // The JSON form follows the field order, keys being the field names.
        var blank = (object)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(record);
        // The blank instance was made without running a constructor, so records that have no empty
        // constructor can be written too. Its fields hold nulls and zeros, and their keys must
        // still appear: a null field is written, not skipped. A record without fields gives an
        // empty key list, which matches the empty array from Words.
        Assert.Equal(Words(fields), ((Dictionary<string, object?>)JsonValue.Parse(JsonRecord.ToJson(blank))!).Keys);
    }

    /// <summary>
    /// Invokes each public constructor with sample values and reads the fields back. It relies on
    /// parameters having exactly the names of their fields, since that name is the link between the
    /// two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Constructors_assign_each_parameter_to_its_field_and_leave_the_others_at_their_rule(Type record, string fields, string[] constructors)
    {
        // The theory data has three columns, so the method must accept this one although the check
        // takes its fields from the type itself.
        _ = fields;
        foreach (var constructor in record.GetConstructors())
        {
            var parameters = constructor.GetParameters();
            // Samples depend on the position, so two strings or two numbers swapped inside a
            // constructor show up as a mismatch. For example, the parameters itemID and cpOrderID
            // receive "v0" and "v1".
            var values = parameters.Select((p, i) => Sample(p.ParameterType, i)).ToArray();
            var made = constructor.Invoke(values);
            // Looks the field up by the parameter's name, not by its position, because some
            // constructors list their parameters in another order than the fields.
            // OrvixSdkAccessToken, for one, takes linkedAccount last but declares it third.
            for (var i = 0; i < parameters.Length; i++)
                Assert.Equal(values[i], record.GetField(parameters[i].Name!)!.GetValue(made));
            // Covers the fields that the constructor at hand does not take. With an empty
            // constructor that means all of them.
            foreach (var field in record.GetFields().Where(f => parameters.All(p => p.Name != f.Name)))
            {
                // The one exception to plain defaults is the realname record built from a status
                // alone, whose birthday becomes "0000-00-00". Its two-parameter constructor never
                // gets here with birthday, since that field is then a parameter and is filtered
                // out.
                var expected = (record, field.Name) == (typeof(OrvixSDKRealnameInfo), "birthday") ? "0000-00-00" : Default(field.FieldType);
                Assert.Equal(expected, field.GetValue(made));
            }
        }
        // The shape theory holds this list equal to the real constructors, so a list that is not
        // empty also means the loop above had something to check.
        Assert.NotEmpty(constructors);
    }

    /// <summary>
    /// Repeats with literal values the cases where a constructor leaves fields out or takes them in
    /// another order, so that a failure reads more plainly than one from the reflection theories.
    /// </summary>
    [Fact]
    public void The_edge_constructors_the_game_relies_on()
    {
        Assert.Equal("0000-00-00", new OrvixSDKRealnameInfo(OrvixSDKRealnameStatus.OrvixSDKRealnameStatusVerified).birthday);
        // The nine-argument form stops before level, so level stays 0 and the two trailing strings
        // stay null.
        var nine = new OrvixSDKPaymentInfo("i", "cp", "sdk", 600, "CNY", "name", "id", "server", "s1");
        Assert.Equal((0, null, null), (nine.level, nine.cpExtraData, nine.productId));
        var token = new OrvixSdkAccessToken("a", "s", "123", "nick", new OrvixSdkLinkedAccount([]));
        Assert.Equal(("123", "nick"), (token.lastLoginTimestamp, token.currentNickName));
        // The scene comes before the media type in the constructor but after it in the field
        // order. Zone is 2 and Image is 1, so the assertion would notice the two being crossed
        // over.
        var qq = new OrvixQQSharedData(OrvixAppSharedCampaignType.invite, "t", "d", "u", OrvixAppSharedScene.Zone, OrvixAppSharedMediaType.Image, "img");
        Assert.Equal((OrvixAppSharedMediaType.Image, OrvixAppSharedScene.Zone), (qq.mediaType, qq.shareScene));
        var media = new OrvixWechatSharedMediaObject();
        // The two setters write separate groups of fields. The expected text holds the values of
        // both, which shows that setMiniProgram does not clear what setImage stored.
        media.setImage("data", "file");
        media.setMiniProgram("url", "origin", "path");
        Assert.Equal("{\"webPageUrl\":\"url\",\"originId\":\"origin\",\"path\":\"path\",\"imageData\":\"data\",\"imageFilePath\":\"file\"}", JsonRecord.ToJson(media));
    }

    public static TheoryData<Type, string> Enumerations => new()
    {
        { typeof(AccountType), "UNKNOWN=0 DEVICE=1 IOS_GAME_CENTER=2 GOOGLE_PLAY_GAME=3 FACEBOOK=4 WE_CHAT=5 MOBILE=6 EMAIL=7 VISITOR=8 TAPTAP=9" },
        { typeof(OrvixSDKRealnameStatus), "OrvixSDKRealnameStatusNotAuthentication=0 OrvixSDKRealnameStatusVerifying=1 OrvixSDKRealnameStatusVerified=2 OrvixSDKRealnameStatusVerifyFailed=3 OrvixSDKRealnameStatusVerifyFailedThreeTimes=4" },
        { typeof(OrvixSDKRealnameHeartBeatStatus), "normal=0 addictionPrevent=1" },
        { typeof(OrvixSDKRealnamePaymentStatus), "normal=0 forbiddenUserUnderEight=1 forbiddenAmountExceedLimit=2 forbiddenOnceExceedLimit=3" },
        { typeof(OrvixSDKItemConsumeState), "OrvixSDKItemConsumeStateUnconsumed=0 OrvixSDKItemConsumeStateConsumed=1" },
        { typeof(OrvixSDKItemSubscriptionState), "REFUND=-2 TERMINATED=-1 INIT=0 ACTIVE=1 GRACE=2 REVERSED=3 CANCEL=4" },
        { typeof(PaymentItemType), "PaymentItemTypeConsumable=1 PaymentItemTypeSubscription=2" },
        { typeof(BannerADPosition), "bottomCenter=0 topCenter=1" },
        { typeof(SDKNavtiveAdPosition), "bottomCenter=0 topCenter=1" },
        { typeof(OrvixAppSharedCampaignType), "share=0 invite=1" },
        { typeof(OrvixAppSharedMediaType), "MiniProgram=0 Image=1" },
        { typeof(OrvixAppSharedScene), "Session=0 Timeline=1 Zone=2 superGroup=3 weiboNormal=4 xhs=5" },
    };

    /// <summary>
    /// Checks names and numbers together, because JSON carries these enumerations as integers:
    /// renumbering a member would change the meaning of data already written, even if the code
    /// still compiled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Enumerations))]
    public void Enumerations_are_int32_with_exactly_their_values(Type enumeration, string members)
    {
        Assert.Equal("OrvixNS", enumeration.Namespace);
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(enumeration));
        // Enum.GetNames sorts by unsigned value, which puts negative members such as REFUND=-2
        // after the positive ones. Both lists are therefore sorted as text before they are
        // compared.
        var actual = Enum.GetNames(enumeration).Select(n => $"{n}={Convert.ToInt32(Enum.Parse(enumeration, n))}");
        Assert.Equal(Words(members).Order(), actual.Order());
    }

    /// <summary>
    /// The rows fix when each optional part is printed. A client code depends on the client
    /// message: with a null message the code 7 is dropped, with "x" both appear, and an empty
    /// message still counts as present, giving "clientCode=0, clientMessage=". A null domain prints
    /// as nothing after the equals sign, and the exception appears on its own in the last row.
    /// </summary>
    [Theory]
    [InlineData("net", 5, null, 7, null, null, "{errorDomain=net,domainCode=5}")]
    [InlineData("net", 5, null, 7, "x", null, "{errorDomain=net,domainCode=5, clientCode=7, clientMessage=x}")]
    [InlineData("net", -3, "down", 0, "", "IOException: reset", "{errorDomain=net,domainCode=-3, domainMessage=down, clientCode=0, clientMessage=, exception=IOException: reset}")]
    [InlineData(null, 0, null, 0, null, "e", "{errorDomain=,domainCode=0, exception=e}")]
    public void The_error_text_shows_the_optional_parts_that_are_present(string? domain, int domainCode, string? domainMessage,
        int clientCode, string? clientMessage, string? exception, string expected) =>
        Assert.Equal(expected, new OrvixSDKError(domain, domainCode, domainMessage, clientCode, clientMessage, exception).ToString());

    /// <summary>
    /// For these types ToString gives the JSON text, so a change to key order, null handling or
    /// escaping shows here as well.
    /// </summary>
    [Fact]
    public void Catalogue_items_and_rankings_show_their_json_form()
    {
        // The enumeration is expected as the number 1 and not as its name, and the Chinese text
        // and the currency sign stand unescaped.
        var item = new OrvixSDKPaymentItemDetails("1001", "宝石", 600, "CNY", "¥6.00", PaymentItemType.PaymentItemTypeConsumable);
        Assert.Equal("{\"itemID\":\"1001\",\"displayName\":\"宝石\",\"price\":600,\"currency\":\"CNY\",\"formattedPrice\":\"¥6.00\",\"type\":1}", item.ToString());
        // extraData is left unset on purpose: its key must still be written, with null as the
        // value.
        var entry = new OrvixSDKRankingInfo { uid = "u", rank = 1, level = 30, nickname = "n" };
        Assert.Equal("{\"uid\":\"u\",\"rank\":1,\"level\":30,\"nickname\":\"n\",\"extraData\":null}", entry.ToString());
        var ranking = new OrvixSDKRanking { userInfo = entry, rankList = [entry] };
        // Interpolation calls ToString on the entry, so the expected text says that a nested
        // record, alone or in a list, is written exactly as it would be by itself.
        Assert.Equal($"{{\"userInfo\":{entry},\"rankList\":[{entry}]}}", ranking.ToString());
    }

    /// <summary>Values past 2^53, negative states, nested records and lists: each survives JSON both ways, digit for digit.</summary>
    public static TheoryData<object> RoundTrips => new()
    {
        new OrvixSDKPurchasedItem("1001", "sdk-1", 9_007_199_254_740_993, long.MaxValue, "cp", OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateConsumed, "x"),
        new OrvixSDKSubscriptionItem("2001", "sdk-2", long.MinValue, -1, OrvixSDKItemSubscriptionState.REFUND),
        new OrvixSDKPaymentInfo("1002", "cp", "sdk", 9_007_199_254_740_995, "CNY", "角色", "c1", "服", "s1", int.MinValue, "extra", "prod"),
        new OrvixSDKCloudCache(1_700_000_000_000_123_457, "存档"),
        new OrvixSDKRealnameHeartBeat { totalTime_ms = 9_007_199_254_740_997, totalTimeIdCard_ms = -5, status = OrvixSDKRealnameHeartBeatStatus.addictionPrevent },
        new OrvixSDKRealnamePaidAmountInfo { queryAmount = long.MaxValue, rechargeAmount = 1, status = OrvixSDKRealnamePaymentStatus.forbiddenOnceExceedLimit },
        new OrvixAppSharedCampaignInfo(OrvixAppSharedCampaignType.invite, "春节", 9_007_199_254_740_999, 9_007_199_254_741_001),
        new OrvixSdkAccessToken("acc", "tok", "1700000000", "昵称", new OrvixSdkLinkedAccount([new(AccountType.TAPTAP, "t"), new(AccountType.VISITOR, null)])),
        new OrvixInviteBonusCategory(9_007_199_254_740_993, [new("i1", "k1", true), new("i2", null, false)], "daily"),
        new SurveyInfo("app", "s", "https://s/x?a=1&b=2", "/p", [new("s", "a"), new(null, "b")]),
        new OrvixWechatSharedData(OrvixAppSharedCampaignType.share, "t", "d", "thumb", OrvixAppSharedScene.xhs, OrvixAppSharedMediaType.MiniProgram, new OrvixWechatSharedMediaObject { path = "p" }),
    };

    /// <summary>
    /// Writes a record, reads it back as its runtime type and writes it again. Comparing the two
    /// texts covers nested records and lists without needing equality on the record types.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Json_forms_round_trip_every_digit(object record)
    {
        var text = JsonRecord.ToJson(record);
        var back = JsonRecord.FromJson(text, record.GetType())!;
        Assert.Equal(text, JsonRecord.ToJson(back));
        // Equal texts alone would miss digits lost in the first write. A value of 9007199254740993
        // passed through a double becomes 9007199254740992 and then stays stable on every later
        // trip, so the long fields are also compared with the text directly.
        foreach (var field in record.GetType().GetFields().Where(f => f.FieldType == typeof(long)))
            Assert.Contains($"\"{field.Name}\":{field.GetValue(record)}", text);
    }

    /// <summary>
    /// Sets out the reader's leniency with hand-written JSON: what it skips, what it leaves at its
    /// default and which numbers it lets through.
    /// </summary>
    [Fact]
    public void Reading_takes_enumerations_as_integers_ignores_unknown_keys_and_keeps_defaults_for_missing_ones()
    {
        // The unknown key holds an object with an array inside, so the reader has to skip a whole
        // nested value and not just a scalar. The long lies one above 2^53, where a double could
        // no longer hold it.
        var sub = JsonRecord.FromJson<OrvixSDKSubscriptionItem>("{\"state\":-2,\"validTimeMS\":9007199254740993,\"unknown\":{\"deep\":[1]}}")!;
        Assert.Equal((OrvixSDKItemSubscriptionState.REFUND, 9_007_199_254_740_993L, null), (sub.state, sub.validTimeMS, sub.itemID));
        // PaymentItemType starts at 1, so 0 names no member. The reader keeps the number as it is
        // instead of rejecting it, and code that switches on the type must expect such values.
        var details = JsonRecord.FromJson<OrvixSDKPaymentItemDetails>("{\"type\":0}")!;
        Assert.Equal(0, (int)details.type);
        Assert.False(Enum.IsDefined(details.type));
        // A missing birthday stays null here, whereas the status-only constructor would set
        // "0000-00-00". Reading from JSON does not bring in that constructor's default.
        var info = JsonRecord.FromJson<OrvixSDKRealnameInfo>("{\"status\":2}")!;
        Assert.Equal((OrvixSDKRealnameStatus.OrvixSDKRealnameStatusVerified, null), (info.status, info.birthday));
        // Follows the reader through a record inside a record and a list inside that: accountType
        // 4 must arrive as FACEBOOK in the single account.
        var token = JsonRecord.FromJson<OrvixSdkAccessToken>("{\"accountID\":\"a\",\"linkedAccount\":{\"accounts\":[{\"accountType\":4,\"id\":\"fb\"}]}}")!;
        Assert.Equal(AccountType.FACEBOOK, Assert.Single(token.linkedAccount!.accounts!).accountType);
    }

    /// <summary>
    /// Dropping empty entries makes an empty string give an empty array instead of one blank word,
    /// which the records without fields depend on.
    /// </summary>
    private static string[] Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A value of the type that differs from its default and, by the index, from the other parameters.</summary>
    private static object? Sample(Type type, int index)
    {
        // Strings and numbers take the index into account, such as "v2", 102 or 2^53 + 3 for index
        // 2. The long samples start above 2^53, so a detour through a double would be noticed.
        if (type == typeof(string)) return $"v{index}";
        if (type == typeof(int)) return 100 + index;
        if (type == typeof(long)) return 9_007_199_254_740_993 + index;
        if (type == typeof(bool)) return true;
        // Takes the highest member, which for OrvixAppSharedScene is 5. The index plays no part
        // for enumerations and booleans.
        if (type.IsEnum) return Enum.ToObject(type, Enum.GetValues(type).Cast<int>().Max());
        // Lists and records with an empty constructor are created normally. Other classes, such as
        // OrvixSdkLinkedAccount, are allocated without running a constructor, which is enough
        // because the test only needs an object to find again in the field.
        return type.GetConstructor(Type.EmptyTypes) is not null
            ? Activator.CreateInstance(type)
            : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Gives what an unassigned field holds: a boxed zero of the exact type for value types, so a
    /// long is compared with a long, and null for reference types.
    /// </summary>
    private static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;
}
