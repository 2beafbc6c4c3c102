using Bridge;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;

namespace Stormkins.Bench.Partial;

/// <summary>
/// Content versions of one package, packed side by side (content/packages/&lt;version&gt;/&lt;name&gt;.zip) with
/// their manifests' addresses on nginx; the dev server answers the hot-patch request with whichever
/// version is served.
/// </summary>
internal sealed class VersionedContent
{
    public const string GameId = "quorlane_stormkins";
    public const string Package = "pack";

    private readonly string _root;
    private readonly string _password;
    private readonly int _files;
    private readonly int _fileBytes;

    public VersionedContent(string root, string password, int files, int fileBytes)
    {
        _root = root;
        _password = password;
        _files = files;
        _fileBytes = fileBytes;
        Directory.CreateDirectory(ContentRoot);
    }

    public string ContentRoot => Path.Combine(_root, "content");

    /// <summary>
    /// Packs a version whose files with the indices in <paramref name="changed"/> differ from the base version
    /// (no index changed); every file is random, so deflate keeps its size.
    /// </summary>
    public HotUpdateConfig Pack(string version, IReadOnlySet<int> changed, string nginxBaseUrl)
    {
        var source = Path.Combine(_root, "source-" + version);
        var folder = Path.Combine(source, Package);
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        var buffer = new byte[_fileBytes];
        for (var f = 0; f < _files; f++)
        {
            new Random(changed.Contains(f) ? 1_000_000 + f : f).NextBytes(buffer);
            File.WriteAllBytes(Path.Combine(folder, f % 10 == 0 ? "sub" : "", $"file{f:D4}.bin"), buffer);
        }
        var manifest = ContentPacker.Pack(new PackOptions
        {
            SourceDir = source,
            OutDir = ContentRoot,
            BaseUrl = "http://127.0.0.1:1",
            Password = _password,
            Name = version,
            Log = _ => { },
        });
        Directory.Delete(source, recursive: true);
        var entry = manifest.AllNormalAssets.Single();
        _archives[version] = new PublishedLayout(ContentRoot).ArchiveOf(PackedVersion.Load(Path.Combine(ContentRoot, version)), entry)!;
        // Addresses on nginx are not the dev server's own, so it hands them out as they are (the same paths).
        foreach (var asset in manifest.AllNormalAssets) asset.DownloadUrl = nginxBaseUrl + asset.DownloadUrl!["http://127.0.0.1:1".Length..];
        File.WriteAllText(Path.Combine(ContentRoot, version, "HotUpdateConfig.json"), manifest.ToJson());
        return manifest;
    }

    private readonly Dictionary<string, string> _archives = new();

    /// <summary>The archive a packed version's manifest names (an unchanged package keeps the first version's).</summary>
    public string ArchivePath(string version) => _archives[version];

    public static Task<DevServer> ServeAsync(string contentRoot, string version) =>
        DevServer.StartAsync(new DevServerOptions { ContentRoot = contentRoot, Rules = ServeRules.Single(version, GameId), Log = _ => { } });
}
