using System.Collections;
using Bridge;

/// <summary>
/// The resource update's entry point and the flag the boot waits on. Until the update is part of the
/// build, it passes straight on whatever the configuration says.
/// </summary>
public static class ResourceHotUpdate
{
    public const string HotUpdateConfigFileName = "HotUpdateConfig.json";

    /// <summary>Password of the package archives, a build setting.</summary>
    public static string ZipPassword => BuildSettings.Current.ArchivePassword;

    /// <summary>False while the update runs; true once it has completed.</summary>
    public static bool IsUpdateOver { get; set; }

    /// <summary>Real seconds since start when the update began.</summary>
    public static float ResHotUpdateStartTimeRecord { get; set; }

    public static IEnumerator Start()
    {
        IsUpdateOver = false;
        IsUpdateOver = true;
        yield break;
    }

    internal static void ResetState()
    {
        IsUpdateOver = false;
        ResHotUpdateStartTimeRecord = 0;
    }
}
