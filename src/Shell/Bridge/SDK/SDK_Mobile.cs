using System.Collections;
using System.Globalization;
using Bridge.Logger;
using OrvixNS;
using Stormkins.Engine;
using Stormkins.Engine.Java;
using Stormkins.Engine.Tasks;

namespace Bridge;

/// <summary>
/// What the device adapters share: initialisation and login through the native SDK's guide page, its
/// <c>init</c> and its login view, learnt of through the UI events the native side sends. The platforms
/// differ only in <see cref="Os"/> and the tag of their log lines.
/// </summary>
public abstract class SDK_Mobile : SDKStoredIdentity
{
    // The pending outcome of the last Init or Relogin; never cleared, so every later report reaches them again.
    private Action? initSuccessCb;
    private Action<string>? initFailedCb;

    private SDKInitFailedMessage? failedMessage;

    // From the call that opens the guide page or the login view to the login's success or an error.
    private bool showingOwnScreens;

    internal override bool IsShowingOwnScreens => showingOwnScreens;

    /// <summary>The value <c>Init</c> gives <see cref="Os"/>: "android" or "ios".</summary>
    protected abstract string Platform { get; }

    /// <summary>The header of the adapter's log lines.</summary>
    protected abstract string Tag { get; }

    private static OrvixSdk Native => OrvixSdk.getInstance();

    public override void Init(Action? successAction, Action<string>? failedAction)
    {
        initSuccessCb = successAction;
        initFailedCb = failedAction;
        CallNative(() =>
        {
            Native.isDebugApp();
            SetSDKListener();
            var config = ProjectSettings.Config;
            Cgi = config.GameName;
            Pn = config.GetPackName();
            Os = Platform;
            VersionCode = config.GameVersion_L * 10000 + config.GameVersion_M * 100 + config.GameVersion_R;
            showingOwnScreens = true;
            Native.showGuidPageView();
        });
    }

    /// <summary>Registers the handler of the native side's UI events, replacing any earlier one.</summary>
    public void SetSDKListener() => Native.setUIListener(OnUIEvent);

    public override void Relogin(Action? successAction, Action<string>? failedAction)
    {
        initSuccessCb = successAction;
        initFailedCb = failedAction;
        CallNative(() =>
        {
            showingOwnScreens = true;
            Native.showLoginView();
        });
    }

    /// <summary>
    /// To the native SDK, and to analytics as in the editor. A native failure is logged: an event that
    /// cannot be sent must not stop the boot that sends it.
    /// </summary>
    public override void LogCustomEvent(string evName, Dictionary<string, object>? eventArgs)
    {
        try
        {
            Native.logCustomEvent(evName, eventArgs?.ToDictionary(kv => kv.Key, kv => (object?)kv.Value));
        }
        catch (JavaException ex)
        {
            Log.Error(Tag, $"the custom event \"{evName}\" did not reach the native SDK: {ex.Message}");
        }
        SendToAnalytics(evName, eventArgs);
    }

    /// <summary>True while the failure message of the SDK's initialisation waits for "重试" or "退出".</summary>
    public override bool IsShowingSDKInitFailed => failedMessage is { IsShowing: true };

    /// <summary>
    /// Shows what went wrong instead of leaving the player at an empty screen: "重试" runs the SDK's
    /// initialisation again (the boot goes on when it succeeds), "退出" ends the game.
    /// </summary>
    public override void ProcessSDKInitFailed()
    {
        failedMessage ??= new SDKInitFailedMessage();
        failedMessage.Show(onRetry: SDK.ReInit, onQuit: () => App.Current.QuitGame());
    }

    private void OnUIEvent(string? callbackType)
    {
        switch (callbackType)
        {
            case "GuidAgree":
                Log.Info(Tag, "引导页点击同意");
                OnGuideAgreed();
                break;
            case "LoginSuccess":
                Log.Info(Tag, "登录成功");
                showingOwnScreens = false;
                OnLoginSuccess();
                break;
            case "Logout":
                Log.Info(Tag, "登出成功");
                CallEvent_Logout();
                break;
            case "Addiction":
                Log.Info(Tag, "防沉迷不在游戏时间内");
                App.Current.QuitGame();
                break;
            case "AddictionNormal":
                Log.Info(Tag, "防沉迷在游戏时间内");
                break;
            case "LinkSuccessful":
                Log.Info(Tag, "绑定账号成功");
                break;
            case "Error":
                showingOwnScreens = false;
                initFailedCb?.Invoke("");
                break;
        }
    }

    private void OnGuideAgreed()
    {
        CallNative(() =>
        {
            Puid = Native.getPuid();
            LoginGUID = Puid;
            var distributor = Native.getAppDistributor();
            Distributor = distributor;
            Channel = distributor;
            var wait = new InitWait();
            Native.init(
                _ => { if (wait.Answer()) CallNative(() => Native.showLoginView()); },
                error => { if (wait.Answer()) initFailedCb?.Invoke(error?.ToString() ?? ""); });
            LimitTime(wait);
        });
    }

    /// <summary>One call of the native <c>init</c>: answered, or given up on when it took too long.</summary>
    private sealed class InitWait
    {
        public bool Answered { get; private set; }
        public bool GivenUp { get; private set; }

        /// <summary>Whether the answer still counts (it does not after the time limit).</summary>
        public bool Answer()
        {
            Answered = true;
            return !GivenUp;
        }

        public void GiveUp() => GivenUp = true;
    }

    /// <summary>
    /// The native <c>init</c> shows nothing to the player, so an SDK that never answers it would leave the
    /// boot on the splash for ever: past the build settings' limit the start counts as failed and the
    /// player is asked to retry. The guide page and the login view wait for the player and are not timed.
    /// </summary>
    private void LimitTime(InitWait wait)
    {
        var seconds = BuildSettings.Current.SdkStartTimeLimitSeconds;
        if (seconds > 0 && !wait.Answered) World.Current.Tasks.Start(null, GiveUpAfter(seconds, wait));
    }

    private IEnumerator GiveUpAfter(double seconds, InitWait wait)
    {
        yield return Wait.RealSeconds(seconds);
        if (wait.Answered) yield break;
        wait.GiveUp();
        var text = $"the native SDK did not answer init within {seconds.ToString(CultureInfo.InvariantCulture)} s";
        Log.Error(Tag, text);
        initFailedCb?.Invoke(text);
    }

    private void OnLoginSuccess()
    {
        var loggedIn = false;
        CallNative(() =>
        {
            var token = Native.currentAccessToken();
            if (token is null) return;
            Uid = token.accountID;
            SessionToken = token.sessionToken;
            Log.Info(Tag, "accountId = " + Uid);
            PnVersion = Native.getPackageVersionCode();
            loggedIn = true;
        });
        if (loggedIn) initSuccessCb?.Invoke();
    }

    /// <summary>
    /// A call into the native SDK that throws, or whose answer cannot be read, reports a failed
    /// initialisation, as its failure message would: otherwise the boot would wait for an outcome that
    /// never comes. Only a Java exception's own text is logged: a reading error quotes the text it read,
    /// and the access token carries the session token.
    /// </summary>
    private void CallNative(Action calls)
    {
        try
        {
            calls();
        }
        catch (JavaException ex)
        {
            Log.Error(Tag, "the native SDK failed: " + ex.Message);
            initFailedCb?.Invoke(ex.Message);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            var text = $"the native SDK's answer cannot be read ({ex.GetType().Name})";
            Log.Error(Tag, text);
            initFailedCb?.Invoke(text);
        }
    }
}
