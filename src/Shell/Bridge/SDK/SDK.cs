using Bridge.Logger;
using Stormkins.Engine.Hosting;

namespace Bridge;

/// <summary>
/// The SDK facade: the player's identity values (read from the current adapter) and the two
/// initialisation flags the boot waits on. The adapter it installs is a build setting.
/// </summary>
public class SDK : SingletonAdapter<SDK, SDKBase>
{
    private const string Tag = "SDKManager";

    public static bool IsSDKInitOver { get; private set; }
    public static bool IsSDKInitSuccess { get; private set; }
    static SDK() => ClassWideState.Register(typeof(SDK), ResetFlags);

    public static string? Pn => Current.Pn;
    public static string? Os => Current.Os;
    public static string? Uid => Current.Uid;
    public static string? Puid => Current.Puid;
    public static string? PnVersion => Current.PnVersion;
    public static int VersionCode => Current.VersionCode;
    public static string? Distributor => Current.Distributor;
    public static string? Cgi => Current.Cgi;
    public static string? SessionToken => Current.SessionToken;
    public static string? LoginGUID => Current.LoginGUID;

    /// <summary>Installs the adapter named by the build settings.</summary>
    public override void SetAdapter()
    {
        var name = BuildSettings.Current.SdkAdapter;
        var type = ResolveAdapterType(name)
            ?? throw new InvalidOperationException($"the build settings name SDK adapter '{name}', which this build does not have");
        m_Instnace = (SDKBase)Activator.CreateInstance(type)!;
    }

    public override void InitAdapter()
    {
        IsSDKInitOver = false;
        IsSDKInitSuccess = false;
        m_Instnace!.Init(OnSDKInitSuccess, OnSDKInitFailed);
    }

    /// <summary>Forgets the outcome; the native SDK is not told. For the game.</summary>
    public void Logout()
    {
        IsSDKInitOver = false;
        IsSDKInitSuccess = false;
    }

    /// <summary>Initialises the adapter again; the flags keep the last outcome until the new one arrives.</summary>
    public void Relogin() => m_Instnace!.Init(OnSDKReloginSuccess, OnSDKReloginFailed);

    public void OnSDKInitSuccess()
    {
        IsSDKInitOver = true;
        IsSDKInitSuccess = true;
        Log.Info(Tag, "init sdk success.");
    }

    public void OnSDKInitFailed(string errorMsg)
    {
        IsSDKInitOver = true;
        IsSDKInitSuccess = false;
        Log.Error(Tag, "init sdk failed, error - " + errorMsg);
    }

    public void OnSDKReloginSuccess()
    {
        IsSDKInitOver = true;
        IsSDKInitSuccess = true;
        Log.Info(Tag, "sdk relogin success.");
    }

    public void OnSDKReloginFailed(string errorMsg)
    {
        IsSDKInitOver = true;
        IsSDKInitSuccess = false;
        Log.Error(Tag, "sdk relogin failed, error - " + errorMsg);
    }

    /// <summary>
    /// The adapter type a settings name stands for: a short name is an adapter of this build ("SDK_Empty",
    /// "SDK_Android", "SDK_iOS"); a full type name may name one from another loaded assembly.
    /// Null when there is no such adapter.
    /// </summary>
    public static Type? ResolveAdapterType(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var type = name.Contains('.')
            ? AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(name, throwOnError: false)).FirstOrDefault(t => t is not null)
            : typeof(SDK).Assembly.GetType(typeof(SDK).Namespace + "." + name, throwOnError: false);
        return type is { IsAbstract: false } && typeof(SDKBase).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null
            ? type
            : null;
    }

    internal static void ResetFlags()
    {
        IsSDKInitOver = false;
        IsSDKInitSuccess = false;
    }
}
