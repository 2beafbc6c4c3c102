/*
 * Holds the bridge's behaviour on Android as data: each row pairs a call on an OrvixBase with the
 * Java method it must reach, if any, the values Java must receive, the answer Java gives, the
 * result the caller must then get and the delegate slots written. Small helpers keep the rows
 * short by supplying callbacks that do nothing, adapting calls without a result and listing slot
 * names. The table is built once, when the class is initialised, but an operation runs only when a
 * test calls its row's Invoke. All and WithCall then hand the rows to theories.
 */
using OrvixNS;

namespace Shell.Tests.Orvix;

/// <summary>Every operation of the bridge, as its row of the operation table says it behaves on Android.</summary>
public static class OperationTable
{
    // Delegates handed to the operations; the test only looks at which slots they reach.
    private static Action<T> D<T>() => _ => { };
    /// <summary>
    /// The number of type arguments picks between the two overloads. This one serves startPayment,
    /// whose failure callback receives the payment info together with the error, where the other
    /// operations' failure callbacks take a single value. The parameters are discards, so the
    /// delegate accepts whatever it is given, null included, and has no effect a test could
    /// observe.
    /// </summary>
    private static Action<T1, T2> D<T1, T2>() => (_, _) => { };
    /// <summary>
    /// Stands in wherever a callback takes no argument, such as the success side of
    /// restoreSubscription and of the share operations. requestPermission passes it twice, for
    /// finishing and for cancelling, so there the slot names, not the delegates, tell the two
    /// apart. Rows read this field inside their lambdas, that is, when Invoke runs and not while
    /// the table is being built.
    /// </summary>
    private static readonly Action Done = () => { };
    /// <summary>
    /// The usual failure callback, shortened because so many rows end with it. The init rows spell
    /// out D&lt;OrvixSDKError?&gt;() instead, since their failure callback is declared to accept a
    /// null error. The two forms differ only in nullable annotations, which the compiler checks; at
    /// run time both are the same delegate type.
    /// </summary>
    private static Action<OrvixSDKError> E => D<OrvixSDKError>();

    /// <summary>
    /// Turns a call without a result into the function a row needs, by running it and returning
    /// null. That null agrees with the defaults Result 'V' and Expected null, so such rows need to
    /// state neither. Operations with a result skip V and return it, or one member of it:
    /// currentAccessToken parses Java's JSON and yields only accountID, "1001". Long results are
    /// written with L because a boxed int never equals a boxed long. What a null answer becomes
    /// depends on the operation: getPuid gives null, getCpParams a map with Count 0, and
    /// getInvitedCampaignInfo an object whose campaignType is invite.
    /// </summary>
    private static Func<OrvixBase, object?> V(Action<OrvixBase> call) => o => { call(o); return null; };

    /// <summary>
    /// Packs slot names into the array that Slots takes. The letter also occurs as the code "S" in
    /// Params and 'S' in Result, which stand for text and have nothing to do with this method. In
    /// the success and failure pairs, success comes first. The endings vary, as in
    /// loginFailedDelegate, getRedeemFailDelegate and isShowAdFailureDelegate, so a name has to be
    /// taken from the bridge and cannot be derived from the operation. The seven share operations
    /// name the same two appshare slots. A row without S leaves Slots null, which SlotNames turns
    /// into an empty array.
    /// </summary>
    private static string[] S(params string[] slots) => slots;

    /// <summary>
    /// What Java receives when a map parameter is null: an empty map, not null. It must stay above
    /// Rows, because static initialisers run in textual order and the rows read it while being
    /// built; below, they would store null. Two rows share the instance, so no test may add to it.
    /// Absent and empty values sent as text follow other rules. logCustomEvent sends "" for an
    /// empty map and logDetailEvent sends "" for null, and startLinkagePayment does so for both.
    /// The Tovren operations keep them apart, with "{}" for empty and null for null.
    /// </summary>
    private static readonly Dictionary<object, object?> EmptyJavaMap = new();

