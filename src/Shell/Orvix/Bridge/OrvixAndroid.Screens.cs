/*
 * Starts the native SDK and opens the screens it draws itself. Both init forms store their
 * delegates in the same two slots and then meet in CallInit, which differs from the shared Call
 * helper only in logging around its steps. The screen methods are plain calls on the account UI
 * class and return without a result. What the user does there can reach the game only through
 * listeners, which are stored before the native side is told to report.
 */
using Stormkins.Engine.Logging;
using M = OrvixNS.OrvixCallbackManager;

namespace OrvixNS;

// Initialisation and the screens the SDK draws itself.
public partial class OrvixAndroid
{
    public override void init(Action<InitSuccessResult>? success, Action<OrvixSDKError?>? failed)
    {
        EngineLog.Info("static OrvixAndroid init");
        M.initSuccessDelegate = success;
        M.initFailedDelegate = failed;
        // Makes the same one-argument Java call as the other form, with null in the version's
        // place.
        CallInit(null);
    }

    public override void init(string? gameContentVersion, Action<InitSuccessResult>? success, Action<OrvixSDKError?>? failed)
    {
        EngineLog.Info("static OrvixAndroid init with gameContentVersion");
        M.initSuccessDelegate = success;
        M.initFailedDelegate = failed;
        CallInit(gameContentVersion);
    }

    /// <summary>The one "init" call of both forms, logging its three steps (the last only when the call returned).</summary>
    private static void CallInit(string? gameContentVersion)
    {
        EngineLog.Info("static OrvixAndroid _init -1");
        // A handle for this call alone; the one kept in sdkClass is not touched.
        var cls = new Stormkins.Engine.Java.JavaClass(P);
        try
        {
            EngineLog.Info("static OrvixAndroid _init -2");
            cls.CallStatic("init", gameContentVersion);
        }
        finally
        {
            // Runs on failure too, and the exception then goes on to the caller of init.
            cls.Release();
        }
        EngineLog.Info("static OrvixAndroid _init -3");
    }

    public override void setUIListener(Action<string>? callbackType)
    {
        M.callbackTypeDelegate = callbackType;
        // Only asks the native side to start reporting; the delegate itself never crosses to Java.
        Call(U, "setUIListener");
    }

    public override void showGuidPageView() => Call(U, "showGuidPageView");
    public override void showRealNameView() => Call(U, "showRealNameView");
    public override void showLoginView() => Call(U, "showLoginView");
    public override void showAccountCenter() => Call(U, "showAccountCenter");
    public override void loginPopView() => Call(U, "loginPopView");
    public override void showLoggedConfigView() => Call(U, "showLoggedConfigView");
    public override void showBindMobileUI() => Call(U, "showBindMobileUI");
    public override void showBindEmailUI() => Call(U, "showBindEmailUI");

    public override void setLoggedConfigListener(Action<bool>? showCallback)
    {
        M.loggedConfigShowDelegate = showCallback;
        // Goes to the plugin class, although the screen it reports on is opened through the
        // account UI class.
        Call(P, "setLoggedConfigListener");
    }

    public override void setLanguage(string? language) => Call(P, "setLanguage", language);
    public override void openNoticeDialog() => Call(P, "openNoticeDialog");

    /// <summary>
    /// Makes no Java call: storing the delegate is the whole registration, and passing null clears
    /// it.
    /// </summary>
    public override void setPackageUpdatedListener(Action? success) => M.packageUpdatedSuccessDelegate = success;
}
