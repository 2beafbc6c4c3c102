using OrvixNS;

namespace Shell.Tests.Orvix.Demo;

/// <summary>
/// Control rows pressed through the GUI's click path: row → the Java method the bridge called → the
/// screen-log lines once the stand-in answered. A line ending in "…" is matched by its start.
/// </summary>
public class ControlRowTests
{
    /// <summary>
    /// One press and what it must cause. A null Java name means that the row must not reach a Java
    /// method of its own. Occurrence counts from 0 among rows with the same label. Fields fills
    /// console fields before the press, EngineLine is looked for in the engine log instead of the
    /// screen log, and SignedIn is turned off for a case that must start without a session.
    /// </summary>
    public sealed record Case(string Row, string? Java, string[] Lines, int Occurrence = 0, string Script = "{\"delaySeconds\":0}",
        Action<ListDemoManager>? Fields = null, string? EngineLine = null, bool SignedIn = true)
    {
        /// <summary>
        /// Gives each case a readable name in the test results: the second row of a label gets
        /// "#1", and a script with a "fail" entry gets " (failing)", which keeps the success and
        /// failure cases of one row apart.
        /// </summary>
        public override string ToString() => Row + (Occurrence > 0 ? "#" + Occurrence : "") + (Script.Contains("fail") ? " (failing)" : "");
    }

    /// <summary>
    /// Doubled braces are literal ones in an interpolated string, so Failing("init") gives
    /// {"delaySeconds":0,"fail":{"init":"error"}}. The key is the Java method name, which often
    /// differs from the row's label. With "error" the row receives a failure answer; the kind
    /// "exception" makes the call itself raise, as the device information test in
    /// ConsoleScreenTests shows.
    /// </summary>
    private static string Failing(string javaMethod, string kind = "error") => $"{{\"delaySeconds\":0,\"fail\":{{\"{javaMethod}\":\"{kind}\"}}}}";

