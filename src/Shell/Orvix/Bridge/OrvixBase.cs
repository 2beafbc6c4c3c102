/*
 * Sets the contract between the game and the native SDK, and creates the object that receives the
 * SDK's answers. A platform class derives from OrvixBase, overrides the abstract operations and
 * calls InitCallbackManager during its start-up, before any operation can be answered. From then
 * on a request travels from the game through an override to the native side, and its answer comes
 * back through the callback manager to the stored delegates. Since those slots are class-wide,
 * they are shared by all bridge objects. A new abstract operation must be overridden in each
 * concrete platform class before the program compiles.
 */
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>
/// The bridge to the publisher's native SDK: every operation the game can ask of it, in the order the
/// platforms implement them. An operation stores the caller's result delegates in the callback manager's
/// class-wide slots, calls the native side and returns; the answer arrives later as a message to the
/// callback object "OrvixManager". Getters return the native side's value at once.
/// </summary>
public abstract class OrvixBase
{
    /// <summary>The version of this bridge, only logged.</summary>
    public static readonly string PLUGIN_SDK_VERSION;

    /// <summary>The name of the scene object the native SDK sends every message to.</summary>
    public const string CallbackObjectName = "OrvixManager";

    /// <summary>
    /// An explicit static constructor, so the version is set before the first static method or
    /// field of this class is used or the first bridge object is built. Reading the constant
    /// CallbackObjectName does not trigger it.
    /// </summary>
    static OrvixBase() => PLUGIN_SDK_VERSION = "1.0.0";

    /// <summary>
    /// Creates the callback object with its manager component. When a manager was registered before (one
    /// placed in a scene by hand), the new object keeps no component and a warning says so.
    /// </summary>
    public static void InitCallbackManager()
    {
        EngineLog.Info("InitCallbackManager");
        EngineLog.Info("PluginSDK-version-" + PLUGIN_SDK_VERSION);
        // The name is the address the native side sends to, so changing it here alone would leave
        // the answers without a receiver.
        var callbackObject = new SceneObject(CallbackObjectName);
        callbackObject.AddComponent<OrvixCallbackManager>();
        // Read back from the object instead of relying on AddComponent, because the manager may
        // not have stayed on it.
        var component = callbackObject.GetComponent<OrvixCallbackManager>();
        // Null means the new object kept no component; a different Instance means another manager
        // was registered first. Either case only logs a warning, so start-up goes on and the new
        // object is left in the scene.
        if (component is null || OrvixCallbackManager.Instance != component)
            EngineLog.Warning("It looks like you have the " + nameof(OrvixCallbackManager)
                + " on a scene object in your scene already. Please remove that component from the scene.");
    }

