/*
 * Overrides operations with empty bodies, so shared code can call them on Android without a
 * platform check. The delegates passed in are dropped, so a caller must not wait for success,
 * failure or cancellation before going on. Only the local notification method has a result, and
 * that is a constant.
 */
namespace OrvixNS;

// Operations with no effect on this platform: no call, no stored delegate, never an answer.
public partial class OrvixAndroid
{
    public override void showRealNameView(Action<string>? success, Action<string>? failed) { }
    public override void callRealNameUI(bool netWorkable, Action<string>? success, Action<string>? failed, Action<OrvixSDKError>? failederror) { }
    public override void realNameRecharge(int amount, Action<string>? success, Action<string>? failed, Action<OrvixSDKError>? failederror) { }
    public override void showLoginUI(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed) { }
    public override void autoLoginTouristWithUI(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed) { }
    public override void showGuidPageView(Action<string>? success) { }
    public override void showLinkAccountView(Action? success) { }
    public override void showSwitchAccountView(Action<OrvixSdkAccessToken>? success) { }
    public override void showDeleteAccountView(Action? success) { }
    /// <summary>
    /// None of the four callbacks runs, so a flow that continues from the account centre needs
    /// another way forward here.
    /// </summary>
    public override void showAccountCenter(Action? linkSuccess, Action? deleteSuccess, Action<OrvixSdkAccessToken>? success, Action<string>? userVerify) { }
    public override void showLinkedAfterPurchaseView() { }
    public override void showArchive(Dictionary<string, object?>? data) { }
    public override void bindAccounts(Dictionary<int, string>? accountsType, Action<string>? success, Action<OrvixSDKError>? failed) { }
    public override void initPushSDK(string? cgi, string? appid, string? appSecret, bool passThroughEnable, string? logHost, string? logPath,
        Action<string>? clickCallback, Action<string>? receiveMessageCallback) { }
    /// <summary>
    /// Returns true for any message, null included; the result does not show that a notification
    /// was scheduled.
    /// </summary>
    public override bool addLocalNotification(OrvixSDKLocalMsg? localMsg) => true;
}
