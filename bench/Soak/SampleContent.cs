using Stormkins.Content.Serving;

namespace Stormkins.Bench.Soak;

/// <summary>
/// The packed sample content beside the player ("SampleContent": one folder per version and the rules),
/// the copies the player ships in its streaming-assets folder, and the archive password of its settings.
/// </summary>
internal sealed class SampleContent
{
    private SampleContent(string root, string shippedDir, string password, IReadOnlyList<string> versions, ServeRules rules)
    {
        Root = root;
        ShippedDir = shippedDir;
        Password = password;
        Versions = versions;
        Rules = rules;
    }

    public string Root { get; }
    public string ShippedDir { get; }
    public string Password { get; }
    public IReadOnlyList<string> Versions { get; }
    public ServeRules Rules { get; }

    public static SampleContent Load(string playerDir)
    {
        var root = Path.Combine(playerDir, "SampleContent");
        var store = new ContentStore(root);
        var versions = Directory.Exists(root)
            ? Directory.GetDirectories(root).Select(Path.GetFileName).OfType<string>().Where(n => store.Version(n) is not null).Order(StringComparer.Ordinal).ToList()
            : [];
        if (versions.Count < 2) throw new InvalidOperationException($"{root} holds {versions.Count} packed version(s); the soak alternates between two");
        var password = Bridge.BuildSettings.Load(Path.Combine(playerDir, Bridge.BuildSettings.FileName)).ArchivePassword;
        return new SampleContent(root, Path.Combine(playerDir, "Assets", "StreamingAssets"), password, versions, store.Rules);
    }

    /// <summary>The same player and rules over another packed root with the same versions.</summary>
    public SampleContent WithRoot(string root) => new(root, ShippedDir, Password, Versions, Rules);

    public HotUpdateConfig Manifest(string version) =>
        HotUpdateConfig.FromJson(PackedVersion.Load(Path.Combine(Root, version)).ManifestText)
        ?? throw new InvalidDataException($"the manifest of {version} does not parse");

    /// <summary>Rules that give every game of the sample rules <paramref name="version"/>.</summary>
    public ServeRules RulesFor(string version) => new()
    {
        Games = Rules.Games.Select(g => new ServeRules.GameRule
        {
            GameId = g.GameId,
            PackageName = g.PackageName,
            Versions = { new ServeRules.VersionRule { Content = version } },
        }).ToList(),
    };

    /// <summary>The packages of <paramref name="to"/> that an update from <paramref name="from"/> (null: nothing installed) fetches.</summary>
    public List<AssetHotUpdateData> Changed(string? from, string to)
    {
        var old = from is null ? ShippedManifest() : Manifest(from);
        return Manifest(to).AllNormalAssets
            .Where(a => old?.GetAssetHotUpdateData(a.AssetName!) is not { } o || o.AssetVer != a.AssetVer).ToList();
    }

    public HotUpdateConfig? ShippedManifest()
    {
        var path = Path.Combine(ShippedDir, "HotUpdateConfig.json");
        return File.Exists(path) ? HotUpdateConfig.FromJson(File.ReadAllText(path)) : null;
    }
}