    public abstract void jumpSocialApp(string? jumpType);
    /// <summary>
    /// Null when the native side has no text to give; on Android a Java null comes through
    /// unchanged.
    /// </summary>
    public abstract string? getGroupQRCode();
    /// <summary>
    /// Reads like a yes-or-no query but returns nothing: the answer comes as a string through
    /// success, so it cannot be used directly in a condition.
    /// </summary>
    public abstract void isShowAd(string? cpScene, Action<string>? success, Action<OrvixSDKError>? failure);
    public abstract string? getDeviceInfo();
    /// <summary>
    /// One of three separate time getters, with getTotalOnlineTime and
    /// getPreventionTotalOnlineTime. On Android each calls a Java method of its own, so they should
    /// not be swapped for one another. The unit is not stated in this contract.
    /// </summary>
    public abstract long getOnlineTime();
    /// <summary>
    /// Holds one listener at a time: on Android a second call overwrites the first delegate, so
    /// several interested parties need one delegate that passes the value on.
    /// </summary>
    public abstract void setUIListener(Action<string>? callbackType);
    public abstract void showGuidPageView();
    public abstract void showRealNameView();
    public abstract void showLoginView();
    public abstract void showAccountCenter();
    public abstract void loginPopView();
    public abstract void showLoggedConfigView();
    /// <summary>
    /// Here the error given to failed may be null, unlike in most other operations, so a handler
    /// must check it before reading details.
    /// </summary>
    public abstract void init(Action<InitSuccessResult>? success, Action<OrvixSDKError?>? failed);
    /// <summary>
    /// On Android this shares its slots with the shorter form, so whichever init was called last
    /// owns both handlers. A null version gives the same Java call as the shorter form.
    /// </summary>
    public abstract void init(string? gameContentVersion, Action<InitSuccessResult>? success, Action<OrvixSDKError?>? failed);
    /// <summary>
    /// Both delegates take a string, so a failure arrives as text and not as an OrvixSDKError.
    /// </summary>
    public abstract void showRealNameView(Action<string>? success, Action<string>? failed);
    /// <summary>
    /// Has two failure paths: failed receives a string and failederror an OrvixSDKError. A caller
    /// that must continue after any failure has to supply both.
    /// </summary>
    public abstract void callRealNameUI(bool netWorkable, Action<string>? success, Action<string>? failed, Action<OrvixSDKError>? failederror);
    public abstract void realNameRecharge(int amount, Action<string>? success, Action<string>? failed, Action<OrvixSDKError>? failederror);
    public abstract void login(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed);
    public abstract void logout(Action<string>? success, Action<OrvixSDKError>? failed);
    public abstract void loginWithDevice(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed);
    public abstract void loginWithWeChat(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed);
    public abstract void loginWithVisitor(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed);
    public abstract void fetchMobileAuthCode(string? phoneNumber, Action<FetchSuccessResult>? success, Action<OrvixSDKError>? failed);
    /// <summary>
    /// Shares its result type with the other login operations, so one success handler can serve
    /// them all.
    /// </summary>
    public abstract void loginWithMobile(string? phoneNumber, string? code, bool isOneKeyLogin, Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed);
    public abstract void fetchEmailAuthCode(string? email, Action<FetchSuccessResult>? success, Action<OrvixSDKError>? failed);
    public abstract void loginWithEmail(string? email, string? password, string? code, Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed);
    public abstract void resetPasswordWithEmail(string? email, string? password, string? code, Action<string>? success, Action<OrvixSDKError>? failed);
    public abstract void showLoginUI(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed);
    public abstract void autoLoginTouristWithUI(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed);
    /// <summary>
    /// Returned directly, not through a delegate, and may be null, so check it before use.
    /// </summary>
    public abstract OrvixSdkAccessToken? currentAccessToken();
    public abstract void verifySessionToken(string? token, Action<VerifySuccessResult>? success, Action<OrvixSDKError>? failed);
    public abstract void reLoginFlow(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed);
    public abstract void createInviteCode(Action<string>? success, Action<OrvixSDKError>? failed);
    public abstract void fetchInviteeList(Action<List<object?>?>? success, Action<OrvixSDKError>? failed);
    public abstract void uploadInviteCode(string? code, Action<string>? success, Action<OrvixSDKError>? failed);
    public abstract void openPrevention();
    public abstract long getTotalOnlineTime();
    public abstract void fetchIdCardInfo(Action<OrvixSDKIdCardInfo>? success, Action<OrvixSDKError>? failed);
    public abstract void verifyIdCard(string? realName, string? cardNumber, Action<string>? success, Action<OrvixSDKError>? failed);
    /// <summary>
    /// On Android this only stores the delegates and makes no Java call. Calling it does not itself
    /// request an answer, so game flow must not wait for one.
    /// </summary>
    public abstract void fetchPaidAmount(Action<string>? success, Action<OrvixSDKError>? failed);
    public abstract void openRealnamePrevention();
    public abstract long getPreventionTotalOnlineTime();
    /// <summary>
    /// On Android the record is parsed from returned text and is null when that text is null or
    /// empty.
    /// </summary>
    public abstract OrvixSDKRealnameHeartBeat? getRealnameHeartBeat();
    public abstract void queryRealnameInfo(Action<OrvixSDKRealnameInfo>? success, Action<OrvixSDKError>? failed);
    public abstract void realnameAuthentication(string? realname, string? cardNumber, Action<OrvixSDKRealnameInfo>? success, Action<OrvixSDKError>? failed);
    public abstract void fetchPaidAmountMonthly(int amount, Action<OrvixSDKRealnamePaidAmountInfo>? success, Action<OrvixSDKError>? failed);
    /// <summary>
    /// The link operations each have a result type of their own, so a success handler written for
    /// one does not fit another.
    /// </summary>
    public abstract void linkWithGameCenter(Action<OrvixSDKLinkWithGameCenterResult>? success, Action<OrvixSDKError>? failed);
    public abstract void linkWithGoogle(Action<OrvixSDKLinkWithGoogleResult>? success, Action<OrvixSDKError>? failed);
    public abstract void linkWithFacebook(Action<OrvixSDKLinkWithFacebookResult>? success, Action<OrvixSDKError>? failed);
    public abstract void linkWithWeChat(Action<OrvixSDKLinkWithWeChatResult>? success, Action<OrvixSDKError>? failed);
    public abstract void linkWithEmail(string? email, string? password, string? code, Action<OrvixSDKLinkWithEmailResult>? success, Action<OrvixSDKError>? failed);
    public abstract void linkWithMobile(string? phoneNumber, string? code, Action<OrvixSDKLinkWithMobileResult>? success, Action<OrvixSDKError>? failed);
    /// <summary>
    /// A standing listener without a failure delegate, in contrast to
    /// fetchUnconsumedPurchasedItems, which asks once for the same kind of list and can report an
    /// error.
    /// </summary>
    public abstract void setUnconsumedItemUpdatedListener(Action<List<OrvixSDKPurchasedItem>>? unconsumedItemUpdatedListener);
    public abstract void fetchPaymentItemDetails(Action<List<OrvixSDKPaymentItemDetails>>? success, Action<OrvixSDKError>? failed);
    public abstract void fetchUnconsumedPurchasedItems(Action<List<OrvixSDKPurchasedItem>>? success, Action<OrvixSDKError>? failed);
    public abstract void fetchAllPurchasedItems(Action<List<OrvixSDKPurchasedItem>>? success, Action<OrvixSDKError>? failed);
    /// <summary>
    /// Takes no delegates, so the caller is not told the outcome; use the longer form when the next
    /// step depends on it.
    /// </summary>
    public abstract void consumePurchase(string? sdkOrderID);
    public abstract void consumePurchase(string? sdkOrderID, Action<string>? success, Action<OrvixSDKError>? failed);
    /// <summary>
    /// There is no plain success delegate: the first one receives payment details while the payment
    /// is processing, and the second receives the details together with the error. The payment info
    /// is the one argument declared non-null.
    /// </summary>
    public abstract void startPayment(OrvixSDKStartPaymentInfo paymentInfo, Action<OrvixSDKPaymentInfo>? paymentProcessingWithPaymentInfo,
        Action<OrvixSDKPaymentInfo, OrvixSDKError>? paymentFailedWithPaymentInfo);
    public abstract void startLinkagePayment(Dictionary<string, string>? extraData);
    public abstract void setSubscriptionItemUpdatedListener(Action<List<OrvixSDKSubscriptionItem>>? subscriptionItemUpdatedListener);
    /// <summary>
    /// Success carries no items; a caller that needs the restored list has to ask for it
    /// separately.
    /// </summary>
    public abstract void restoreSubscription(Action? success, Action<OrvixSDKError>? failed);
    /// <summary>
    /// Offers no failure delegate, so a caller cannot learn of an error here and should not block
    /// on the answer.
    /// </summary>
    public abstract void fetchAllPurchasedSubscriptionItems(Action<List<OrvixSDKSubscriptionItem>>? success);
    public abstract bool hasSmartAd(string? gameEntry);
    public abstract void showSmartAd(string? gameEntry);
    /// <summary>
    /// Takes a listener object instead of separate delegates. Showing a video returns nothing, so
    /// this is the place in the contract for hearing about it.
    /// </summary>
    public abstract void setRewardedVideoListener(OrvixRewardedVideoListener? listener);
    public abstract bool hasRewardedVideo(string? gameEntry);
    public abstract void showRewardVideoAd(string? gameEntry);
    public abstract void setInterstitialAdListener(OrvixInterstitialAdListener? listener);
    public abstract bool hasInterstitial(string? gameEntry);
    public abstract void showInterstitialAd(string? gameEntry);
    public abstract void showBanner(BannerADPosition position);
    public abstract void dismissBanner();
    public abstract void setNativeAdListener(OrvixNativeAdListener? listener);
    public abstract bool hasNativeAd(string? gameEntry);
    /// <summary>
    /// Takes the same gameEntry as closeNativeAd, so keep the value in order to close the ad later.
    /// </summary>
    public abstract void showNativeAdFixed(string? gameEntry, SDKNavtiveAdPosition positon, float spacing);
    public abstract void closeNativeAd(string? gameEntry);
    public abstract void logPlayerInfo(string? characterName, string? characterID, int characterLevel, string? serverName, string? serverID);
    /// <summary>
    /// Differs from the shorter form only by extraData, whose values must be strings.
    /// </summary>
    public abstract void logPlayerInfo(string? characterName, string? characterID, int characterLevel, string? serverName, string? serverID, Dictionary<string, string>? extraData);
    public abstract void uploadCharacterInfo(string? characterId, string? characterName, string? serverId, string? serverName, Action? success, Action<OrvixSDKError>? failure);
    public abstract void addEventGlobalParams(Dictionary<string, string>? data);
    /// <summary>
    /// Values may be of any type or null, whereas addEventGlobalParams accepts only strings.
    /// </summary>
    public abstract void logCustomEvent(string? eventName, Dictionary<string, object?>? data);
    public abstract void logDetailEvent(string? eventName, Dictionary<string, object?>? data);
    public abstract void logCustomAFEvent(string? eventName, Dictionary<string, object?>? data);
    public abstract void logStartLevel(string? levelName);
    public abstract void logFinishLevel(string? levelName);
    public abstract void logUnlockLevel(string? levelName);
    public abstract void logSkipLevel(string? levelName);
    public abstract void logSkinUsed(string? skinName);
    public abstract void logAdEntrancePresent(string? name);
    public abstract void testLog(string? log);
    /// <summary>
    /// Values may be null in this map and in the advertising one below. The next two listeners
    /// differ: one declares string values as non-null, the other passes objects that may be null.
    /// </summary>
    public abstract void setIngameParamsUpdatedListener(Action<Dictionary<string, string?>>? ingameParamsUpdatedListener);
    public abstract void setAdvertisingIngameParamsUpdatedListener(Action<Dictionary<string, string?>>? ADIngameParamsUpdatedListener);
    public abstract void setAFDataUpdatedListener(Action<Dictionary<string, string>>? afDataUpdatedListener);
    public abstract void setATTDataUpdatedListener(Action<Dictionary<string, object?>>? attDataUpdatedListener);
    public abstract bool openJoinChatGroup();
    public abstract bool openJoinWhatsappChatting();
    public abstract bool openRatingView();
    /// <summary>
    /// On Android both forms reach the Java method "openRating", with no argument here and one
    /// argument in the form below. The result returns at once.
    /// </summary>
    public abstract bool openRate();
    public abstract bool openRate(string? shop);
    public abstract void setOnPushInitCallback(Action<string>? success, Action<OrvixSDKError>? failed);
    public abstract void bindAccounts(Dictionary<int, string>? accountsType, Action<string>? success, Action<OrvixSDKError>? failed);
    public abstract bool addLocalNotification(OrvixSDKLocalMsg? localMsg);
    public abstract string? getAppDistributor();
    public abstract string? getPuid();
    /// <summary>
    /// Answers at once with a string that may be null; getUserRegion instead answers later through
    /// delegates and can report an error.
    /// </summary>
    public abstract string? getRegion();
    public abstract string? getPackageVersionCode();
    public abstract string? getCgi();
    public abstract string? getGameVersion();
    public abstract string? getTimeStamp();
    public abstract void launchCustomer();
    public abstract void launchCustomerWithTransitPage(string? pageType, string? email);
    public abstract void setCustomerUnreadMessageListener(Action<Dictionary<string, int>>? unreadMessageUpdatedListener);
    public abstract bool isUserNotificationEnable();
    public abstract void openSystemNotificationSetting();
    /// <summary>
    /// The contract does not say whether pages start at 0 or 1, and Android forwards both numbers
    /// unchecked.
    /// </summary>
    public abstract void fetchRanking(string? uid, int page, int size, Action<OrvixSDKRanking>? success, Action<OrvixSDKError>? failure);
    /// <summary>
    /// Success carries no value, so the caller must itself remember which version was saved.
    /// </summary>
    public abstract void saveCloudCache(string? uid, long version, string? data, Action? success, Action<OrvixSDKError>? failed);
    public abstract void getCloudCache(string? uid, Action<OrvixSDKCloudCache>? success, Action<OrvixSDKError>? failed);
    public abstract void getRedeem(string? code, Action<string>? success, Action<OrvixSDKError>? failed);
    public abstract void showGuidPageView(Action<string>? success);
    public abstract void showLinkAccountView(Action? success);
    public abstract void showSwitchAccountView(Action<OrvixSdkAccessToken>? success);
    public abstract void showDeleteAccountView(Action? success);
    /// <summary>
    /// The two callbacks report clicks and received messages; neither reports whether the set-up
    /// worked.
    /// </summary>
    public abstract void initPushSDK(string? cgi, string? appid, string? appSecret, bool passThroughEnable, string? logHost, string? logPath,
        Action<string>? clickCallback, Action<string>? receiveMessageCallback);
    public abstract void setPushAlias(string? alias);
    public abstract string? getAppSignMD5();
    public abstract string? getAppSignSHA1();
    public abstract string? getAppSignSHA256();
    /// <summary>
    /// On Android this only fills a slot, so nothing is sent to the native side by registering.
    /// </summary>
    public abstract void setPackageUpdatedListener(Action? success);
    /// <summary>
    /// Unlike the form without arguments, this one reports what happens on the screen, with a
    /// separate delegate for each outcome.
    /// </summary>
    public abstract void showAccountCenter(Action? linkSuccess, Action? deleteSuccess, Action<OrvixSdkAccessToken>? success, Action<string>? userVerify);
    public abstract void showArchive(Dictionary<string, object?>? data);
    public abstract bool isAccountOnlyTourist();
    public abstract void showLinkedAfterPurchaseView();
    public abstract void setLanguage(string? language);
    public abstract void openNoticeDialog();
    /// <summary>
    /// The array is declared non-null, while either delegate may be left out.
    /// </summary>
    public abstract void requestPermission(OrvixPermissionsInfo[] permissionsInfo, Action? finish, Action? cancel);
    public abstract Dictionary<string, object?>? getCpParams();
    /// <summary>
    /// On Android the share operations use one common pair of slots, so handlers belong to the
    /// latest share and not to a particular app.
    /// </summary>
    public abstract void openShareToWechat(string? entrance, OrvixWechatSharedData? sharedData, Action? success, Action<OrvixSDKError>? failure);
    public abstract void openShareToQQ(string? entrance, OrvixQQSharedData? sharedData, Action? success, Action<OrvixSDKError>? failure);
    public abstract void openShareToWeibo(string? entrance, OrvixWeiboSharedData? sharedData, Action? success, Action<OrvixSDKError>? failure);
    public abstract void openShareToXHS(string? entrance, OrvixXHSSharedData? sharedData, Action? success, Action<OrvixSDKError>? failure);
    public abstract void openShareToFacebook(string? entrance, OrvixOverseaSahreData? sharedData, Action? success, Action<OrvixSDKError>? failure);
    public abstract void openShareToInstagram(string? entrance, OrvixOverseaSahreData? sharedData, Action? success, Action<OrvixSDKError>? failure);
    public abstract void openShareToLine(string? entrance, OrvixOverseaSahreData? sharedData, Action? success, Action<OrvixSDKError>? failure);
    /// <summary>
    /// On Android a missing campaign comes back as a placeholder record with zero numbers, and null
    /// only stands for an empty text.
    /// </summary>
    public abstract OrvixAppSharedCampaignInfo? getSharedCampaignInfo();
    public abstract OrvixAppSharedCampaignInfo? getInvitedCampaignInfo();
    public abstract Dictionary<string, object?>? getSDKInfo();
    public abstract void fetchInviteBonusList(Action<List<OrvixInviteBonusCategory>>? success, Action<OrvixSDKError>? failure);
    public abstract void acceptInviteBonus(string? inviteId, string? pkey, Action? success, Action<OrvixSDKError>? failure);
    public abstract void fetchIPv4Info(Action<OrvixIPv4Info>? success, Action<OrvixSDKError>? failure);
    public abstract void startAttribute(bool enableImeI);
    public abstract bool isDebugApp();
    public abstract void logTovrenEvent(string? eventName, Dictionary<string, object?>? eventParams);
    public abstract void setTovrenGlobalProperties(Dictionary<string, object?>? properties);
    public abstract void tovrenUserSet(Dictionary<string, object?>? peoperties);
    public abstract void tovrenUserSetOnce(Dictionary<string, object?>? properties);
    /// <summary>
    /// Start receives the survey's details and end receives nothing, so a handler that needs them
    /// at the end must keep them from the start.
    /// </summary>
    public abstract void setOnQuestionnaireListener(Action<SurveyInfo>? start, Action? end);
    public abstract bool openQuestionnairePage();
    public abstract void getCompleteSurveyList(Action<List<SurveyCompleteInfo>>? successCallback, Action<OrvixSDKError>? failedCallback);
    public abstract void setLoggedConfigListener(Action<bool>? showCallback);
    public abstract void showBindMobileUI();
    public abstract void showBindEmailUI();
    public abstract void getUserRegion(Action<string>? successCallback, Action<OrvixSDKError>? failedCallback);
}