    /// <summary>
    /// Labels and log lines are spelled exactly as the console prints them, odd spellings included,
    /// so correcting one here without the console breaks its case. Lines are compared from the top
    /// and may be followed by more, so an empty list claims nothing about the screen log; those
    /// cases rest on the Java call or the engine line. A row appears twice where success and
    /// failure answers differ, as with init: "init success" by default, "init failed" with a
    /// failing script and no sign-in.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("跳转抖音", "jumpSocialApp", []),
        new("查询广告是否符合播放条件", "isShowAd", ["可以播放"]),
        new("查询广告是否符合播放条件", "isShowAd", ["不能播放: …"], Script: Failing("isShowAd")),
        new("获取在线时长", "getOnlineTime", ["onLinetime：…"]),
        new("获取企业微信群信息", "getGroupQRCode", ["jsonString:https://…"]),
        new("设备信息", "getDeviceInfo", ["jsonString:{\"deviceId\":…", "oaid----gaid----android_id--"]),
        new("showGuidPageView", "showGuidPageView", ["call showGuidPageView", "uilistener callbackType:GuidAgree"]),
        new("showLoginView", "showLoginView", ["call showLoginView", "uilistener callbackType:LoginSuccess"]),
        new("init", "init", ["call init", "init success", "{}", "region: CN", "ingame params update", "find ingame params, key=noticeSwitch, value=1"]),
        new("init", "init", ["call init", "init failed", "{\"errorDomain\":…"], Script: Failing("init"), SignedIn: false),
        new("添加公共log参数", "setEventGlobalParams", [], Fields: c => (c.globalEventKey, c.globalEventValue) = ("channel", "官方"), EngineLine: "add global envent param"),
        new("上报详细日志", "logDetailEvent", ["upload detail envent: testDetailEvent, param: testParam-testValue"]),
        new("上报角色信息到服务器", "uploadCharacterInfo", ["upload characterInfo: testCharacterId, testCharacterName, testServerId, testServerName", "upload success"]),
        new("获取IP以及IP解析结果", "fetchIPv4Info", ["fetchIPv4Info", "fetchIPv4Info success", "{\"ip\":\"127.0.0.1\",…"]),
        new("获取IP以及IP解析结果", "fetchIPv4Info", ["fetchIPv4Info", "fetchIPv4Info failed", "{\"errorDomain\":…"], Script: Failing("fetchIPv4Info")),
        new("国内归因", "startAttribute", ["国内归因"]),
        new("share to wechat", "openShareToWeChat", ["分享失败: 未安装对应的应用，无法分享", "分享成功"], EngineLine: "end share to wechat"),
        new("share to qq", "openShareToQQ", ["分享成功"], EngineLine: "share to qq"),
        new("share to weibo", "openShareToWeibo", ["分享成功"]),
        new("share to XHS", "openShareToXHS", ["分享成功"]),
        new("share to XHS", "openShareToXHS", ["分享失败: …"], Script: Failing("openShareToXHS")),
        new("getSharedCampaignInfo", "getSharedCampaignInfo", ["call getSharedCampaignInfo:", "campaign type: share", "name: 春日风暴分享季", "startTime: …", "endTime: …"]),
        new("getInvitedCampaignInfo", "getInvitedCampaignInfo", ["call getInvitedCampaignInfo:", "campaign type: invite", "name: …", "startTime: …", "endTime: …"]),
        new("fetchInviteBonusList", "fetchInviteBonusList", ["fetch invite bonus list", "fetch bonus success", "total: 1", "category: invite_1", "bonusList: \n", "{\"inviteId\":…"]),
        new("fetchInviteBonusList", "fetchInviteBonusList", ["fetch invite bonus list", "fetch bonus list failed: code: … msg: …"], Script: Failing("fetchInviteBonusList")),
        new("acceptBonus", "acceptInviteBonus", ["call accept bonus", "获取奖励失败: code: 7010msg: 奖励不存在"]),
        new("log test event", "logCustomEvent", ["call log test event"]),
        new("getCpParams", "getCpParams", ["call get cp params", "{\"server\":\"cn-1\",…"]),
        new("requestPermission", "requestPermission", ["call requestPermission", "requestPermission finish"]),
        new("requestPermission", "requestPermission", ["call requestPermission", "requestPermission cancel"], Script: "{\"delaySeconds\":0,\"permission\":\"deny\"}"),
        new("isTourist", "isOnlyDevice", ["call isAccountOnlyTourist", "isAccountOnlyTourist:True"]),
        new("showLinkedAfterPurchaseView", null, ["call isAccoushowLinkedAfterPurchaseViewntOnlyTourist"]),
        new("showAccountCenter", null, ["call showAccountCenter"], Occurrence: 1),
        new("有档案", null, ["call 有档案"]),
        new("无档案", null, ["call 无档案"]),
        new("setLanguage", "setLanguage", ["call setLanguage"], Fields: c => c.language = "en"),
        new("openNoticeDialog", "openNoticeDialog", ["call openNoticeDialog"]),
        new("sha256", "getAppSignSHA256", ["call getAppSignSHA256", "getAppSignSHA256:…"]),
        new("logPlayerInfoString", "logPlayerInfo", ["call logPlayerInfo"]),
        new("showRealNameView", null, ["call showRealNameView"], Occurrence: 1),
        new("realNameRecharge", null, ["call realNameRecharge"], Fields: c => c.queryAmount = "100"),
        new("showSwithAccountView", null, ["call showSwithAccountView"]),
        new("showLoginUI", null, ["call showLoginUI"]),
        new("redeem", "getRedeemData", ["call redeem", "redeem failed", "{\"errorDomain\":\"redeem\",…"]),
        new("login", "login", ["call login", "login success", "{\"accessToken\":{\"accountID\":…"]),
        new("logout", "logout", ["call logout", "logout success"]),
        new("loginWithDevice", "loginWithDevice", ["call loginWithDevice", "loginWithDevice success", "{\"accessToken\":…"]),
        new("loginWithWeChat", "loginWithWeChat", ["call loginWithWeChat", "loginWithWeChat failed", "{\"errorDomain\":\"wechat\",…"]),
        new("fetchMobileAuthCode", "fetchMobileAuthCode", ["call fetchMobileAuthCode", "fetchMobileAuthCode success"], Fields: c => c.phoneNum = "13800138000"),
        new("loginWithMobileOneKey", "loginWithMobile", ["call loginWithMobileOneKey", "loginWithMobileOneKey failed", "{\"errorDomain\":\"account\",…"]),
        new("fetchEmailAuthCode", "fetchEmailAuthCode", ["call fetchEmailAuthCode", "fetchEmailAuthCode success"], Fields: c => c.email = "player@stormkins.example"),
        new("loginWithEmail", "loginWithEmail", ["call loginWithEmail", "loginWithEmail failed", "{\"errorDomain\":\"account\",…"]),
        new("loginWithVisitor", "loginWithVisitor", ["call loginWithVisitor", "loginWithVisitor success", "{\"accessToken\":…"]),
        new("autoLoginVisitorWithUI", null, ["call autoLoginVisitorWithUI"]),
        new("linkEmail", "linkEmail", ["call linkEmail", "linkEmail failed", "{\"errorDomain\":\"account\",…"]),
        new("linkMobile", "linkMobile", ["call linkMobile", "linkMobile failed", "{\"errorDomain\":\"account\",…"]),
        new("resetPasswordWithEmail", "resetPasswordWithEmail", ["call resetPasswordWithEmail", "resetPasswordWithEmail failed", "{…"]),
        new("verifySessionToken", "verifySessionToken", ["call verifySessionToken", "verifySessionToken success"]),
        new("reLoginFlow", "reLoginFlow", ["call reLoginFlow", "reLoginFlow success", "{\"accessToken\":…"]),
        new("createInviteCode", "createInviteCode", ["call createInviteCode", "createInviteCode success inviteCode:SK…"]),
        new("fetchInviteeList", "fetchInviteeList", ["call fetchInviteeList", "fetchInviteeList success:受邀者[{\"accountID\":…"]),
        new("uploadInviteCode", "uploadInviteCode", ["call uploadInviteCode", "uploadInviteCode failed", "{\"errorDomain\":\"invite\",…"]),
        new("openPrevention", "openRealnamePrevention", ["call openPrevention", "uilistener callbackType:AddictionNormal"]),
        new("getTotalOnlineTime", "getPreventionTotalOnlineTime", ["call getTotalOnlineTime", "total online time:…"]),
        new("getRealnameHeatBeat", "getRealnameHeartBeat", ["call getRealnameHeatBeat", "今天累计在线时长：…，状态：正常"]),
        new("fetchIdCardInfo", "queryRealnameInfo", ["call fetchIdCardInfo", "fetchIdCardInfo success", "{\"status\":0,\"birthday\":\"0000-00-00\"}"]),
        new("verifyIdCard", "realnameAuthentication", ["call verifyIdCard", "verifyIdCard failed", "{\"errorDomain\":\"realname\",…"]),
        new("fetchPaidAmount", "fetchPaidAmountMonthly", ["call fetchPaidAmount", "fetchPaidAmount success", "查询金额: 100, 本月充值金额：…, 状态: …"], Fields: c => c.queryAmount = "100"),
        new("currentToken", "currentAccessToken", ["call currentAccessToken", "{\"accountID\":…"]),
        new("puid", "getPuid", ["call puid", "pu…"]),
        new("cgi", "getCgi", ["call cgi", "cgi: stormkins_cn"]),
        new("versionCode", "getVersionCode", ["call versionCode", "versionCode: 10000"]),
        new("linkFacebook", "linkFacebook", ["call linkfacebook", "linkFacebook success", "{}"]),
        new("linkWeChat", "linkWeChat", ["call linkwechat", "linkWeChat failed", "{\"errorDomain\":\"wechat\",…"]),
        new("startLinkagePayment", "startLinkagePayment", ["call startLinkagePayment"]),
        new("fetchItemDetails", "fetchPaymentItemDetails", ["call fetchItemDetails", "call fetchItemDetails success", "{\"itemID\":\"1001\",…"]),
        new("fetchUnconsumeItems", "fetchUnconsumedPurchasedItems", ["call fetchUnconsumeItems", "none Unconsumed Purchased Items"]),
        new("fetchAllPurchasedItems", "fetchAllPurchasedItems", ["call fetchAllPurchasedItems", "none Purchased Items"]),
        new("fetch all purchased subscription items", "fetchAllPurchasedSubscriptionItems", ["call fetchAllPurchasedSubscriptionItems", "nones Purchased subscription "]),
        new("restore subscription", "restoreSubscription", ["call restoreSubscription", "restore success"]),
        new("restore subscription", "restoreSubscription", ["call restoreSubscription", "restore failed, please retry"], Script: Failing("restoreSubscription")),
        new("hasSmartAd", "hasSmartAd", ["call hasSmartAd True"]),
        new("showSmartAd", "showSmartAd", ["call showSmartAd "]),
        new("hasReward", "hasRewardedVideo", ["call hasRewardedVideo True"]),
        new("showRewardVideoAd", "showVideoAd", ["call showRewardVideoAd ", "show reward start wheel,network: orvix-ads, adUnitId: rv-1001, placementId: wheel"]),
        new("hasInterstitial", "hasInterstitial", ["call hasInterstitial True "]),
        new("showInterstitialAd", "showInterstitialAd", ["call showInterstitialAd ", "show Interstitial with wheel,network: …"]),
        new("show native when loaded", "showNativeAdFixed", ["call hasNativeAd ", "call showNativeAd ", "NativeAd Did Shown: default"]),
        new("close native ad", "closeNativeAd", ["call closeNativeAd "]),
        new("dissmisBannerAd", "dismissBanner", ["call dismissBannerAd "]),
        new("logCustomAFEvent", "logCustomAFEvent", ["call logCustomAFEvent"]),
        new("testLog", "logCustomEvent", ["call testLog "]),
        new("logFinishLevel", "logFinishLevel", ["call logFinishLevel "]),
        new("logAdEntrancePresent", "logAdEntrancePresent", ["call logAdEntrancePresent "]),
        new("jump to chat app", "openJoinChatGroup", ["call openJoinChatGroup ", "Jump success"]),
        new("jump to whatsapp", "openJoinWhatsappChatting", ["call openJoinWhatsappChatting ", "Jump failed"]),
        new("open rating view", "openRatingView", ["call openRatingView ", "open success"]),
        new("open rating ", "openRating", ["call openRating ", "open failed"]),
        new("add local notification", null, ["call addLocalNotification", "add success"]),
        new("bind accounts", null, ["call bind accounts"], Fields: c => (c.accountType, c.accountName) = ("1", "风暴")),
        new("launch customer system", "launchCustomer", ["call launchCustomer"]),
        new("launch customer system with page", null, ["call launchCustomerWithTransitPage", "entrance closed"], Occurrence: 1),
        new("get game version", "getVersion", ["call getGameVersion", "gameVersion: 1.0.0"]),
        new("showTimeStamp", "getTimeStamp", ["call showTimeStamp", "showTimeStamp: …"]),
        new("log market custom event", "logCustomEvent", ["call logMarketCustomEvent"]),
        new("log market register", "onRegister", ["logMarketRegister"]),
        new("log market login", "onLogin", ["logMarketLogin"]),
        new("log market purchase", "onPurchase", ["logMarketPurchase"]),
        new("is user notification enable", "isUserNotificationEnable", ["is user notification enable", "notification enable"]),
        new("open system notification setting", "openSystemNotificationSetting", ["open system notification setting"]),
        new("fetch ranking list", "fetchRanking", ["fetch ranking list", "fetch ranking list success", "{\"userInfo\":{\"uid\":\"demoCharID\",…"]),
        new("save cloud cache", "saveCloudFile", ["save cloud cache", "save cloud cache success"], Fields: c => (c.cloudCacheUid, c.cloudCacheVersion, c.cloudCacheData) = ("u1", "3", "存档")),
        new("get cloud cache", "getCloudFile", ["get cloud cache", "get cloud cache failed", "{\"errorDomain\":\"cloud\",…"]),
        new("upload file", null, [], EngineLine: "upload file"),
        new("getSDKInfo", "getSDKInfoByJson", ["{\"sdkVersion\":…"], EngineLine: "getSDKInfo"),
        new("setOnQuestionnaireListener", "setOnQuestionnaireListener", ["setOnQuestionnaireListener"]),
        new("openQuestionnairePage", "openQuestionnairePage", ["openQuestionnairePage", "openQuestionnairePage successState:True"]),
        new("getCompleteSurveyList", "getCompleteSurveyList", ["getCompleteSurveyList", "complete survey list empty"]),
        new("getCompleteSurveyList", "getCompleteSurveyList", ["getCompleteSurveyList", "getCompleteSurveyList failed:{…"], Script: Failing("getCompleteSurveyList")),
        new("showBindMobileUI", "showBindMobileUI", ["showBindMobileUI"]),
        new("showLoggedConfigView", "showLoggedConfigView", ["showLoggedConfigView"], Occurrence: 1),
        new("getUserRegion", "getUserRegion", ["getUserRegion"], EngineLine: "获取的地区为:…"),
        new("getUserRegion", "getUserRegion", ["getUserRegion"], Script: Failing("getUserRegion"), EngineLine: "获取地区失败:{errorDomain=…"),
        new("linkWithGoogle", "linkWithGoogle", ["linkWithGoogle"], EngineLine: "linkGoogle …"),
        new("isHardCoreChannel", "getCpParams", ["isHardCoreChannel"], EngineLine: "isHardCoreChannel:False"),
        new("shareToInstagram", "openShareToInstagram", ["shareToInstagram"], EngineLine: "分享…"),
    };

    /// <summary>
    /// Runs once for each case on a fresh rig, so no case sees the fields, session or log of
    /// another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pressed_row_calls_the_bridge_and_shows_the_stand_ins_answer(Case c)
    {
        using var rig = new ConsoleRig(c.Script);
        // Sign-in has to come before the clearing below, because its own bridge calls and log
        // lines would otherwise be taken for those of the row.
        if (c.SignedIn) rig.SignIn();
        // Fields are set directly on the console and not typed, since typing is covered elsewhere;
        // rows such as fetchPaidAmount need a number here or the press would end at the parse.
        c.Fields?.Invoke(rig.Console);
        rig.Console.logs.Clear();
        rig.ClearCalls();

        rig.Press(c.Row, c.Occurrence);

        // For a row without a Java method of its own, getPuid and calls with an empty member name
        // are tolerated, and any other name fails the case. For the remaining rows the expected
        // method only has to be among the calls, so a press may make further ones.
        if (c.Java is null) Assert.DoesNotContain(rig.JavaMethods, m => m.Length > 0 && m != "getPuid");
        else Assert.Contains(c.Java, rig.JavaMethods);
        LinesMatch(c.Lines, rig.Console.logs);
        // The engine log is not cleared before the press, unlike the screen log, so the line may
        // stand anywhere in it. The pattern may contain "…" here too.
        if (c.EngineLine is { } engine) Assert.Contains(rig.Shell.Log.Texts, t => Matches(engine, t));
        // A line that starts with "press " is written when a press ends in an exception. This
        // holds for the failing cases as well: an error answer from the SDK must reach the row's
        // own failure handling and not break the press.
        Assert.DoesNotContain(rig.Console.logs, l => l.StartsWith("press ", StringComparison.Ordinal));
    }

    /// <summary>
    /// One console takes all the presses in column order, so each row also has to cope with the
    /// state left by the rows before it, for example after a logout. The table above covers single
    /// rows in a clean state; this test covers rows that the table may lack.
    /// </summary>
    [Fact]
    public void Every_button_row_answers_without_a_failed_press_once_its_fields_parse()
    {
        using var rig = new ConsoleRig();
        rig.SignIn();
        (rig.Console.queryAmount, rig.Console.accountType, rig.Console.cloudCacheVersion) = ("100", "1", "2");
        // A copy taken before the first press: fetching the item details adds purchase rows to the
        // column, and the loop must not run over a list that changes under it. Rows added later
        // are not pressed.
        var labels = rig.Console.Rows.Select(r => (r.Label, r.IsField)).ToList();
        var pressed = 0;
        var seen = new Dictionary<string, int>();
        foreach (var (label, isField) in labels)
        {
            // Counts how often the label has come up so far, starting at 1, hence the n - 1 in the
            // press below. Fields are counted before they are skipped: if a field and then a
            // button share a label, the button has n = 2 and is pressed with index 1.
            var n = seen[label] = seen.GetValueOrDefault(label) + 1;
            if (isField) continue;
            rig.Console.logs.Clear();
            // Some rows write nothing to the screen log: 跳转抖音 only calls Java and "upload file"
            // only writes to the engine log. The sum of both counts is therefore taken before the
            // press, and any growth counts as an answer.
            var before = rig.Shell.Log.Texts.Count + JavaCount();
            rig.Press(label, n - 1);
            // The console under an SDK screen takes no press: wait, as a player does, for the script to answer it.
            rig.StandIn.Until(() => !rig.StandIn.Sdk.ModalScreenOpen);
            pressed++;
            // The screen log was emptied just before the press, so a single line in it is enough.
            // The engine log and the Java calls are not emptied, so they are compared with the
            // earlier sum.
            Assert.True(rig.Console.logs.Count > 0 || rig.Shell.Log.Texts.Count + JavaCount() > before, $"\"{label}\" did nothing");
            Assert.DoesNotContain(rig.Console.logs, l => l.StartsWith("press ", StringComparison.Ordinal));
        }
        // Confirms that every button in the copied list was pressed and only the fields were
        // skipped.
        Assert.Equal(labels.Count(l => !l.IsField), pressed);
        // Looks only at engine errors that begin with the console's class name, so errors from
        // other sources do not fail the test.
        Assert.DoesNotContain(rig.Shell.Log.Errors, e => e.StartsWith("ListDemoManager", StringComparison.Ordinal));

        int JavaCount() => Stormkins.Engine.Java.JavaRuntime.Current.Calls.Count;
    }

    /// <summary>
    /// Both rows print account data as JSON, and the session token is part of it. The log must show
    /// the member with its value masked and must not contain the real value in any line.
    /// </summary>
    [Fact]
    public void The_screen_log_never_shows_the_session_token()
    {
        using var rig = new ConsoleRig();
        rig.SignIn();
        rig.Press("loginWithVisitor");
        rig.Press("currentToken");
        // The real token is read from the bridge after the presses, so it is the one belonging to
        // the session whose data was just logged.
        var token = rig.StandIn.Bridge.currentAccessToken()!.sessionToken!;
        Assert.NotEmpty(token);
        // Shows that the member was printed at all. Without this check the next one would also
        // pass if the rows had logged no token data.
        Assert.Contains(rig.Console.logs, l => l.Contains("\"sessionToken\":\"***\"", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Console.logs, l => l.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// Compares line by line from the top, and actual may be longer than expected. Expecting ["call
    /// init"] accepts ["call init", "init success"] but not the same two lines in reverse order. An
    /// empty expected list accepts everything.
    /// </summary>
    internal static void LinesMatch(IReadOnlyList<string> expected, IReadOnlyList<string> actual)
    {
        var shown = string.Join("\n  ", actual);
        // This check must come before the loop, which indexes actual with the positions of
        // expected and would run past its end if lines were missing. The message lists the lines
        // found, so a failure can be understood without a new run.
        Assert.True(actual.Count >= expected.Count, $"expected {expected.Count} lines at least, got:\n  {shown}");
        for (var i = 0; i < expected.Count; i++)
            Assert.True(Matches(expected[i], actual[i]), $"line {i}: expected \"{expected[i]}\", got:\n  {shown}");
    }

    /// <summary>"…" stands for any text.</summary>
    internal static bool Matches(string pattern, string text)
    {
        // The text between the marks must appear in order. "code: … msg: …" splits into "code: ",
        // " msg: " and an empty last part, so "code: 7 msg: no" matches: the start fits, " msg: "
        // is found after it, and the empty end accepts the rest.
        var parts = pattern.Split('…');
        // Without a mark there is a single part and the whole text must be equal, upper and lower
        // case included.
        if (parts.Length == 1) return text == pattern;
        // The first part is tied to the start of the text. For a pattern that opens with "…" it is
        // empty and fits any text.
        if (!text.StartsWith(parts[0], StringComparison.Ordinal)) return false;
        // Marks the end of what has been matched so far; later parts are searched only from here,
        // so no character is used twice.
        var at = parts[0].Length;
        for (var i = 1; i < parts.Length; i++)
        {
            // The last part is tied to the end of the text, unless it is empty, which means the
            // pattern ends in "…". The length test stops it from overlapping earlier parts: for
            // "ab…ba" and the text "aba", at is 2 and 3 - 2 = 1 is smaller, so it does not match
            // although the text both starts with "ab" and ends with "ba".
            if (i == parts.Length - 1) return parts[i].Length == 0 || (text.Length - parts[i].Length >= at && text.EndsWith(parts[i], StringComparison.Ordinal));
            // A middle part is taken at its first place after the previous one. That leaves the
            // most text for the parts still to come, so there is no need to go back and try a
            // later place.
            var next = text.IndexOf(parts[i], at, StringComparison.Ordinal);
            if (next < 0) return false;
            at = next + parts[i].Length;
        }
        return true;
    }
}
