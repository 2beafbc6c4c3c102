using Stormkins.Engine.Hosting;

namespace Stormkins.Engine.Platform;

/// <summary>Application-wide services: its folders and quitting.</summary>
public static class Application
{
    private static AppPaths? _paths;
    static Application() => ClassWideState.Register(typeof(Application), () => _paths = null);

    /// <summary>The folders; the host sets them before the first scene loads.</summary>
    public static AppPaths Paths
    {
        get => _paths ?? throw new InvalidOperationException("application paths are not set");
        set => _paths = value;
    }

    public static bool HasPaths => _paths is not null;

    public static string PersistentDataPath => Paths.PersistentDataPath;
    public static string StreamingAssetsPath => Paths.StreamingAssetsPath;
    public static string DataPath => Paths.DataPath;

    /// <summary>Ends the application after the current frame, with the given exit code.</summary>
    public static void Quit(int exitCode = 0) => World.Current.Quit(exitCode);
}
