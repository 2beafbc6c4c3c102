using Bridge;

namespace Shell.Tests.Support;

/// <summary>An SDK adapter whose identity values the test chooses; initialisation succeeds at once.</summary>
public sealed class IdentitySdk : StubSdk
{
    public static string? GameId, PackageName, System, DevicePlayer, PackageVersion, AppDistributor;

    /// <summary>Custom events sent through the adapter, by name, in order.</summary>
    public static readonly List<string> Events = new();

    /// <summary>Installs the adapter with these identity values and initialises the facade.</summary>
    public static void Install(string? cgi, string? pnVersion = "3", string? distributor = null)
    {
        GameId = cgi;
        PackageName = "com.quorl.stormkins";
        System = "android";
        DevicePlayer = "puid-7";
        PackageVersion = pnVersion;
        AppDistributor = distributor;
        Events.Clear();
        BuildSettings.Current.SdkAdapter = typeof(IdentitySdk).FullName!;
        SDK.Init();
    }

    public override void Init(Action? successAction, Action<string>? failedAction)
    {
        Cgi = GameId;
        Pn = PackageName;
        Os = System;
        Puid = DevicePlayer;
        PnVersion = PackageVersion;
        Distributor = AppDistributor;
        Channel = AppDistributor;
        Uid = "uid-1";
        SessionToken = "session-token-never-logged";
        VersionCode = 10203;
        successAction?.Invoke();
    }

    public override void LogCustomEvent(string evName, Dictionary<string, object>? eventArgs) => Events.Add(evName);
}
