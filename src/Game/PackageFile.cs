using Stormkins.Engine.Platform;

namespace Stormkins.Game;

/// <summary>
/// Where a file of a content package is: the downloaded copy in the data folder when there is one, else the
/// copy the install ships in its streaming assets (a package the update never had to fetch).
/// </summary>
public static class PackageFile
{
    /// <summary>The file's path, or null when neither folder has it (or the engine has no paths).</summary>
    public static string? Find(string package, string file)
    {
        if (!Application.HasPaths) return null;
        foreach (var root in new[] { Application.PersistentDataPath, Application.StreamingAssetsPath })
        {
            var path = Path.Combine(root, package, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
