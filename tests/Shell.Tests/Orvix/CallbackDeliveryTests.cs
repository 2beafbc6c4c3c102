/*
 * Sends single messages through a fresh CallbackHarness and checks which slot of
 * OrvixCallbackManager got a result, what the result was and which log lines were written. A test
 * goes in either through Send, which posts on the native channel and steps one frame, or through
 * Call, which invokes the callback method directly and turns an escaping exception into a test
 * failure. The slots are static fields of the manager, so each test builds and disposes its own
 * harness. The Families table drives two of the tests: one with the slots filled and one with them
 * empty.
 */
using OrvixNS;
using Stormkins.Engine.Json;
using Stormkins.Engine.Objects;

namespace Shell.Tests.Orvix;

/// <summary>
/// Errors is the error-level part of Texts, so a test that compares the whole of Texts also proves
/// that no unexpected error line was written.
/// </summary>
public class CallbackDeliveryTests
{
    /// <summary>
    /// Serves as input and as expected output, so its members stand in the order in which the
    /// serializer writes them. The two linked accounts give the count 2, and the account ID gives
    /// the last line, that the login tests look for in the log.
    /// </summary>
    private const string Token = "{\"accountID\":\"acc-7\",\"sessionToken\":\"tok-SECRET\",\"linkedAccount\":{\"accounts\":[{\"accountType\":1,\"id\":\"d\"},{\"accountType\":5,\"id\":\"w\"}]},\"lastLoginTimestamp\":\"1700000000\",\"currentNickName\":\"风暴\"}";
    /// <summary>
    /// Names all six members, so the delivered error serializes back to this same text. The client
    /// message "x" is what the initialisation failure test finds in the log.
    /// </summary>
    private const string Error = "{\"errorDomain\":\"net\",\"domainCode\":5,\"domainMessage\":null,\"clientCode\":7,\"clientMessage\":\"x\",\"exception\":null}";
    /// <summary>
    /// The purchase time is 2^53 + 1, which a double cannot hold: read through a double it would
    /// come back as 9007199254740992 and the comparison would fail.
    /// </summary>
    private const string Item = "{\"itemID\":\"1001\",\"sdkOrderID\":\"o-1\",\"purchaseTimeMS\":9007199254740993,\"consumeTimeMS\":0,\"cpOrderID\":\"cp\",\"consumeState\":0,\"cpExtraData\":null}";
    /// <summary>
    /// The negative state has to survive decoding and come back as the same number.
    /// </summary>
    private const string Subscription = "{\"itemID\":\"2001\",\"sdkOrderID\":\"o-2\",\"validTimeMS\":1,\"invalidTimeMS\":2,\"state\":-2}";
    /// <summary>
    /// The price is 2^53 + 3, also out of reach for a double, which would turn it into
    /// 9007199254740996.
    /// </summary>
    private const string Payment = "{\"itemID\":\"1002\",\"cpOrderID\":\"cp\",\"sdkOrderID\":\"o-3\",\"price\":9007199254740995,\"currency\":\"CNY\",\"characterName\":\"c\",\"characterID\":\"1\",\"serverName\":\"s\",\"serverID\":\"2\",\"level\":7,\"cpExtraData\":null,\"productId\":\"p\"}";
    /// <summary>
    /// Is placed whole inside the ad payloads, and then expected as the second argument of the
    /// delegate.
    /// </summary>
    private const string Ad = "{\"networkType\":\"n\",\"adUnitId\":\"u\",\"placementId\":\"p\"}";

