using Stormkins.Engine.Storage;

namespace Stormkins.Bench.Soak;

/// <summary>
/// What a finished update must have left: the server's manifest as the local one, every listed file with
/// its MD5 code (in its package folder, or shipped with the player when the folder is absent and the
/// shipped copy is that version), the pack list, no download cache of a finished package, nothing else in
/// the data folder but the player's own files, and the game running the server's content version.
/// </summary>
internal static class EndStateCheck
{
    private static readonly string[] PlayerFiles = ["Player.log", "Player-prev.log", PlayerPreferences.FileName, PlayerPreferences.FileName + ".tmp", DataFolderLock.FileName];

    public static List<string> Problems(string dataDir, string servedManifestText, SampleContent content, string version, PlayerRun lastRun)
    {
        var problems = new List<string>();
        var served = HotUpdateConfig.FromJson(servedManifestText);
        if (served is null) return ["the served manifest does not parse"];

        var localPath = Path.Combine(dataDir, HotUpdateConfig.FileName);
        var local = File.Exists(localPath) ? HotUpdateConfig.FromJson(File.ReadAllText(localPath)) : null;
        if (local is null) problems.Add(File.Exists(localPath) ? "the local manifest does not parse" : "no local manifest");
        else if (local.ToJson() != served.ToJson()) problems.Add("the local manifest differs from the server's");

        var shipped = content.ShippedManifest();
        foreach (var package in served.AllNormalAssets)
        {
            var name = package.AssetName!;
            var folder = Path.Combine(dataDir, name);
            if (Directory.Exists(folder))
            {
                problems.AddRange(FileProblems(folder, package, $"{name}"));
            }
            else if (shipped?.GetAssetHotUpdateData(name) is { } copy && copy.AssetVer == package.AssetVer)
            {
                problems.AddRange(FileProblems(Path.Combine(content.ShippedDir, name), package, $"{name} (shipped)"));
            }
            else
            {
                problems.Add($"package {name} has no folder and no shipped copy of its version");
            }
            if (File.Exists(Path.Combine(dataDir, "Temp", name + ".tmp"))) problems.Add($"a download cache of the finished package {name} is left in Temp");
        }

        var packList = Path.Combine(dataDir, HotUpdateConfig.PackListFileName);
        if (!File.Exists(packList)) problems.Add("no pack list");
        else if (File.ReadAllText(packList) != served.GetPackListText()) problems.Add("the pack list differs from the server's packages");

        var known = served.AllNormalAssets.Select(a => a.AssetName!).Concat(["Temp", HotUpdateConfig.FileName, HotUpdateConfig.PackListFileName]).Concat(PlayerFiles);
        foreach (var entry in Directory.EnumerateFileSystemEntries(dataDir).Select(Path.GetFileName).Except(known).Order(StringComparer.Ordinal))
            problems.Add($"unexpected entry in the data folder: {entry}");

        var ran = lastRun.Lines.Where(l => l.Contains(RunningContent, StringComparison.Ordinal)).ToList();
        if (ran.Count == 0) problems.Add("the game never said which content it runs");
        else if (!ran.All(l => l.Contains(RunningContent + version + " ", StringComparison.Ordinal)))
            problems.Add($"the game runs other content than {version}: {ran[0].Trim()}");
        return problems;
    }

    public const string RunningContent = "[Game] running content ";

    private static IEnumerable<string> FileProblems(string folder, AssetHotUpdateData package, string label)
    {
        foreach (var code in package.MD5Codes)
        {
            var path = Path.Combine(folder, code.fileName!);
            if (!File.Exists(path)) yield return $"{label}: {code.fileName} is missing";
            else if (ExtensionForMD5.GetMD5HashFromFile(path) != code.md5Code) yield return $"{label}: {code.fileName} does not have its MD5 code";
        }
    }
}