    /// <summary>
    /// Params has one letter per received value: startPayment's SSSSSSISS stands beside nine
    /// values, the seventh being the int 7. An operation and its Java method may be named
    /// differently, as openRate and openRating or linkWithGameCenter and linkGoogle, so the Java
    /// name must be kept exactly as written. Enums cross as numbers: topCenter arrives as 1, and
    /// the shares' JSON holds numbers too. The value 9_007_199_254_740_993 is 2^53 + 1, which a
    /// double would round to 9_007_199_254_740_992, so the rows that expect it back fail if a
    /// 64-bit number passes through floating point.
    /// </summary>
    public static readonly OperationRow[] Rows =
    [
        // Initialisation and the SDK's screens.
        new("init(success, failed)", V(o => o.init(D<InitSuccessResult>(), D<OrvixSDKError?>())), 'P', "init", "S", [null], Slots: S("initSuccessDelegate", "initFailedDelegate")),
        new("init(gameContentVersion, …)", V(o => o.init("", D<InitSuccessResult>(), D<OrvixSDKError?>())), 'P', "init", "S", [""], Slots: S("initSuccessDelegate", "initFailedDelegate")),
        new("setUIListener", V(o => o.setUIListener(D<string>())), 'U', "setUIListener", Slots: S("callbackTypeDelegate")),
        new("showGuidPageView()", V(o => o.showGuidPageView()), 'U', "showGuidPageView"),
        new("showRealNameView()", V(o => o.showRealNameView()), 'U', "showRealNameView"),
        new("showLoginView", V(o => o.showLoginView()), 'U', "showLoginView"),
        new("showAccountCenter()", V(o => o.showAccountCenter()), 'U', "showAccountCenter"),
        new("loginPopView", V(o => o.loginPopView()), 'U', "loginPopView"),
        new("showLoggedConfigView", V(o => o.showLoggedConfigView()), 'U', "showLoggedConfigView"),
        new("showBindMobileUI", V(o => o.showBindMobileUI()), 'U', "showBindMobileUI"),
        new("showBindEmailUI", V(o => o.showBindEmailUI()), 'U', "showBindEmailUI"),
        new("setLoggedConfigListener", V(o => o.setLoggedConfigListener(D<bool>())), 'P', "setLoggedConfigListener", Slots: S("loggedConfigShowDelegate")),
        new("setLanguage", V(o => o.setLanguage("zh-CN")), 'P', "setLanguage", "S", ["zh-CN"]),
        new("openNoticeDialog", V(o => o.openNoticeDialog()), 'P', "openNoticeDialog"),
        new("setPackageUpdatedListener", V(o => o.setPackageUpdatedListener(Done)), Slots: S("packageUpdatedSuccessDelegate")),

        // Accounts.
        new("login", V(o => o.login(D<LoginSuccessResult>(), E)), 'P', "login", Slots: S("loginSuccessDelegate", "loginFailedDelegate")),
        new("logout", V(o => o.logout(D<string>(), E)), 'P', "logout", Slots: S("logoutSuccessDelegate", "logoutFailedDelegate")),
        new("loginWithDevice", V(o => o.loginWithDevice(D<LoginSuccessResult>(), E)), 'P', "loginWithDevice", Slots: S("loginDeviceSuccessDelegate", "loginDeviceFailedDelegate")),
        new("loginWithWeChat", V(o => o.loginWithWeChat(D<LoginSuccessResult>(), E)), 'P', "loginWithWeChat", Slots: S("loginWeChatSuccessDelegate", "loginWeChatFailedDelegate")),
        new("loginWithVisitor", V(o => o.loginWithVisitor(D<LoginSuccessResult>(), E)), 'P', "loginWithVisitor", Slots: S("loginVisitorSuccessDelegate", "loginVisitorFailedDelegate")),
        new("fetchMobileAuthCode", V(o => o.fetchMobileAuthCode("13800138000", D<FetchSuccessResult>(), E)), 'P', "fetchMobileAuthCode", "S", ["13800138000"],
            Slots: S("fetchMobileAuthCodeSuccessDelegate", "fetchMobileAuthCodeFailedDelegate")),
        new("loginWithMobile", V(o => o.loginWithMobile("13800138000", "123456", true, D<LoginSuccessResult>(), E)), 'P', "loginWithMobile", "SSZ", ["13800138000", "123456", true],
            Slots: S("loginMobileSuccessDelegate", "loginMobileFailedDelegate")),
        new("fetchEmailAuthCode", V(o => o.fetchEmailAuthCode("a@b.cn", D<FetchSuccessResult>(), E)), 'P', "fetchEmailAuthCode", "S", ["a@b.cn"],
            Slots: S("fetchEmailAuthCodeSuccessDelegate", "fetchEmailAuthCodeFailedDelegate")),
        new("loginWithEmail", V(o => o.loginWithEmail("a@b.cn", "pw", null, D<LoginSuccessResult>(), E)), 'P', "loginWithEmail", "SSS", ["a@b.cn", "pw", null],
            Slots: S("loginEmailSuccessDelegate", "loginEmailFailedDelegate")),
        new("resetPasswordWithEmail", V(o => o.resetPasswordWithEmail("a@b.cn", "pw2", "42", D<string>(), E)), 'P', "resetPasswordWithEmail", "SSS", ["a@b.cn", "pw2", "42"],
            Slots: S("resetPasswordWithEmailSuccessDelegate", "resetPasswordWithEmailFailedDelegate")),
        new("currentAccessToken", o => o.currentAccessToken()?.accountID, 'P', "currentAccessToken", Result: 'S',
            Returns: "{\"accountID\":\"1001\",\"sessionToken\":\"st\",\"linkedAccount\":{\"accounts\":[]},\"lastLoginTimestamp\":\"5\",\"currentNickName\":\"n\"}", Expected: "1001"),
        new("verifySessionToken", V(o => o.verifySessionToken("st", D<VerifySuccessResult>(), E)), 'P', "verifySessionToken", "S", ["st"],
            Slots: S("verifySessionTokenSuccessDelegate", "verifySessionTokenFailedDelegate")),
        new("reLoginFlow", V(o => o.reLoginFlow(D<LoginSuccessResult>(), E)), 'P', "reLoginFlow", Slots: S("reLoginFlowSuccessDelegate", "reLoginFlowFailedDelegate")),
        new("isAccountOnlyTourist", o => o.isAccountOnlyTourist(), 'U', "isOnlyDevice", Result: 'Z', Returns: true, Expected: true),
        new("linkWithGameCenter", V(o => o.linkWithGameCenter(D<OrvixSDKLinkWithGameCenterResult>(), E)), 'P', "linkGoogle",
            Slots: S("linkWithGameCenterSuccessDelegate", "linkWithGameCenterFailedDelegate")),
        new("linkWithGoogle", V(o => o.linkWithGoogle(D<OrvixSDKLinkWithGoogleResult>(), E)), 'P', "linkWithGoogle", Slots: S("linkWithGoogleSuccessDelegate", "linkWithGoogleFailedDelegate")),
        new("linkWithFacebook", V(o => o.linkWithFacebook(D<OrvixSDKLinkWithFacebookResult>(), E)), 'P', "linkFacebook", Slots: S("linkWithFacebookSuccessDelegate", "linkWithFacebookFailedDelegate")),
        new("linkWithWeChat", V(o => o.linkWithWeChat(D<OrvixSDKLinkWithWeChatResult>(), E)), 'P', "linkWeChat", Slots: S("linkWithWeChatSuccessDelegate", "linkWithWeChatFailedDelegate")),
        new("linkWithEmail", V(o => o.linkWithEmail("a@b.cn", "pw", "1", D<OrvixSDKLinkWithEmailResult>(), E)), 'P', "linkEmail", "SSS", ["a@b.cn", "pw", "1"],
            Slots: S("linkWithEmailSuccessDelegate", "linkWithEmailFailedDelegate")),
        new("linkWithMobile", V(o => o.linkWithMobile("13800138000", "1", D<OrvixSDKLinkWithMobileResult>(), E)), 'P', "linkMobile", "SS", ["13800138000", "1"],
            Slots: S("linkWithMobileSuccessDelegate", "linkWithMobileFailedDelegate")),
        new("getUserRegion", V(o => o.getUserRegion(D<string>(), E)), 'P', "getUserRegion", Slots: S("getUserRegionSuccessDelegate", "getUserRegionFailedDelegate")),

        // Real-name checks and play time.
        new("getOnlineTime", o => o.getOnlineTime(), 'L', "getOnlineTime", Result: 'J', Returns: 9_007_199_254_740_993L, Expected: 9_007_199_254_740_993L),
        new("openPrevention", V(o => o.openPrevention()), 'P', "openPrevention"),
        new("getTotalOnlineTime", o => o.getTotalOnlineTime(), 'P', "getTotalOnlineTime", Result: 'J', Returns: 61_000L, Expected: 61_000L),
        new("fetchIdCardInfo", V(o => o.fetchIdCardInfo(D<OrvixSDKIdCardInfo>(), E)), 'P', "fetchIdCardInfo", Slots: S("fetchIdCardInfoSuccessDelegate", "fetchIdCardInfoFailedDelegate")),
        new("verifyIdCard", V(o => o.verifyIdCard("张三", "110", D<string>(), E)), 'P', "verifyIdCard", "SS", ["张三", "110"], Slots: S("verifyIdCardSuccessDelegate", "verifyIdCardFailedDelegate")),
        new("fetchPaidAmount", V(o => o.fetchPaidAmount(D<string>(), E)), Slots: S("fetchPaidAmountSuccessDelegate", "fetchPaidAmountFailedDelegate")),
        new("openRealnamePrevention", V(o => o.openRealnamePrevention()), 'P', "openRealnamePrevention"),
        new("getPreventionTotalOnlineTime", o => o.getPreventionTotalOnlineTime(), 'P', "getPreventionTotalOnlineTime", Result: 'J', Returns: -1L, Expected: -1L),
        new("getRealnameHeartBeat", o => o.getRealnameHeartBeat()?.totalTime_ms, 'P', "getRealnameHeartBeat", Result: 'S',
            Returns: "{\"totalTime_ms\":9007199254740993,\"totalTimeIdCard_ms\":1,\"status\":1}", Expected: 9_007_199_254_740_993L),
        new("queryRealnameInfo", V(o => o.queryRealnameInfo(D<OrvixSDKRealnameInfo>(), E)), 'P', "queryRealnameInfo", Slots: S("queryRealnameInfoSuccessDelegate", "queryRealnameInfoFailedDelegate")),
        new("realnameAuthentication", V(o => o.realnameAuthentication("张三", "110", D<OrvixSDKRealnameInfo>(), E)), 'P', "realnameAuthentication", "SS", ["张三", "110"],
            Slots: S("realnameAuthenticationSuccessDelegate", "realnameAuthenticationFailedDelegate")),
        new("fetchPaidAmountMonthly", V(o => o.fetchPaidAmountMonthly(648, D<OrvixSDKRealnamePaidAmountInfo>(), E)), 'P', "fetchPaidAmountMonthly", "I", [648],
            Slots: S("fetchPaidAmountMonthlySuccessDelegate", "fetchPaidAmountMonthlyFailedDelegate")),

        // Payments, subscriptions and redeem codes.
        new("setUnconsumedItemUpdatedListener", V(o => o.setUnconsumedItemUpdatedListener(D<List<OrvixSDKPurchasedItem>>())), 'P', "setUnconsumedItemUpdatedListener",
            Slots: S("unconsumedItemUpdatedListenerDelegate")),
        new("fetchPaymentItemDetails", V(o => o.fetchPaymentItemDetails(D<List<OrvixSDKPaymentItemDetails>>(), E)), 'P', "fetchPaymentItemDetails",
            Slots: S("fetchPaymentItemDetailsSuccessDelegate", "fetchPaymentItemDetailsFailedDelegate")),
        new("fetchUnconsumedPurchasedItems", V(o => o.fetchUnconsumedPurchasedItems(D<List<OrvixSDKPurchasedItem>>(), E)), 'P', "fetchUnconsumedPurchasedItems",
            Slots: S("fetchUnconsumedPurchasedItemSuccessDelegate", "fetchUnconsumedPurchasedItemFailedDelegate")),
        new("fetchAllPurchasedItems", V(o => o.fetchAllPurchasedItems(D<List<OrvixSDKPurchasedItem>>(), E)), 'P', "fetchAllPurchasedItems",
            Slots: S("fetchAllPurchasedItemSuccessDelegate", "fetchAllPurchasedItemFailedDelegate")),
        new("consumePurchase(id)", V(o => o.consumePurchase("SK1")), 'P', "consumePurchase", "S", ["SK1"]),
        new("consumePurchase(id, success, failed)", V(o => o.consumePurchase("SK1", D<string>(), E)), 'P', "consumePurchase", "S", ["SK1"],
            Slots: S("consumePurchaseSuccessDelegate", "consumePurchaseFailedDelegate")),
        new("startPayment", V(o => o.startPayment(new OrvixSDKStartPaymentInfo("1001", "cp1", "雷", "c1", "一服", "s1", 7, "x", null), D<OrvixSDKPaymentInfo>(), D<OrvixSDKPaymentInfo, OrvixSDKError>())),
            'P', "startPayment", "SSSSSSISS", ["1001", "cp1", "雷", "c1", "一服", "s1", 7, "x", null],
            Slots: S("paymentProcessingWithPaymentInfoDelegate", "paymentFailedWithPaymentInfoDelegate")),
        new("startLinkagePayment(absent)", V(o => o.startLinkagePayment(null)), 'P', "startLinkagePayment", "S", [""]),
        new("startLinkagePayment(empty)", V(o => o.startLinkagePayment(new())), 'P', "startLinkagePayment", "S", [""]),
        new("startLinkagePayment(map)", V(o => o.startLinkagePayment(new() { ["k"] = "v" })), 'P', "startLinkagePayment", "S", ["{\"k\":\"v\"}"]),
        new("setSubscriptionItemUpdatedListener", V(o => o.setSubscriptionItemUpdatedListener(D<List<OrvixSDKSubscriptionItem>>())), 'P', "setSubscriptionIntemUpdatedlistener",
            Slots: S("subscriptionItemUpdatedDelegate")),
        new("restoreSubscription", V(o => o.restoreSubscription(Done, E)), 'P', "restoreSubscription", Slots: S("restoreSubscriptionSuccessDelegate", "restoreSubscriptionFailedDelegate")),
        new("fetchAllPurchasedSubscriptionItems", V(o => o.fetchAllPurchasedSubscriptionItems(D<List<OrvixSDKSubscriptionItem>>())), 'P', "fetchAllPurchasedSubscriptionItems",
            Slots: S("fetchAllPurchasedSubscriptionItemsSuccessDelegate")),
        new("getRedeem", V(o => o.getRedeem("STORM", D<string>(), E)), 'P', "getRedeemData", "S", ["STORM"], Slots: S("getRedeemSuccessDelegate", "getRedeemFailDelegate")),

        // Adverts and in-game online parameters.
        new("isShowAd", V(o => o.isShowAd("shop", D<string>(), E)), 'P', "isShowAd", "S", ["shop"], Slots: S("isShowAdSuccessDelegate", "isShowAdFailureDelegate")),
        new("hasSmartAd", o => o.hasSmartAd("e"), 'A', "hasSmartAd", "S", ["e"], 'Z', true, true),
        new("showSmartAd", V(o => o.showSmartAd("e")), 'A', "showSmartAd", "S", ["e"]),
        new("setRewardedVideoListener", V(o => o.setRewardedVideoListener(new AdListener())), Slots: S("rewardedVideoListener")),
        new("hasRewardedVideo", o => o.hasRewardedVideo("e"), 'A', "hasRewardedVideo", "S", ["e"], 'Z', false, false),
        new("showRewardVideoAd", V(o => o.showRewardVideoAd("e")), 'A', "showVideoAd", "S", ["e"]),
        new("setInterstitialAdListener", V(o => o.setInterstitialAdListener(new AdListener())), Slots: S("interstitialAdListener")),
        new("hasInterstitial", o => o.hasInterstitial("e"), 'A', "hasInterstitial", "S", ["e"], 'Z', true, true),
        new("showInterstitialAd", V(o => o.showInterstitialAd("e")), 'A', "showInterstitialAd", "S", ["e"]),
        new("showBanner", V(o => o.showBanner(BannerADPosition.topCenter)), 'A', "showBanner", "I", [1]),
        new("dismissBanner", V(o => o.dismissBanner()), 'A', "dismissBanner"),
        new("setNativeAdListener", V(o => o.setNativeAdListener(new AdListener())), Slots: S("nativeAdListener")),
        new("hasNativeAd", o => o.hasNativeAd("e"), 'A', "hasNativeAd", "S", ["e"], 'Z', true, true),
        new("showNativeAdFixed", V(o => o.showNativeAdFixed("e", SDKNavtiveAdPosition.bottomCenter, 12.5f)), 'A', "showNativeAdFixed", "SIF", ["e", 0, 12.5f]),
        new("closeNativeAd", V(o => o.closeNativeAd("e")), 'A', "closeNativeAd", "S", ["e"]),
        new("setIngameParamsUpdatedListener", V(o => o.setIngameParamsUpdatedListener(D<Dictionary<string, string?>>())), 'A', "getInGameOnlineParams",
            Through: "set ingame params listener"),
        new("setAdvertisingIngameParamsUpdatedListener", V(o => o.setAdvertisingIngameParamsUpdatedListener(D<Dictionary<string, string?>>())),
            Through: "set ad ingame params listener"),

        // Analytics and attribution.
        new("logPlayerInfo(5)", V(o => o.logPlayerInfo("雷", "c1", 12, "一服", "s1")), 'P', "logPlayerInfo", "SSISS", ["雷", "c1", 12, "一服", "s1"]),
        new("logPlayerInfo(6)", V(o => o.logPlayerInfo("雷", "c1", 12, "一服", "s1", new() { ["vip"] = "3" })), 'P', "logPlayerInfo", "SSISSM",
            ["雷", "c1", 12, "一服", "s1", new Dictionary<object, object?> { ["vip"] = "3" }]),
        new("logPlayerInfo(6, absent map)", V(o => o.logPlayerInfo("雷", "c1", 12, "一服", "s1", null)), 'P', "logPlayerInfo", "SSISSM", ["雷", "c1", 12, "一服", "s1", EmptyJavaMap]),
        new("uploadCharacterInfo", V(o => o.uploadCharacterInfo("c1", "雷", "s1", "一服", Done, E)), 'P', "uploadCharacterInfo", "SSSS", ["c1", "雷", "s1", "一服"],
            Slots: S("uploadCharacterInfoSuccessDelegate", "uploadCharacterInfoFailureDelegate")),
        new("addEventGlobalParams", V(o => o.addEventGlobalParams(new() { ["a"] = "1", ["b"] = "2", ["c"] = "3" })), 'P', "setEventGlobalParams", "M",
            [new Dictionary<object, object?> { ["a"] = "1", ["b"] = "2", ["c"] = "3" }]),
        new("addEventGlobalParams(absent)", V(o => o.addEventGlobalParams(null)), 'P', "setEventGlobalParams", "M", [EmptyJavaMap]),
        new("logCustomEvent", V(o => o.logCustomEvent("ev", new() { ["n"] = 1L, ["ok"] = true })), 'P', "logCustomEvent", "SS", ["ev", "{\"n\":1,\"ok\":true}"]),
        new("logCustomEvent(empty)", V(o => o.logCustomEvent("ev", new())), 'P', "logCustomEvent", "SS", ["ev", ""]),
        new("logDetailEvent", V(o => o.logDetailEvent("ev", null)), 'P', "logDetailEvent", "SS", ["ev", ""]),
        new("logCustomAFEvent", V(o => o.logCustomAFEvent("ev", new() { ["k"] = "v" })), 'P', "logCustomAFEvent", "SS", ["ev", "{\"k\":\"v\"}"]),
        new("logStartLevel", V(o => o.logStartLevel("1-1")), 'P', "logStartLevel", "S", ["1-1"]),
        new("logFinishLevel", V(o => o.logFinishLevel("1-1")), 'P', "logFinishLevel", "S", ["1-1"]),
        new("logUnlockLevel", V(o => o.logUnlockLevel("1-2")), 'P', "logUnlockLevel", "S", ["1-2"]),
        new("logSkipLevel", V(o => o.logSkipLevel("1-3")), 'P', "logSkipLevel", "S", ["1-3"]),
        new("logSkinUsed", V(o => o.logSkinUsed("storm")), 'P', "logSkinUsed", "S", ["storm"]),
        new("logAdEntrancePresent", V(o => o.logAdEntrancePresent("shop")), 'P', "logAdEntrancePresent", "S", ["shop"]),
        new("testLog", V(o => o.testLog("hello")), 'P', "logCustomEvent", "SS", ["hello", ""]),
        new("setAFDataUpdatedListener", V(o => o.setAFDataUpdatedListener(D<Dictionary<string, string>>())), 'P', "getAFInstallConversionData", Through: "set af data listener"),
        new("setATTDataUpdatedListener", V(o => o.setATTDataUpdatedListener(D<Dictionary<string, object?>>())), 'P', "getAttInstallConversionData", Through: "set att data listener"),
        new("startAttribute", V(o => o.startAttribute(true)), 'P', "startAttribute", "Z", [true]),
        new("logTovrenEvent", V(o => o.logTovrenEvent("ev", new())), 'P', "logTovrenEvent", "SS", ["ev", "{}"]),
        new("logTovrenEvent(absent)", V(o => o.logTovrenEvent("ev", null)), 'P', "logTovrenEvent", "SS", ["ev", null]),
        new("setTovrenGlobalProperties", V(o => o.setTovrenGlobalProperties(new() { ["lv"] = 3L })), 'P', "setTovrenGlobalProperties", "S", ["{\"lv\":3}"]),
        new("setTovrenGlobalProperties(absent)", V(o => o.setTovrenGlobalProperties(null)), 'P', "setTovrenGlobalProperties", "S", [null]),
        new("tovrenUserSet", V(o => o.tovrenUserSet(new())), 'P', "tovrenUserSet", "S", ["{}"]),
        new("tovrenUserSetOnce", V(o => o.tovrenUserSetOnce(null)), 'P', "tovrenUserSetOnce", "S", [null]),

        // Push and notifications.
        new("setOnPushInitCallback", V(o => o.setOnPushInitCallback(D<string>(), E)), 'N', "setOnPushInitCallback", Slots: S("pushInitSuccessDelegate", "pushInitFailedDelegate")),
        new("setPushAlias", V(o => o.setPushAlias("hero")), 'N', "setAlias", "S", ["hero"]),
        new("isUserNotificationEnable", o => o.isUserNotificationEnable(), 'N', "isUserNotificationEnable", Result: 'Z', Returns: true, Expected: true),
        new("openSystemNotificationSetting", V(o => o.openSystemNotificationSetting()), 'L', "openSystemNotificationSetting"),

        // Invitations and sharing.
        new("createInviteCode", V(o => o.createInviteCode(D<string>(), E)), 'P', "createInviteCode", Slots: S("createInviteCodeSuccessDelegate", "createInviteCodeFailedDelegate")),
        new("fetchInviteeList", V(o => o.fetchInviteeList(D<List<object?>?>(), E)), 'P', "fetchInviteeList", Slots: S("fetchInviteeListSuccessDelegate", "fetchInviteeListFailedDelegate")),
        new("uploadInviteCode", V(o => o.uploadInviteCode("SK000001", D<string>(), E)), 'P', "uploadInviteCode", "S", ["SK000001"],
            Slots: S("uploadInviteCodeSuccessDelegate", "uploadInviteCodeFailedDelegate")),
        new("openShareToWechat", V(o => o.openShareToWechat("e", new OrvixWechatSharedData(OrvixAppSharedCampaignType.invite, "t", "d", "th", OrvixAppSharedScene.Timeline, OrvixAppSharedMediaType.Image, null), Done, E)),
            'P', "openShareToWeChat", "SS", ["e", "{\"campaignType\":1,\"title\":\"t\",\"description\":\"d\",\"thumbData\":\"th\",\"mediaType\":1,\"shareScene\":1,\"mediaObject\":null}"],
            Slots: S("appshareSuccessDelegate", "appshareFailureDelegate")),
        new("openShareToQQ", V(o => o.openShareToQQ("e", new OrvixQQSharedData(OrvixAppSharedCampaignType.share, "t", "d", "u", OrvixAppSharedScene.Zone, OrvixAppSharedMediaType.Image, "i"), Done, E)),
            'P', "openShareToQQ", "SS", ["e", "{\"campaignType\":0,\"title\":\"t\",\"description\":\"d\",\"targetUrl\":\"u\",\"mediaType\":1,\"shareScene\":2,\"image\":\"i\"}"],
            Slots: S("appshareSuccessDelegate", "appshareFailureDelegate")),
        new("openShareToWeibo", V(o => o.openShareToWeibo("e", new OrvixWeiboSharedData(OrvixAppSharedCampaignType.share, "d", OrvixAppSharedScene.weiboNormal, OrvixAppSharedMediaType.Image, "i"), Done, E)),
            'P', "openShareToWeibo", "SS", ["e", "{\"campaignType\":0,\"description\":\"d\",\"mediaType\":1,\"shareScene\":4,\"image\":\"i\"}"],
            Slots: S("appshareSuccessDelegate", "appshareFailureDelegate")),
        new("openShareToXHS", V(o => o.openShareToXHS("e", new OrvixXHSSharedData(OrvixAppSharedCampaignType.share, "t", "d", OrvixAppSharedScene.xhs, OrvixAppSharedMediaType.Image, "i"), Done, E)),
            'P', "openShareToXHS", "SS", ["e", "{\"campaignType\":0,\"title\":\"t\",\"description\":\"d\",\"mediaType\":1,\"shareScene\":5,\"image\":\"i\"}"],
            Slots: S("appshareSuccessDelegate", "appshareFailureDelegate")),
        new("openShareToFacebook", V(o => o.openShareToFacebook("e", new OrvixOverseaSahreData("p.png"), Done, E)), 'P', "openShareToFacebook", "SS", ["e", "{\"imgPath\":\"p.png\"}"],
            Slots: S("appshareSuccessDelegate", "appshareFailureDelegate")),
        new("openShareToInstagram", V(o => o.openShareToInstagram("e", new OrvixOverseaSahreData("p.png"), Done, E)), 'P', "openShareToInstagram", "SS", ["e", "{\"imgPath\":\"p.png\"}"],
            Slots: S("appshareSuccessDelegate", "appshareFailureDelegate")),
        new("openShareToLine", V(o => o.openShareToLine("e", new OrvixOverseaSahreData("p.png"), Done, E)), 'P', "openShareToLine", "SS", ["e", "{\"imgPath\":\"p.png\"}"],
            Slots: S("appshareSuccessDelegate", "appshareFailureDelegate")),
        new("getSharedCampaignInfo", o => o.getSharedCampaignInfo()?.name, 'P', "getSharedCampaignInfo", Result: 'S',
            Returns: "{\"campaignType\":0,\"name\":\"春\",\"startTime\":9007199254740993,\"endTime\":2}", Expected: "春"),
        new("getInvitedCampaignInfo", o => o.getInvitedCampaignInfo()?.campaignType, 'P', "getInvitedCampaignInfo", Result: 'S', Returns: null, Expected: OrvixAppSharedCampaignType.invite),
        new("fetchInviteBonusList", V(o => o.fetchInviteBonusList(D<List<OrvixInviteBonusCategory>>(), E)), 'P', "fetchInviteBonusList",
            Slots: S("fetchInviteBonusListSuccessDelegate", "fetchInviteBonusListFailureDelegate")),
        new("acceptInviteBonus", V(o => o.acceptInviteBonus("i1", "k1", Done, E)), 'P', "acceptInviteBonus", "SS", ["i1", "k1"],
            Slots: S("acceptInviteBonusSuccessDelegate", "acceptInviteBonusFailureDelegate")),

        // Social groups, rating, customer service and surveys.
        new("jumpSocialApp", V(o => o.jumpSocialApp("qq")), 'P', "jumpSocialApp", "S", ["qq"]),
        new("getGroupQRCode", o => o.getGroupQRCode(), 'P', "getGroupQRCode", Result: 'S', Returns: "qr", Expected: "qr"),
        new("openJoinChatGroup", o => o.openJoinChatGroup(), 'P', "openJoinChatGroup", Result: 'Z', Returns: true, Expected: true),
        new("openJoinWhatsappChatting", o => o.openJoinWhatsappChatting(), 'P', "openJoinWhatsappChatting", Result: 'Z', Returns: false, Expected: false),
        new("openRatingView", o => o.openRatingView(), 'P', "openRatingView", Result: 'Z', Returns: true, Expected: true),
        new("openRate()", o => o.openRate(), 'P', "openRating", Result: 'Z', Returns: true, Expected: true),
        new("openRate(shop)", o => o.openRate("taptap"), 'P', "openRating", "S", ["taptap"], 'Z', true, true),
        new("launchCustomer", V(o => o.launchCustomer()), 'P', "launchCustomer"),
        new("launchCustomerWithTransitPage", V(o => o.launchCustomerWithTransitPage("faq", "a@b.cn")), 'P', "launchCustomerWithTransitPage", "SS", ["faq", "a@b.cn"]),
        new("setCustomerUnreadMessageListener", V(o => o.setCustomerUnreadMessageListener(D<Dictionary<string, int>>())), 'P', "setCustomerUnreadMessageListener",
            Through: "set unread message updated listener"),
        new("setOnQuestionnaireListener", V(o => o.setOnQuestionnaireListener(D<SurveyInfo>(), Done)), 'P', "setOnQuestionnaireListener",
            Slots: S("questionnaireStartDelegate", "questionnaireEndDelegate")),
        new("openQuestionnairePage", o => o.openQuestionnairePage(), 'P', "openQuestionnairePage", Result: 'Z', Returns: true, Expected: true),
        new("getCompleteSurveyList", V(o => o.getCompleteSurveyList(D<List<SurveyCompleteInfo>>(), E)), 'P', "getCompleteSurveyList",
            Slots: S("getSurveyCompleteListSuccessDelegate", "getSurveyCompleteListFailedDelegate")),

        // Ranking and cloud save.
        new("fetchRanking", V(o => o.fetchRanking("u1", 2, 20, D<OrvixSDKRanking>(), E)), 'P', "fetchRanking", "SII", ["u1", 2, 20],
            Slots: S("fetchRankingSuccessDelegate", "fetchRankingFailedDelegate")),
        new("saveCloudCache", V(o => o.saveCloudCache("u1", 9_007_199_254_740_993L, "{}", Done, E)), 'P', "saveCloudFile", "SJS", ["u1", 9_007_199_254_740_993L, "{}"],
            Slots: S("saveCloudCacheSuccessDelegate", "saveCloudCacheFailedDelegate")),
        new("getCloudCache", V(o => o.getCloudCache("u1", D<OrvixSDKCloudCache>(), E)), 'P', "getCloudFile", "S", ["u1"], Slots: S("getCloudCacheSuccessDelegate", "getCloudCacheFailedDelegate")),

        // Device, application and SDK information; permissions.
        new("getDeviceInfo", o => o.getDeviceInfo(), 'P', "getDeviceInfo", Result: 'S', Returns: "{}", Expected: "{}"),
        new("getAppDistributor", o => o.getAppDistributor(), 'P', "getAppDistributor", Result: 'S', Returns: "official", Expected: "official"),
        new("getPuid", o => o.getPuid(), 'P', "getPuid", Result: 'S', Returns: null, Expected: null),
        new("getRegion", o => o.getRegion(), 'P', "getRegion", Result: 'S', Returns: "CN", Expected: "CN"),
        new("getPackageVersionCode", o => o.getPackageVersionCode(), 'P', "getVersionCode", Result: 'S', Returns: "10203", Expected: "10203"),
        new("getCgi", o => o.getCgi(), 'P', "getCgi", Result: 'S', Returns: "cgi", Expected: "cgi"),
        new("getGameVersion", o => o.getGameVersion(), 'P', "getVersion", Result: 'S', Returns: "1.2.3", Expected: "1.2.3"),
        new("getTimeStamp", o => o.getTimeStamp(), 'P', "getTimeStamp", Result: 'S', Returns: "1700000000000", Expected: "1700000000000"),
        new("getAppSignMD5", o => o.getAppSignMD5(), 'P', "getAppSignMD5", Result: 'S', Returns: "md5", Expected: "md5"),
        new("getAppSignSHA1", o => o.getAppSignSHA1(), 'P', "getAppSignSHA1", Result: 'S', Returns: "sha1", Expected: "sha1"),
        new("getAppSignSHA256", o => o.getAppSignSHA256(), 'P', "getAppSignSHA256", Result: 'S', Returns: "sha256", Expected: "sha256"),
        new("isDebugApp", o => o.isDebugApp(), 'P', "isDebugApp", Result: 'Z', Returns: true, Expected: true),
        new("getCpParams", o => o.getCpParams()?.Count, 'P', "getCpParams", Result: 'S', Returns: null, Expected: 0),
        new("getSDKInfo", o => o.getSDKInfo()?["v"], 'P', "getSDKInfoByJson", Result: 'S', Returns: "{\"v\":9007199254740993}", Expected: 9_007_199_254_740_993L),
        new("fetchIPv4Info", V(o => o.fetchIPv4Info(D<OrvixIPv4Info>(), E)), 'P', "fetchIPv4Info", Slots: S("fetchIPv4InfoSuccessDelegate", "fetchIPv4InfoFailureDelegate")),
        new("requestPermission", V(o => o.requestPermission([new("相机", "android.permission.CAMERA"), new("麦克风", "android.permission.RECORD_AUDIO")], Done, Done)),
            'P', "requestPermission", "R", [new object?[] { ("相机", "android.permission.CAMERA"), ("麦克风", "android.permission.RECORD_AUDIO") }],
            Slots: S("finishRequestPermissionDelegate", "cancelRequestPermissionDelegate")),

        // No effect on this platform.
        new("showRealNameView(success, failed)", V(o => o.showRealNameView(D<string>(), D<string>()))),
        new("callRealNameUI", V(o => o.callRealNameUI(true, D<string>(), D<string>(), E))),
        new("realNameRecharge", V(o => o.realNameRecharge(6, D<string>(), D<string>(), E))),
        new("showLoginUI", V(o => o.showLoginUI(D<LoginSuccessResult>(), E))),
        new("autoLoginTouristWithUI", V(o => o.autoLoginTouristWithUI(D<LoginSuccessResult>(), E))),
        new("showGuidPageView(success)", V(o => o.showGuidPageView(D<string>()))),
        new("showLinkAccountView", V(o => o.showLinkAccountView(Done))),
        new("showSwitchAccountView", V(o => o.showSwitchAccountView(D<OrvixSdkAccessToken>()))),
        new("showDeleteAccountView", V(o => o.showDeleteAccountView(Done))),
        new("showAccountCenter(four delegates)", V(o => o.showAccountCenter(Done, Done, D<OrvixSdkAccessToken>(), D<string>()))),
        new("showLinkedAfterPurchaseView", V(o => o.showLinkedAfterPurchaseView())),
        new("showArchive", V(o => o.showArchive(new() { ["k"] = 1L }))),
        new("bindAccounts", V(o => o.bindAccounts(new() { [1] = "x" }, D<string>(), E))),
        new("initPushSDK", V(o => o.initPushSDK("c", "a", "s", true, "h", "p", D<string>(), D<string>()))),
        new("addLocalNotification", o => o.addLocalNotification(new OrvixSDKLocalMsg("t", "c", "2026-01-01", "08", "00")), Expected: true),
    ];

