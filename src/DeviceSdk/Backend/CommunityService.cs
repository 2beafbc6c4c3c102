/*
 * Answers the game's community calls from a table of 120 generated players and from the saved
 * phone state, with no server behind it. The constructor builds the player table, then Register
 * binds Java method names to the handlers below. Flag and Text entries give their result straight
 * back to the caller, while most Void entries reply later in the flow by sending a named success
 * or failure message through _sdk.Answers. Handlers that change invite codes, bonuses, surveys or
 * cloud saves write to State and then call _sdk.Save. The invitation methods depend on one
 * another: a code can be uploaded only after CreateInviteCode has stored it.
 */
using System.Globalization;
using Stormkins.DeviceSdk.Java;
using Stormkins.Engine.Json;
using static Stormkins.DeviceSdk.Java.MethodTable;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>Invitations, sharing, ranking, cloud save, surveys, customer service and the social getters.</summary>
internal sealed class CommunityService
{
    /// <summary>
    /// Doubles as the key stored in State.CompletedSurveys, so a new value makes OpenSurvey offer
    /// the survey again.
    /// </summary>
    private const string SurveyId = "sv-2026-spring";

    /// <summary>
    /// Each name serves as the registered Java method, as the event name recorded in Share and as
    /// the key looked up in MissingApps, so the spelling must agree in both arrays.
    /// </summary>
    private static readonly string[] Shares =
        ["openShareToWeChat", "openShareToQQ", "openShareToWeibo", "openShareToXHS", "openShareToFacebook", "openShareToInstagram", "openShareToLine"];

    // The overseas networks are not installed on this phone.
    private static readonly string[] MissingApps = ["openShareToFacebook", "openShareToInstagram", "openShareToLine"];

    private readonly NativeSdkStandIn _sdk;
    /// <summary>
    /// Sorted once by the constructor, highest score first. A player's rank is the list index plus
    /// one, so nothing may reorder the list afterwards.
    /// </summary>
    private readonly List<(string Uid, string Name, int Level, long Score)> _players = new();

    public CommunityService(NativeSdkStandIn sdk)
    {
        _sdk = sdk;
        // A fixed seed gives the same players on every start. The draws run in the order uid, two
        // name parts, level, score; adding or moving one changes every player generated after it.
        var random = new Random(sdk.Options.Seed + 1);
        string[] first = ["风", "雷", "星", "夜", "云", "霜", "焰", "岚"];
        string[] second = ["行者", "之子", "猎手", "旅人", "守望", "骑士", "歌者", "术士"];
        for (var i = 0; i < 120; i++)
            _players.Add(("u" + random.Next(100_000, 999_999).ToString(CultureInfo.InvariantCulture),
                first[random.Next(first.Length)] + second[random.Next(second.Length)] + (i + 1).ToString(CultureInfo.InvariantCulture),
                random.Next(1, 81), random.Next(1_000, 500_000)));
        _players.Sort((a, b) => b.Score.CompareTo(a.Score));
    }

    /// <summary>
    /// Read through _sdk at each use and not kept in a field, so handlers work on whatever state
    /// object the SDK holds at that moment.
    /// </summary>
    private PhoneState State => _sdk.State;

