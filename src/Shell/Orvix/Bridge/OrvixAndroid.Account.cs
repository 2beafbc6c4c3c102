/*
 * Passes account operations to the Java side by method name: login, logout, session tokens,
 * account linking and the user's region. Where an operation takes callbacks, it first stores them
 * in static fields of OrvixCallbackManager and then makes the call, so an answer that arrives
 * while the call is still running finds its delegates. Each of these operations has its own pair
 * of fields, so different operations can overlap, but repeating one replaces the pair of its
 * earlier call. The token read and the tourist check use no delegates and return their answer
 * directly.
 */
using Stormkins.Engine.Logging;
using M = OrvixNS.OrvixCallbackManager;

namespace OrvixNS;

// Accounts: login, tokens and linking.
public partial class OrvixAndroid
{
    /// <summary>
    /// Both fields are overwritten even when an argument is null, so passing null drops the
    /// delegate of an earlier login instead of keeping it.
    /// </summary>
    public override void login(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.loginSuccessDelegate, M.loginFailedDelegate) = (success, failed);
        Call(P, "login");
    }

    /// <summary>
    /// Only the logout pair is set here; delegates stored by an earlier login stay in place.
    /// </summary>
    public override void logout(Action<string>? success, Action<OrvixSDKError>? failed)
    {
        (M.logoutSuccessDelegate, M.logoutFailedDelegate) = (success, failed);
        Call(P, "logout");
    }

    /// <summary>
    /// Uses a device pair separate from that of login, so the answer must be routed to the fields
    /// of the method that was called.
    /// </summary>
    public override void loginWithDevice(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.loginDeviceSuccessDelegate, M.loginDeviceFailedDelegate) = (success, failed);
        Call(P, "loginWithDevice");
    }

    public override void loginWithWeChat(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.loginWeChatSuccessDelegate, M.loginWeChatFailedDelegate) = (success, failed);
        Call(P, "loginWithWeChat");
    }

    public override void loginWithVisitor(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.loginVisitorSuccessDelegate, M.loginVisitorFailedDelegate) = (success, failed);
        Call(P, "loginWithVisitor");
    }

    /// <summary>
    /// The number is handed on as given, null included; the result reaches the caller only through
    /// the delegates.
    /// </summary>
    public override void fetchMobileAuthCode(string? phoneNumber, Action<FetchSuccessResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.fetchMobileAuthCodeSuccessDelegate, M.fetchMobileAuthCodeFailedDelegate) = (success, failed);
        Call(P, "fetchMobileAuthCode", phoneNumber);
    }

    public override void loginWithMobile(string? phoneNumber, string? code, bool isOneKeyLogin, Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.loginMobileSuccessDelegate, M.loginMobileFailedDelegate) = (success, failed);
        // The arguments are matched by position, so their order and types must follow the Java
        // method: two strings, then the bool.
        Call(P, "loginWithMobile", phoneNumber, code, isOneKeyLogin);
    }

    public override void fetchEmailAuthCode(string? email, Action<FetchSuccessResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.fetchEmailAuthCodeSuccessDelegate, M.fetchEmailAuthCodeFailedDelegate) = (success, failed);
        Call(P, "fetchEmailAuthCode", email);
    }

    public override void loginWithEmail(string? email, string? password, string? code, Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.loginEmailSuccessDelegate, M.loginEmailFailedDelegate) = (success, failed);
        // All three arguments are strings, so a swapped order would still compile; keep it as
        // email, password, code.
        Call(P, "loginWithEmail", email, password, code);
    }

    /// <summary>
    /// Success delivers a string and not a LoginSuccessResult, so a caller that needs a login
    /// result has to log in separately.
    /// </summary>
    public override void resetPasswordWithEmail(string? email, string? password, string? code, Action<string>? success, Action<OrvixSDKError>? failed)
    {
        (M.resetPasswordWithEmailSuccessDelegate, M.resetPasswordWithEmailFailedDelegate) = (success, failed);
        Call(P, "resetPasswordWithEmail", email, password, code);
    }

    // The returned text carries the session token: it is read, never logged.
    public override OrvixSdkAccessToken? currentAccessToken() => RecordFrom<OrvixSdkAccessToken>(CallString(P, "currentAccessToken"));

    /// <summary>
    /// Checks the token the caller supplies; it does not fetch the current one itself.
    /// </summary>
    public override void verifySessionToken(string? token, Action<VerifySuccessResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.verifySessionTokenSuccessDelegate, M.verifySessionTokenFailedDelegate) = (success, failed);
        Call(P, "verifySessionToken", token);
    }

    public override void reLoginFlow(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.reLoginFlowSuccessDelegate, M.reLoginFlowFailedDelegate) = (success, failed);
        Call(P, "reLoginFlow");
    }

    public override bool isAccountOnlyTourist()
    {
        EngineLog.Info("static OrvixAndroid isAccountOnlyTourist");
        // The answer comes back from the call itself, through a different target than the other
        // account calls and under a different Java name.
        return CallBool(U, "isOnlyDevice");
    }

    public override void linkWithGameCenter(Action<OrvixSDKLinkWithGameCenterResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.linkWithGameCenterSuccessDelegate, M.linkWithGameCenterFailedDelegate) = (success, failed);
        // The Java name differs from the C# one and is easily confused with the "linkWithGoogle"
        // used by the next method; the two operations keep separate delegates.
        Call(P, "linkGoogle");
    }

    public override void linkWithGoogle(Action<OrvixSDKLinkWithGoogleResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.linkWithGoogleSuccessDelegate, M.linkWithGoogleFailedDelegate) = (success, failed);
        Call(P, "linkWithGoogle");
    }

    public override void linkWithFacebook(Action<OrvixSDKLinkWithFacebookResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.linkWithFacebookSuccessDelegate, M.linkWithFacebookFailedDelegate) = (success, failed);
        // Java names in the linking group do not follow one pattern: some keep "With" and some
        // drop it, so they cannot be derived from the C# name.
        Call(P, "linkFacebook");
    }

    public override void linkWithWeChat(Action<OrvixSDKLinkWithWeChatResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.linkWithWeChatSuccessDelegate, M.linkWithWeChatFailedDelegate) = (success, failed);
        Call(P, "linkWeChat");
    }

    public override void linkWithEmail(string? email, string? password, string? code, Action<OrvixSDKLinkWithEmailResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.linkWithEmailSuccessDelegate, M.linkWithEmailFailedDelegate) = (success, failed);
        Call(P, "linkEmail", email, password, code);
    }

    public override void linkWithMobile(string? phoneNumber, string? code, Action<OrvixSDKLinkWithMobileResult>? success, Action<OrvixSDKError>? failed)
    {
        (M.linkWithMobileSuccessDelegate, M.linkWithMobileFailedDelegate) = (success, failed);
        Call(P, "linkMobile", phoneNumber, code);
    }

    /// <summary>
    /// The region arrives later through the success delegate, unlike getRegion, which returns its
    /// text at once.
    /// </summary>
    public override void getUserRegion(Action<string>? successCallback, Action<OrvixSDKError>? failedCallback)
    {
        (M.getUserRegionSuccessDelegate, M.getUserRegionFailedDelegate) = (successCallback, failedCallback);
        Call(P, "getUserRegion");
    }
}
