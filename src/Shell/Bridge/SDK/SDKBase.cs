namespace Bridge;

/// <summary>
/// One platform's SDK adapter: the player's identity values, initialisation and login, custom events
/// and the announcement. Exactly one is current (<c>SDK.Current</c>).
/// </summary>
public abstract class SDKBase
{
    /// <summary>Preference key of the login GUID, for the game.</summary>
    public const string Prefs_LoginGUID = "LoginGUID";

    /// <summary>Raised when the native side reports that the player logged out.</summary>
    public event Action? Event_Logout;

    public SDKNotice? Notice { get; protected set; }
    public bool IsNoticeLoadOver { get; protected set; }

    public abstract string? Pn { get; protected set; }
    public abstract string? Os { get; protected set; }
    public abstract string? Uid { get; protected set; }
    public abstract string? Puid { get; protected set; }
    public abstract string? PnVersion { get; protected set; }
    public abstract int VersionCode { get; protected set; }
    public abstract string? Distributor { get; protected set; }
    public abstract string? Cgi { get; protected set; }
    public abstract string? Channel { get; protected set; }
    public abstract string? SessionToken { get; protected set; }
    public abstract string? LoginGUID { get; protected set; }

    /// <summary>Initialises and logs in; the outcome arrives later through one of the two delegates.</summary>
    public abstract void Init(Action? successAction, Action<string>? failedAction);

    /// <summary>A login once the SDK is initialised; same contract as <see cref="Init"/>.</summary>
    public abstract void Relogin(Action? successAction, Action<string>? failedAction);

    public virtual void LogCustomEvent(string evName, Dictionary<string, object>? eventArgs) { }

    /// <summary>What the platform does after a failed initialisation; the boot stops after it unless the platform shows <see cref="IsShowingSDKInitFailed"/>.</summary>
    public virtual void ProcessSDKInitFailed() { }

    /// <summary>
    /// True while the platform's failure message waits for the player; the boot waits with it and, when
    /// the player retries, waits for the new outcome. The base shows nothing, so the boot stops.
    /// </summary>
    public virtual bool IsShowingSDKInitFailed => false;

    /// <summary>
    /// True while the native SDK's own views (its guide page, its login) may be up over the game's first
    /// screens, from the initialisation that opens them to the login that ends them. The base shows none.
    /// </summary>
    internal virtual bool IsShowingOwnScreens => false;

    /// <summary>Starts the announcement query; it must end by setting <see cref="IsNoticeLoadOver"/>.</summary>
    public virtual void TryLoadNotice()
    {
        Notice = null;
        IsNoticeLoadOver = true;
    }

    /// <summary>True when the announcement must stop the boot.</summary>
    public virtual bool IsNoticeStuckGameContinue() => false;

    public void CallEvent_Logout() => Event_Logout?.Invoke();

    /// <summary>A custom event also goes to analytics once the boot has initialised it.</summary>
    protected static void SendToAnalytics(string evName, Dictionary<string, object>? eventArgs)
    {
        if (TallixSDK.Instance.ISEverCallInit) TallixSDK.Instance.SendEvent(evName, eventArgs);
    }
}
