using Bridge;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Storage;

/// <summary>
/// The checks a server manifest must pass before its names decide which folders are deleted, written
/// and read: a package name is one plain folder name under the persistent-data folder, unique, and not
/// one of the shell's own names there; a file name stays inside its package folder; sizes are not negative;
/// counts and sizes stay within the settings' bounds, which no real content reaches.
/// </summary>
internal static class ManifestCheck
{
    public const string TempFolderName = "Temp";

    // The program's own folder in the persistent-data folder; a package of that name would clobber it.
    private static readonly string[] ReservedFolderNames = { TempFolderName };

    // The program's own files there. Their temporary and kept-aside copies start with the file's name
    // (".writing", ".tmp", ".corrupt-…"), so every name that starts with one is refused too.
    private static readonly string[] ReservedFileNames =
    {
        ResourceHotUpdate.HotUpdateConfigFileName, HotUpdateConfig.PackListFileName, PlayerPreferences.FileName,
        EngineLog.FileName, EngineLog.PreviousFileName(EngineLog.FileName), DataFolderLock.FileName,
    };

    /// <summary>What is wrong with the manifest, or null when nothing is.</summary>
    public static string? ProblemOf(HotUpdateConfig config, string persistentPath)
    {
        var settings = BuildSettings.Current;
        if (config.AllNormalAssets.Count > settings.ManifestMaxPackages)
            return $"it lists {config.AllNormalAssets.Count} packages, more than the {settings.ManifestMaxPackages} allowed";
        var names = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        foreach (var asset in config.AllNormalAssets)
        {
            if (PackageNameProblem(asset.AssetName, persistentPath) is { } problem) return problem;
            var name = asset.AssetName!;
            if (!names.Add(name)) return $"package \"{name}\" is listed twice";
            if (asset.AssetSize < 0) return $"package \"{name}\" has a negative size ({asset.AssetSize})";
            if (asset.MD5Codes.Count > settings.ManifestMaxFilesPerPackage)
                return $"package \"{name}\" lists {asset.MD5Codes.Count} files, more than the {settings.ManifestMaxFilesPerPackage} allowed";
            total = asset.AssetSize > settings.ManifestMaxTotalSize - total ? long.MaxValue : total + asset.AssetSize;
            if (total > settings.ManifestMaxTotalSize) return $"its packages declare more than the {settings.ManifestMaxTotalSize} bytes allowed";
            var folder = Path.Join(persistentPath, name);
            foreach (var code in asset.MD5Codes)
                if (InsideProblem(code.fileName, folder) is { } fileProblem) return $"package \"{name}\": file name {fileProblem}";
        }
        return null;
    }

    /// <summary>The folder of a package, or null when its name is not a safe package name.</summary>
    public static string? PackageFolder(string persistentPath, string? assetName) =>
        PackageNameProblem(assetName, persistentPath) is null ? Path.Join(persistentPath, assetName) : null;

    public static string? PackageNameProblem(string? name, string persistentPath)
    {
        if (InsideProblem(name, persistentPath) is { } problem) return "package name " + problem;
        if (name!.Contains('/') || name.Contains('\\')) return $"package name \"{name}\" is not a single folder name";
        // Any letter case: the folder may live on a file system that ignores it.
        foreach (var reserved in ReservedFolderNames)
            if (string.Equals(name, reserved, StringComparison.OrdinalIgnoreCase)) return $"package name \"{name}\" is reserved";
        foreach (var reserved in ReservedFileNames)
            if (name.StartsWith(reserved, StringComparison.OrdinalIgnoreCase)) return $"package name \"{name}\" is reserved";
        return null;
    }

    /// <summary>Why <paramref name="name"/> does not name a place strictly inside <paramref name="folder"/>, or null.</summary>
    private static string? InsideProblem(string? name, string folder)
    {
        if (string.IsNullOrEmpty(name)) return "is empty";
        if (Path.IsPathRooted(name) || name[0] is '/' or '\\') return $"\"{name}\" is rooted";
        if (name.Contains("..", StringComparison.Ordinal)) return $"\"{name}\" contains \"..\"";
        try
        {
            if (!PathContainment.IsBelow(folder, Path.Join(folder, name))) return $"\"{name}\" leaves its folder";
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{name}\" is not a usable path ({ex.Message})";
        }
        return null;
    }
}