    public void Register(SdkClasses c)
    {
        var p = c.Plugin
            .Void("createInviteCode", "", _ => CreateInviteCode(), "createInviteCodeFailed")
            .Void("fetchInviteeList", "", _ => Invitees(), "fetchInviteeListFailed")
            .Void("uploadInviteCode", S, a => UploadInviteCode((string?)a[0]), "uploadInviteCodeFailed")
            .Text("getSharedCampaignInfo", "", _ => Campaign(0, "春日风暴分享季"))
            // No invitation campaign runs now.
            .Text("getInvitedCampaignInfo", "", _ => null)
            .Void("fetchInviteBonusList", "", _ => BonusList(), "fetchInviteBonusFailed")
            .Void("acceptInviteBonus", S + S, a => AcceptBonus((string?)a[0], (string?)a[1]), "acceptInviteBonusFailed")
            .Void("jumpSocialApp", S, a => _sdk.SdkLog("jump to social app " + a[0]))
            .Text("getGroupQRCode", "", _ => "https://qr.stormkins.example/group/" + _sdk.Options.Seed.ToString(CultureInfo.InvariantCulture))
            .Flag("openJoinChatGroup", "", _ => true)
            .Flag("openJoinWhatsappChatting", "", _ => false)
            .Flag("openRatingView", "", _ => true)
            .Flag("openRating", "", _ => true)
            .Flag("openRating", S, a => a[0] is "appstore" or "huawei" or "xiaomi" or "taptap" or "googleplay")
            .Void("launchCustomer", "", _ => _sdk.SdkLog("customer service opened"))
            .Void("launchCustomerWithTransitPage", S + S, a => _sdk.SdkLog("customer service opened on page " + a[0]))
            .Void("setCustomerUnreadMessageListener", "", _ => _sdk.Answers.Send("unreadMessageUpdated", "{\"customer\":2,\"feedback\":0}"))
            .Void("setOnQuestionnaireListener", "", _ => { })
            .Flag("openQuestionnairePage", "", _ => OpenSurvey())
            .Void("getCompleteSurveyList", "", _ => CompletedSurveys(), "getCompleteSurveyListFailed")
            .Void("fetchRanking", S + "II", a => Ranking((string?)a[0], (int)a[1]!, (int)a[2]!), "fetchRankingFailed")
            .Void("saveCloudFile", S + "J" + S, a => SaveCloud((string?)a[0], (long)a[1]!, (string?)a[2]), "saveCloudCacheFailed")
            .Void("getCloudFile", S, a => GetCloud((string?)a[0]), "getCloudCacheFailed");
        // The share handlers differ only in the method name, which the lambda captures separately
        // for each pass of the loop.
        foreach (var share in Shares) p.Void(share, S + S, a => Share(share, (string?)a[0], (string?)a[1]), "appshareFailed");
    }

    /// <summary>
    /// Derived from the account id, so an account gets the same code each time, and null when
    /// nobody is logged in. The id must be numeric or long.Parse throws. Id 200001 gives 1400007,
    /// the remainder is 400007 and the code "SK400007"; id 10 gives "SK000070". The padding to six
    /// digits keeps the length at the 8 characters UploadInviteCode demands.
    /// </summary>
    private string? InviteCode => State.Current is { } a ? "SK" + (long.Parse(a.AccountId, CultureInfo.InvariantCulture) * 7 % 1_000_000).ToString("D6", CultureInfo.InvariantCulture) : null;

    private void CreateInviteCode()
    {
        if (InviteCode is { } code)
        {
            // A repeated call stores nothing new but still reports success with the same code.
            if (!State.InviteCodes.Contains(code))
            {
                State.InviteCodes.Add(code);
                _sdk.Save();
            }
            _sdk.Answers.Send("createInviteCodeSuccess", code);
        }
        else _sdk.Answers.Send("createInviteCodeFailed", SdkError.NotLoggedIn.ToJson());
    }

    private void Invitees()
    {
        if (State.Current is null)
        {
            _sdk.Answers.Send("fetchInviteeListFailed", SdkError.NotLoggedIn.ToJson());
            return;
        }
        // The invitees are the two top-ranked players, shown as bound one and two days ago
        // (86,400,000 ms is a day).
        var list = _players.Take(2).Select((p, i) => (object?)new Dictionary<string, object?>
        {
            ["accountID"] = p.Uid, ["nickName"] = p.Name, ["level"] = p.Level, ["bindTime"] = _sdk.NowMs - (i + 1) * 86_400_000L,
        }).ToList();
        _sdk.Answers.Send("fetchInviteeListSuccess", JsonValue.Serialize(list));
    }

