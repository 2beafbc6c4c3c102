using Bridge;
using Stormkins.DeviceSdk;
using Stormkins.Engine;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Storage;

namespace Stormkins.Player;

/// <summary>Installs the stand-in of the native SDK for a run: the build's Java class names, the player's timing, seed and script.</summary>
internal static class DeviceSdkSetup
{
    /// <summary>The adapters that talk to the native SDK, which on the desktop means the stand-in.</summary>
    private static readonly string[] DeviceAdapters = [nameof(SDK_Android), nameof(SDK_iOS)];

    /// <summary>Developer scenes that drive the native SDK by hand, so they always run on the stand-in.</summary>
    private static readonly string[] ScenesOnTheNativeSdk = ["DemoConsole", "DemoGame"];

    public static bool Wanted(PlayerOptions options) =>
        options.DeviceSdk || DeviceAdapters.Contains(BuildSettings.Current.SdkAdapter) || ScenesOnTheNativeSdk.Contains(options.Scene);

    /// <summary>Installs it; null when it is not wanted, an error text when the script cannot be read.</summary>
    public static string? Install(World world, PlayerOptions options, bool headless)
    {
        if (!Wanted(options)) return null;
        DeviceScript? script;
        try
        {
            script = options.SdkScript switch
            {
                null => headless ? new DeviceScript() : null,
                var json when json.TrimStart().StartsWith('{') => DeviceScript.Parse(json),
                var blank when string.IsNullOrWhiteSpace(blank) => throw new FormatException("--sdk-script names no file and holds no JSON"),
                var file => DeviceScript.Parse(BoundedFile.ReadAllText(file, DeviceScript.MaxFileBytes)),
            };
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            return $"the device SDK script cannot be used: {ex.Message}";
        }
        var s = BuildSettings.Current;
        var o = new DeviceSdkOptions
        {
            Platform = s.SdkAdapter == nameof(SDK_iOS) ? "ios" : "android",
            LatencyMilliseconds = options.SdkLatency,
            Seed = options.SdkSeed,
            DataFolder = Application.PersistentDataPath,
            GameName = ProjectSettings.Config?.GameNameInApp ?? "",
            PrepareScreensAhead = true,
            Script = script,
        }.WithClasses(s.JavaClassNames());
        try
        {
            // The demo game's mock ad screens show the adverts while its scene is open.
            NativeSdkStandIn.Install(world, o).AdScreens = new DemoAdScreens(world);
        }
        catch (ArgumentException ex)
        {
            return $"the device SDK stand-in cannot start: {ex.Message}";
        }
        if (options.SdkCalls.Count > 0) SdkCalls.Start(world, options.SdkCalls);
        EngineLog.Info($"device SDK state: {NativeSdkStandIn.Current!.StateFilePath}");
        return null;
    }
}