    /// <summary>One row per family: the message, then the slot (or listener method) it reached and what it got, as JSON.</summary>
    public static TheoryData<string, string, string, string> Families => new()
    {
        { "isShowAdSuccess", "scene-1", "isShowAdSuccessDelegate", "[\"scene-1\"]" },
        { "consumePurchaseSuccess", "", "consumePurchaseSuccessDelegate", "[\"\"]" },
        { "UIListener", "LoginSuccess", "callbackTypeDelegate", "[\"LoginSuccess\"]" },
        { "saveCloudCacheSuccess", "not even json", "saveCloudCacheSuccessDelegate", "[]" },
        { "sdkInitSuccess", "", "initSuccessDelegate", "[{}]" },
        { "sdkLinkGoogleSuccess", "{}", "linkWithGoogleSuccessDelegate", "[{}]" },
        { "getCloudCacheSuccess", "{\"fileVersion\":9223372036854775807,\"fileData\":\"存档\",\"extra\":1}", "getCloudCacheSuccessDelegate", "[{\"fileVersion\":9223372036854775807,\"fileData\":\"存档\"}]" },
        { "queryRealnameInfoSuccess", "{\"status\":2}", "queryRealnameInfoSuccessDelegate", "[{\"status\":2,\"birthday\":null}]" },
        { "fetchRankingSuccess", "{\"userInfo\":{\"uid\":\"u\",\"rank\":3},\"rankList\":[{\"uid\":\"v\",\"rank\":1}]}", "fetchRankingSuccessDelegate",
            "[{\"userInfo\":{\"uid\":\"u\",\"rank\":3,\"level\":0,\"nickname\":null,\"extraData\":null},\"rankList\":[{\"uid\":\"v\",\"rank\":1,\"level\":0,\"nickname\":null,\"extraData\":null}]}]" },
        { "switchAccountSuccess", Token, "switchAccountSuccessDelegate", $"[{Token}]" },
        { "paymentProcessing", Payment, "paymentProcessingWithPaymentInfoDelegate", $"[{Payment}]" },
        { "sdkLoginSuccess", Token, "loginSuccessDelegate", $"[{{\"accessToken\":{Token}}}]" },
        { "autoLoginTouristSuccess", "{}", "autoLoginTouristWithUISuccessDelegate",
            "[{\"accessToken\":{\"accountID\":null,\"sessionToken\":null,\"linkedAccount\":null,\"lastLoginTimestamp\":null,\"currentNickName\":null}}]" },
        { "fetchAllPurchasedItems", JsonValue.Serialize(new[] { Item, null, "null", Item }), "fetchAllPurchasedItemSuccessDelegate", $"[[{Item},{Item}]]" },
        { "fetchUnconsumedPurchasedItems", "[]", "fetchUnconsumedPurchasedItemSuccessDelegate", "[[]]" },
        { "subscriptionItemUpdated", JsonValue.Serialize(new[] { Subscription }), "subscriptionItemUpdatedDelegate", $"[[{Subscription}]]" },
        { "sdkLoginFailed", Error, "loginFailedDelegate", $"[{Error}]" },
        { "getUserRegionFailed", "{\"errorDomain\":\"geo\"}", "getUserRegionFailedDelegate",
            "[{\"errorDomain\":\"geo\",\"domainCode\":0,\"domainMessage\":null,\"clientCode\":0,\"clientMessage\":null,\"exception\":null}]" },
        { "sdkInitFailed", Error, "initFailedDelegate", $"[{Error}]" },
        { "sdkInitFailed", "", "initFailedDelegate", "[null]" },
        { "paymentFailed", JsonValue.Serialize(new Dictionary<string, string> { ["OrvixSDKError"] = Error, ["paymentInfo"] = Payment }),
            "paymentFailedWithPaymentInfoDelegate", $"[{Payment},{Error}]" },
        { "fetchInviteeListSuccess", "[{\"id\":\"a\",\"n\":9007199254740993},1.5,null]", "fetchInviteeListSuccessDelegate", "[[{\"id\":\"a\",\"n\":9007199254740993},1.5,null]]" },
        { "fetchInviteeListSuccess", "{\"not\":\"a list\"}", "fetchInviteeListSuccessDelegate", "[null]" },
        { "fetchInviteBonusSuccess", "[{\"total\":9007199254740993,\"category\":\"daily\",\"bonusList\":[{\"inviteId\":\"i\",\"pkey\":\"k\",\"accept\":true,\"x\":[1]}]},{\"total\":0,\"category\":null,\"bonusList\":[]}]",
            "fetchInviteBonusListSuccessDelegate",
            "[[{\"total\":9007199254740993,\"bonusList\":[{\"inviteId\":\"i\",\"pkey\":\"k\",\"accept\":true}],\"category\":\"daily\"},{\"total\":0,\"bonusList\":[],\"category\":null}]]" },
        { "fetchInviteBonusSuccess", "{}", "fetchInviteBonusListSuccessDelegate", "[[]]" },
        { "getCompleteSurveyListSuccess", "[5,{\"surveyId\":\"s\",\"answerId\":\"a\"},{\"surveyId\":7,\"answerId\":null}]", "getSurveyCompleteListSuccessDelegate",
            "[[{\"surveyId\":\"s\",\"answerId\":\"a\"},{\"surveyId\":null,\"answerId\":null}]]" },
        { "getCompleteSurveyListSuccess", "[]", "getSurveyCompleteListSuccessDelegate", "[[]]" },
        { "showLoggedConfigEntry", "anything", "loggedConfigShowDelegate", "[true]" },
        { "hideLoggedConfigEntry", "", "loggedConfigShowDelegate", "[false]" },
        { "rewardedVideoDidAppear", $"{{\"gameEntry\":\"shop\",\"adInfo\":{Ad}}}", "onRewardedVideoStarted", $"[\"shop\",{Ad}]" },
        { "rewardedVideoDidFinishPlay", $"{{\"gameEntry\":5,\"adInfo\":{{}}}}", "onRewardedVideoCompleted", "[null,{\"networkType\":null,\"adUnitId\":null,\"placementId\":null}]" },
        { "rewardedVideoDidFailToPlay", "{\"gameEntry\":\"shop\"}", "onRewardedVideoPlaybackError", "[\"{\\\"gameEntry\\\":\\\"shop\\\"}\",1,\"error\"]" },
        { "interstitialDidDisappear", $"{{\"gameEntry\":\"lvl\",\"adInfo\":{Ad}}}", "onInterstitialDismissed", $"[\"lvl\",{Ad}]" },
        { "onNativeAdClicked", "card", "onNativeAdClicked", "[\"card\"]" },
        { "inGameOnlineParams", "{\"a\":\"1\",\"b\":null}", "setIngameParamsUpdatedListenerDelegate", "[{\"a\":\"1\",\"b\":null}]" },
        { "aFInstallConversionData", "{\"s\":\"x\",\"n\":-5,\"big\":9007199254740993,\"b\":true,\"f\":false,\"d\":1.5}", "setAFDataUpdatedListenerDelegate",
            "[{\"s\":\"x\",\"n\":\"-5\",\"big\":\"9007199254740993\",\"b\":\"True\",\"f\":\"False\",\"d\":\"1.5\"}]" },
        { "aTTInstallConversionData", "{\"l\":[1,\"2\"],\"m\":{\"k\":null},\"n\":null}", "setATTDataUpdatedListenerDelegate", "[{\"l\":[1,\"2\"],\"m\":{\"k\":null},\"n\":null}]" },
        { "unreadMessageUpdated", "{\"i\":-3,\"half\":2.5,\"odd\":3.5,\"s\":\" 7\",\"t\":true,\"f\":false,\"n\":null,\"max\":2147483647}", "setUnreadMessageUpdatedListenerDelegate",
            "[{\"i\":-3,\"half\":2,\"odd\":4,\"s\":7,\"t\":1,\"f\":0,\"n\":0,\"max\":2147483647}]" },
    };