    /// <summary>The rows as theory data.</summary>
    public static IEnumerable<object[]> All => Rows.Select(r => new object[] { r });

    /// <summary>
    /// Keeps the rows with a class tag, so a theory about the Java call gets only operations that
    /// make one. Left out are those that just fill a slot, such as fetchPaidAmount and
    /// setRewardedVideoListener, then setAdvertisingIngameParamsUpdatedListener, which has Through
    /// but no class, and the whole block without effect on this platform. That block includes
    /// addLocalNotification, which still returns true, so of the two lists only All covers that
    /// answer. A new row joins this list by giving Class. Each row is wrapped in an object array of
    /// one element because xUnit passes theory data as argument arrays.
    /// </summary>
    public static IEnumerable<object[]> WithCall => Rows.Where(r => r.Class is not null).Select(r => new object[] { r });

    /// <summary>A listener of all three ad kinds that does nothing.</summary>
    private sealed class AdListener : OrvixRewardedVideoListener, OrvixInterstitialAdListener, OrvixNativeAdListener
    {
        /// <summary>
        /// One class implements all three interfaces so that the three listener rows can each pass
        /// a new AdListener; the parameter type of the operation decides which interface the bridge
        /// sees, and the row's slot name says where the listener must land: rewardedVideoListener,
        /// interstitialAdListener or nativeAdListener. The bodies stay empty because those rows
        /// check the registration and not the delivery of ad events.
        /// </summary>
        public void onRewardedVideoStarted(string? gameEntry, OrvixAdInfo? adInfo) { }
        /// <summary>
        /// The one callback here that reports a failure: it carries an error code and a message,
        /// which may be null, in place of the ad info that the other rewarded-video callbacks
        /// receive.
        /// </summary>
        public void onRewardedVideoPlaybackError(string? gameEntry, int errorCode, string? msg) { }
        public void onRewardedVideoClicked(string? gameEntry, OrvixAdInfo? adInfo) { }
        public void onRewardedVideoClosed(string? gameEntry, OrvixAdInfo? adInfo) { }
        public void onRewardedVideoCompleted(string? gameEntry, OrvixAdInfo? adInfo) { }
        /// <summary>
        /// The interstitial callbacks have names of their own, so no method in this class has to
        /// serve two interfaces. Like the rewarded-video ones, they accept a null entry and null ad
        /// info.
        /// </summary>
        public void onInterstitialShown(string? gameEntry, OrvixAdInfo? adInfo) { }
        public void onInterstitialClicked(string? gameEntry, OrvixAdInfo? adInfo) { }
        public void onInterstitialDismissed(string? gameEntry, OrvixAdInfo? adInfo) { }
        /// <summary>
        /// Native-ad callbacks receive the game entry alone, without ad info. The signatures must
        /// match OrvixNativeAdListener exactly, since C# ties a public method to an interface
        /// member by name and parameter types.
        /// </summary>
        public void onNativeAdDidShown(string? gameEntry) { }
        public void onNativeAdDismissed(string? gameEntry) { }
        public void onNativeAdClicked(string? gameEntry) { }
    }
}
