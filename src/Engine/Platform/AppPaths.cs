namespace Stormkins.Engine.Platform;

/// <summary>
/// The application's folders: persistent data (written by the game), streaming assets (shipped,
/// read-only) and the data folder (where the application's own files sit).
/// </summary>
public sealed class AppPaths
{
    public AppPaths(string persistentDataPath, string streamingAssetsPath, string dataPath)
    {
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        StreamingAssetsPath = Path.GetFullPath(streamingAssetsPath);
        DataPath = Path.GetFullPath(dataPath);
    }

    public string PersistentDataPath { get; }
    public string StreamingAssetsPath { get; }
    public string DataPath { get; }

    /// <summary>The user's data folder for the application (~/.local/share/NAME on Linux).</summary>
    public static string DefaultPersistentPath(string appName) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), appName);

    /// <summary>The folders of an application installed at <paramref name="appDir"/>; the data folder
    /// comes from the override when given, otherwise from the user's data folder.</summary>
    public static AppPaths ForApp(string appDir, string appName, string? dataDirOverride)
    {
        var persistent = dataDirOverride ?? DefaultPersistentPath(appName);
        Directory.CreateDirectory(persistent);
        var assets = Path.Combine(appDir, "Assets");
        return new AppPaths(persistent, Path.Combine(assets, "StreamingAssets"), assets);
    }
}
