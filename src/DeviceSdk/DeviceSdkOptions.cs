using Stormkins.Engine.Java;
using Stormkins.Engine.Storage;

namespace Stormkins.DeviceSdk;

/// <summary>How the stand-in of the native SDK is set up: the Java class names it answers under, its timing, seed and state.</summary>
public sealed class DeviceSdkOptions
{
    public string PluginClass { get; set; } = "";
    public string AdClass { get; set; } = "";
    public string AccountUiClass { get; set; } = "";
    public string LifeCycleClass { get; set; } = "";
    public string PushClass { get; set; } = "";
    public string PermissionPurposeClass { get; set; } = "";
    public string MarketingClass { get; set; } = "";

    /// <summary>"android" or "ios": what the device getters report.</summary>
    public string Platform { get; set; } = "android";

    /// <summary>The application's version name and version code, as the package on the phone reports them.</summary>
    public string AppVersion { get; set; } = "1.0.0";
    public string VersionCode { get; set; } = "10000";

    /// <summary>The game's name as players see it (the project configuration's), which the SDK's screens show.</summary>
    public string GameName { get; set; } = "";

    /// <summary>Gets the screens' code and glyphs ready from the start, so the first one opens as quickly as later ones.</summary>
    public bool PrepareScreensAhead { get; set; }

    /// <summary>The distributor (channel) the package was published through.</summary>
    public string Distributor { get; set; } = "orvix_official";

    /// <summary>Milliseconds between a call and its answer message (the answer never comes inside the call, even at 0).</summary>
    public int LatencyMilliseconds { get; set; } = 120;

    /// <summary>Seeds every made-up value: account numbers, codes, rankings, ad load times (order IDs come from the clock).</summary>
    public int Seed { get; set; } = 7301;

    /// <summary>Folder of the phone's state file; empty keeps the state in memory only.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Answers the screens by itself when set; null leaves them waiting for clicks.</summary>
    public DeviceScript? Script { get; set; }

    /// <summary>Length of a rewarded video, in seconds of game time.</summary>
    public double VideoSeconds { get; set; } = 15;

    /// <summary>Seconds an ad takes to load before it is ready (each kind adds a seeded part of a second).</summary>
    public double AdLoadSeconds { get; set; } = 2;

    /// <summary>The file operations behind the state file; tests put a failing layer here.</summary>
    internal IStoreFiles? StateFiles { get; set; }

    /// <summary>The class names a build's settings give.</summary>
    public DeviceSdkOptions WithClasses(SdkJavaClassNames names)
    {
        PluginClass = names.Plugin;
        AdClass = names.Ad;
        AccountUiClass = names.AccountUi;
        LifeCycleClass = names.LifeCycle;
        PushClass = names.Push;
        PermissionPurposeClass = names.PermissionPurpose;
        MarketingClass = names.Marketing;
        return this;
    }

    internal IEnumerable<(string Role, string Name)> Classes =>
    [
        ("main plugin", PluginClass), ("ad SDK", AdClass), ("account UI", AccountUiClass), ("life cycle", LifeCycleClass),
        ("push", PushClass), ("permission purpose", PermissionPurposeClass), ("marketing", MarketingClass),
    ];
}