    /// <summary>
    /// The outer brackets of an expected text are the delegate's argument list: "[]" is a call
    /// without arguments, "[null]" a call with one null, and the paymentFailed row expects two
    /// arguments, payment first and error second, although the payload names them the other way
    /// round. In the purchased items row a null element and the text "null" are both dropped, so
    /// four elements arrive as two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void A_message_reaches_its_slot_with_the_decoded_value(string callback, string payload, string slot, string delivered)
    {
        using var harness = new CallbackHarness();
        harness.Send(callback, payload);
        // Comparing text makes lost digits, missing members and a changed member order all fail.
        // The unreadMessageUpdated row pins the conversion to int: 2.5 arrives as 2 and 3.5 as 4,
        // both rounded to the even neighbour, while " 7" becomes 7, true becomes 1 and null
        // becomes 0.
        Assert.Equal(delivered, JsonValue.Serialize(harness.Slots.Single(slot)));
        // These two callbacks deliver null for a payload that holds nothing usable and write an
        // error line as well. The exemption goes by callback name, so it also covers their rows
        // with a good payload.
        if (callback is not ("sdkInitFailed" or "fetchInviteeListSuccess")) Assert.Empty(harness.Errors);
    }

    /// <summary>
    /// Columns are the callback, the first line it logs, and the prefix to which the second line
    /// adds the account count. The prefixes differ within one login: sdkLoginDeviceSuccess logs
    /// "sdkLoginDevice:" and then "sdkLogin:2".
    /// </summary>
    public static TheoryData<string, string, string> Logins => new()
    {
        { "sdkLoginSuccess", "sdkLogin:", "sdkLogin:" },
        { "sdkLoginDeviceSuccess", "sdkLoginDevice:", "sdkLogin:" },
        { "reLoginFlowSuccess", "reLoginFlowSuccess:", "sdkLogin:" },
        { "sdkLoginWeChatSuccess", "sdkLoginWeChat:", "sdkLogin:" },
        { "sdkLoginMobileSuccess", "sdkLoginMobile:", "sdkLogin:" },
        { "sdkLoginUISuccess", "sdkLoginUISuccess:", "sdkLoginUI:" },
        { "sdkLoginEmailSuccess", "sdkLoginEmail:", "sdkLogin:" },
        { "sdkLoginVisitorSuccess", "sdkLoginVisitor:", "sdkLogin:" },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public void Logins_log_their_prefixes_the_account_count_and_id_but_never_the_payload(string callback, string first, string second)
    {
        using var harness = new CallbackHarness();
        harness.Call(callback, Token);
        // The whole list is compared, so a further line, such as one holding the payload, would
        // fail the test.
        Assert.Equal([first, second + "2", "acc-7"], harness.Texts);
        // The slot's name is looked up in CallbackTable, which keeps the rows above free of it.
        // The delivered result must still carry the session token, since only the log has to do
        // without it.
        var delivered = (LoginSuccessResult)harness.Slots.Single(CallbackTable.Row(callback).Slot!)[0]!;
        Assert.Equal("tok-SECRET", delivered.accessToken!.sessionToken);
    }

    [Fact]
    public void A_tourist_login_logs_nothing_and_a_token_without_linked_accounts_counts_none()
    {
        // One harness serves both logins. The tourist login must leave the log empty, which is why
        // the second comparison can name the full list without skipping lines.
        using var harness = new CallbackHarness();
        harness.Call("autoLoginTouristSuccess", Token);
        Assert.Empty(harness.Texts);
        // With linkedAccount absent the count is logged as 0 instead of the callback failing on a
        // null.
        harness.Call("sdkLoginSuccess", "{\"accountID\":\"a\",\"sessionToken\":\"tok-SECRET\"}");
        Assert.Equal(["sdkLogin:", "sdkLogin:0", "a"], harness.Texts);
    }

    [Fact]
    public void The_initialisation_failure_logs_what_it_found_and_whether_anyone_waits()
    {
        // The slots stay empty so that the first call meets a null delegate and logs "callback
        // null" as its last line.
        using var harness = new CallbackHarness(fillSlots: false);
        harness.Call("sdkInitFailed", Error);
        Assert.Equal(["sdkInitFailed1: x", "x", "sdkInitFailed4: callback null"], harness.Texts);

        // Starts as a real object, so the null check below can pass only if the delegate ran and
        // was handed null.
        OrvixSDKError? got = new("placeholder", 0, null, 0, null, null);
        OrvixCallbackManager.initFailedDelegate = e => got = e;
        harness.Call("sdkInitFailed", "null");
        Assert.Null(got);
        // Skips the three lines of the first call. The prefix filter then leaves out an error
        // line, which would begin with the manager's name, and keeps just the steps of the
        // callback.
        Assert.Equal(["sdkInitFailed2: error null", "sdkInitFailed3: will callback"], harness.Texts.Skip(3).Where(t => t.StartsWith("sdkInit")));
    }

    [Fact]
    public void Invite_bonus_categories_log_each_element_and_a_payload_that_is_no_list()
    {
        using var harness = new CallbackHarness();
        // Two elements give two "foreach" lines; the bonus lists are empty because only the
        // categories are logged.
        harness.Call("fetchInviteBonusSuccess", "[{\"total\":1,\"category\":\"a\",\"bonusList\":[]},{\"total\":2,\"category\":\"b\",\"bonusList\":[]}]");
        harness.Call("fetchInviteBonusSuccess", "nope");
        Assert.Equal(["invite bonus category foreach", "invite bonus category foreach", "invite bonus category list is null"], harness.Texts);
        // Both calls reach the slot: a payload that is no list is logged and still delivered,
        // where a list with a bad category would be refused.
        Assert.Equal(2, harness.Slots.Hits.Count);
    }

    [Fact]
    public void The_native_log_channel_and_the_ui_events_write_their_text()
    {
        // The text of sdkLog is written unchanged, while a UI event gets the prefix "UIListener:".
        // The two are compared in sending order.
        using var harness = new CallbackHarness();
        harness.Send("sdkLog", "native says hi");
        harness.Send("UIListener", "GuidAgree");
        Assert.Equal(["native says hi", "UIListener:GuidAgree"], harness.Texts);
    }

    /// <summary>
    /// The payload is broken JSON, so a callback that parsed it before looking for a listener would
    /// have to report it. An empty log therefore shows that the listener check comes first.
    /// </summary>
    [Theory]
    [InlineData("questionnaireStart")]
    [InlineData("consumePurchaseFailed")]
    [InlineData("getCompleteSurveyListFailed")]
    [InlineData("getUserRegionFailed")]
    [InlineData("getCompleteSurveyListSuccess")]
    [InlineData("rewardedVideoDidAppear")]
    [InlineData("interstitialDidReceiveTap")]
    public void Callbacks_read_only_for_a_listener_leave_a_bad_payload_unread_while_none_is_set(string callback)
    {
        using var harness = new CallbackHarness(fillSlots: false);
        harness.Call(callback, "{not json");
        // Looks at lines of every level, so a warning or plain note would fail too.
        Assert.Empty(harness.Lines);
    }

    [Fact]
    public void An_empty_slot_drops_the_result_silently()
    {
        using var harness = new CallbackHarness(fillSlots: false);
        // Uses just the callback and payload columns. The log gathers over all rows, so the counts
        // below hold for the whole table, and a new row whose payload is reported changes them.
        foreach (var row in Families) harness.Call((string)row[0], (string)row[1]);
        // Only the two rows with a payload that holds nothing are reported.
        Assert.All(harness.Errors, e => Assert.Matches("^OrvixCallbackManager.(sdkInitFailed|fetchInviteeListSuccess): ", e));
        // The two are sdkInitFailed with an empty payload and fetchInviteeListSuccess with an
        // object. They read their payload even when no one listens.
        Assert.Equal(2, harness.Errors.Count);
    }

    [Fact]
    public void A_throwing_game_delegate_is_logged_with_its_callback_and_later_messages_still_arrive()
    {
        using var harness = new CallbackHarness(fillSlots: false);
        // Collects what isShowAdSuccess delivers; the region delegate throws before it could add
        // anything.
        var regions = new List<string>();
        OrvixCallbackManager.getUserRegionSuccessDelegate = region => throw new InvalidOperationException("game bug");
        OrvixCallbackManager.isShowAdSuccessDelegate = regions.Add;
        // Each Send steps a frame of its own. The second one arrives only if the exception of the
        // first ended neither the frame loop nor the message channel.
        harness.Send("getUserRegionSuccess", "cn");
        harness.Send("isShowAdSuccess", "after");
        var error = Assert.Single(harness.Errors);
        Assert.Contains("getUserRegionSuccess", error);
        Assert.Contains("game bug", error);
        Assert.Equal(["after"], regions);
    }

    [Fact]
    public void A_refused_payload_is_named_by_its_callback_never_quoted()
    {
        using var harness = new CallbackHarness();
        // The token member is well formed and linkedAccount is a text where an object belongs, so
        // the refusal comes from the second member. Both carry the marker, so quoting either one
        // would show.
        harness.Call("sdkLoginSuccess", "{\"sessionToken\":\"tok-SECRET\",\"linkedAccount\":\"tok-SECRET\"}");
        var error = Assert.Single(harness.Errors);
        Assert.StartsWith("OrvixCallbackManager.sdkLoginSuccess: payload refused", error);
        // Searches lines of all levels, not just the error line checked above.
        Assert.DoesNotContain("SECRET", string.Join('\n', harness.Texts));
        // The refusal covers the whole payload: no result with the readable members filled in is
        // delivered.
        Assert.Empty(harness.Slots.Hits);
    }

    [Fact]
    public void The_first_manager_is_the_instance_and_survives_scene_loads_a_second_removes_itself()
    {
        using var harness = new CallbackHarness();
        var first = harness.Manager;
        Assert.Same(first, OrvixCallbackManager.Instance);
        Assert.True(first.Owner.SurvivesSceneLoads);

        // Has the same name as the harness's object, so a message posted to "OrvixManager" fits
        // both objects by name.
        var other = new SceneObject(harness.Shell.World, "OrvixManager");
        var second = other.AddComponent<OrvixCallbackManager>();
        Assert.True(second.IsDestroyed);
        // The duplicate manager removes only its own component; the scene object it was added to,
        // and whatever else sits on it, must remain.
        Assert.True(other.Exists());
        Assert.Same(first, OrvixCallbackManager.Instance);

        // Only the registered manager answers, so a result is delivered once.
        harness.Send("isShowAdSuccess", "once");
        Assert.Single(harness.Slots.Hits);
    }

    [Fact]
    public void A_destroyed_instance_clears_it_and_a_replacement_delivers_to_the_same_slots()
    {
        using var harness = new CallbackHarness();
        // Destroys the owner and with it the component, which has to give up Instance. If Instance
        // kept pointing at the dead manager, the replacement would take itself for a duplicate and
        // be removed.
        SceneObject.DestroyNow(harness.Manager.Owner);
        Assert.Null(OrvixCallbackManager.Instance);

        var replacement = new SceneObject(harness.Shell.World, "OrvixManager").AddComponent<OrvixCallbackManager>();
        Assert.Same(replacement, OrvixCallbackManager.Instance);
        // Send finds its receiver by object name and so reaches the replacement. Call would not do
        // here, because harness.Manager still refers to the destroyed manager. The slots are
        // static and were filled before the swap, so they need no second filling.
        harness.Send("sdkLogoutSuccess", "bye");
        Assert.Equal("bye", harness.Slots.Single("logoutSuccessDelegate")[0]);
    }
}