    private void UploadInviteCode(string? code)
    {
        // The first failing test decides the error, so the order matters: a player's own code gets
        // 7002 even if it was never created, and an unknown code gets 7004 even if the account
        // already has an inviter. A null result proves that both the account and the code are
        // non-null, which the lines after the check rely on.
        var error = State.Current is not { } account ? SdkError.NotLoggedIn
            : code is null || code.Length != 8 || !code.StartsWith("SK", StringComparison.Ordinal) ? SdkError.Of("invite", 7001, "邀请码无效")
            : code == InviteCode ? SdkError.Of("invite", 7002, "不能填写自己的邀请码")
            : !State.InviteCodes.Contains(code) ? SdkError.Of("invite", 7004, "邀请码不存在")
            : account.InvitedBy is not null ? SdkError.Of("invite", 7003, "已填写过邀请码")
            : null;
        if (error is not null)
        {
            _sdk.Answers.Send("uploadInviteCodeFailed", error.ToJson());
            return;
        }
        State.Current!.InvitedBy = code;
        _sdk.Save();
        _sdk.Answers.Send("uploadInviteCodeSuccess", code);
    }

    private string Campaign(int type, string name)
    {
        // Midnight at UTC+8, whatever the phone's time zone. The end lies 31 + 30 + 31 = 92 days
        // later, at the very start of June.
        var start = new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.FromHours(8)).ToUnixTimeMilliseconds();
        return JsonValue.Serialize(new Dictionary<string, object?>
        {
            ["campaignType"] = type, ["name"] = name, ["startTime"] = start, ["endTime"] = start + 92L * 86_400_000,
        });
    }

    private IEnumerable<(string Category, int Total)> BonusCategories => [("invite_1", 1), ("invite_3", 3), ("invite_5", 5)];

    /// <summary>
    /// Holds the account id, so each account accepts its bonuses separately. For account 12 and
    /// "invite_3" the key is "bonus-12-invite_3".
    /// </summary>
    private string BonusKey(string category) => "bonus-" + State.CurrentAccountId + "-" + category;

    private void BonusList()
    {
        if (State.Current is null)
        {
            _sdk.Answers.Send("fetchInviteBonusFailed", SdkError.NotLoggedIn.ToJson());
            return;
        }
        var list = BonusCategories.Select(c => (object?)new Dictionary<string, object?>
        {
            ["total"] = (long)c.Total,
            ["category"] = c.Category,
            ["bonusList"] = new List<object?>
            {
                new Dictionary<string, object?> { ["inviteId"] = BonusKey(c.Category), ["pkey"] = c.Category, ["accept"] = State.AcceptedBonuses.Contains(BonusKey(c.Category)) },
            },
        }).ToList();
        _sdk.Answers.Send("fetchInviteBonusSuccess", JsonValue.Serialize(list));
    }

    private void AcceptBonus(string? inviteId, string? pkey)
    {
        // Both arguments must name the same category, and the key must belong to the current
        // account, so an id listed for another account is refused. When known is true, inviteId
        // equals a built key and cannot be null.
        var known = State.Current is not null && BonusCategories.Any(c => c.Category == pkey && BonusKey(c.Category) == inviteId);
        if (!known || State.AcceptedBonuses.Contains(inviteId!))
        {
            _sdk.Answers.Send("acceptInviteBonusFailed", SdkError.Of("invite", 7010, known ? "奖励已领取" : "奖励不存在").ToJson());
            return;
        }
        State.AcceptedBonuses.Add(inviteId!);
        _sdk.Save();
        _sdk.Answers.Send("acceptInviteBonusSuccess", "");
    }

    private void Share(string method, string? entrance, string? sharedData)
    {
        // The missing-app test comes first, so the shared data is parsed only for the other
        // networks, where it must be a JSON object.
        var error = MissingApps.Contains(method) ? SdkError.Of("share", 8001, "未安装对应的应用，无法分享")
            : JsonValue.Parse(sharedData) is not Dictionary<string, object?> ? SdkError.Of("share", 8002, "分享内容无效")
            : null;
        // Recorded before the outcome is sent, so failed shares are logged as well.
        _sdk.RecordEvent(method, entrance, sharedData);
        if (error is null) _sdk.Answers.Send("appsharedSuccess", "");
        else _sdk.Answers.Send("appshareFailed", error.ToJson());
    }

    private bool OpenSurvey()
    {
        if (State.CompletedSurveys.Contains(SurveyId)) return false;
        _sdk.Answers.Send("questionnaireStart", JsonValue.Serialize(new Dictionary<string, object?>
        {
            ["appId"] = "stormkins", ["surveyId"] = SurveyId, ["link"] = "https://survey.stormkins.example/" + SurveyId,
            ["path"] = "/pages/survey", ["completedList"] = new List<object?>(),
        }));
        // The survey counts as completed once it is opened, without waiting for questionnaireEnd;
        // a second call returns false and sends nothing.
        State.CompletedSurveys.Add(SurveyId);
        _sdk.Save();
        // The player fills the survey in and comes back.
        _sdk.Answers.Send("questionnaireEnd", "", 1500);
        return true;
    }

    private void CompletedSurveys() =>
        _sdk.Answers.Send("getCompleteSurveyListSuccess", JsonValue.Serialize(State.CompletedSurveys
            .Select(s => (object?)new Dictionary<string, object?> { ["surveyId"] = s, ["answerId"] = "ans-" + s }).ToList()));

    private void Ranking(string? uid, int page, int size)
    {
        // Pages count from 1 and hold 1 to 100 rows.
        if (page < 1 || size < 1 || size > 100)
        {
            _sdk.Answers.Send("fetchRankingFailed", SdkError.Of("ranking", 9101, "分页参数不正确").ToJson());
            return;
        }
        // extraData is JSON text inside a string value, not a nested object, so the receiver has
        // to parse it a second time.
        Dictionary<string, object?> Info(int rank, (string Uid, string Name, int Level, long Score) p) => new()
        {
            ["uid"] = p.Uid, ["rank"] = rank, ["level"] = p.Level, ["nickname"] = p.Name,
            ["extraData"] = "{\"score\":" + p.Score.ToString(CultureInfo.InvariantCulture) + "}",
        };
        var mine = _players.FindIndex(p => p.Uid == uid);
        // A uid outside the table, null included, still gets a userInfo entry, with rank 0 and the
        // logged-in nickname if there is one.
        var user = mine >= 0
            ? Info(mine + 1, _players[mine])
            : new Dictionary<string, object?> { ["uid"] = uid, ["rank"] = 0, ["level"] = 1, ["nickname"] = State.Current?.NickName, ["extraData"] = "{\"score\":0}" };
        // Ranks continue across pages: page 2 of size 50 skips 50 players and starts at rank 51.
        // Page 3 holds the last 20, and page 4 succeeds with an empty list.
        var list = _players.Skip((page - 1) * size).Take(size).Select((p, i) => (object?)Info((page - 1) * size + i + 1, p)).ToList();
        _sdk.Answers.Send("fetchRankingSuccess", JsonValue.Serialize(new Dictionary<string, object?> { ["userInfo"] = user, ["rankList"] = list }));
    }

    private void SaveCloud(string? uid, long version, string? data)
    {
        if (string.IsNullOrEmpty(uid))
        {
            _sdk.Answers.Send("saveCloudCacheFailed", SdkError.Of("cloud", 9201, "用户ID为空").ToJson());
            return;
        }
        // Only a save older than the stored one is a conflict. With version 5 stored, 4 is
        // refused, while 5 and 6 overwrite it.
        if (State.CloudSaves.TryGetValue(uid, out var saved) && saved.Version > version)
        {
            _sdk.Answers.Send("saveCloudCacheFailed", SdkError.Of("cloud", 9202, $"云存档版本冲突：云端为 {saved.Version}").ToJson());
            return;
        }
        State.CloudSaves[uid] = new CloudSave(version, data ?? "");
        _sdk.Save();
        _sdk.Answers.Send("saveCloudCacheSuccess", "");
    }

    private void GetCloud(string? uid)
    {
        // Saves are found by the uid passed in, not by the logged-in account; a null uid is
        // answered as having no save.
        if (uid is not null && State.CloudSaves.TryGetValue(uid, out var saved))
            _sdk.Answers.Send("getCloudCacheSuccess", JsonValue.Serialize(new Dictionary<string, object?> { ["fileVersion"] = saved.Version, ["fileData"] = saved.Data }));
        else
            _sdk.Answers.Send("getCloudCacheFailed", SdkError.Of("cloud", 9203, "云端没有存档").ToJson());
    }
}
