using Bridge;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;

namespace Stormkins.Bench.Partial;

/// <summary>
/// Content versions of one package or several, packed side by side (content/packages/&lt;version&gt;/&lt;name&gt;.zip) with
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
    private readonly int _packages;

    /// <param name="packages">How many packages a version may hold: one is named <see cref="Package"/>, more are "pack000" on.</param>
    public VersionedContent(string root, string password, int files, int fileBytes, int packages = 1)
    {
        _root = root;
        _password = password;
        _files = files;
        _fileBytes = fileBytes;
        _packages = packages;
        Directory.CreateDirectory(ContentRoot);
    }

    public string ContentRoot => Path.Combine(_root, "content");

    public string PackageName(int index) => _packages == 1 ? Package : $"pack{index:D3}";

    /// <summary>
    /// Packs a version whose files with the indices in <paramref name="changed"/> differ from the base version
    /// (no index changed), in the packages <paramref name="changes"/> says (all by default); it holds the
    /// packages <paramref name="present"/> lists (all by default). Every file is random, so deflate keeps its size.
    /// </summary>
    public HotUpdateConfig Pack(string version, IReadOnlySet<int> changed, string nginxBaseUrl, IEnumerable<int>? present = null, Func<int, bool>? changes = null)
    {
        var source = Path.Combine(_root, "source-" + version);
        var buffer = new byte[_fileBytes];
        foreach (var p in present ?? Enumerable.Range(0, _packages))
        {
            var folder = Path.Combine(source, PackageName(p));
            Directory.CreateDirectory(Path.Combine(folder, "sub"));
            for (var f = 0; f < _files; f++)
            {
                // Seeds apart per package; the first package's are the single package's.
                var seed = p * 10_000 + f;
                new Random(changed.Contains(f) && (changes?.Invoke(p) ?? true) ? 1_000_000 + seed : seed).NextBytes(buffer);
                File.WriteAllBytes(Path.Combine(folder, f % 10 == 0 ? "sub" : "", $"file{f:D4}.bin"), buffer);
            }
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
        if (manifest.AllNormalAssets.Count == 1)
            _archives[version] = new PublishedLayout(ContentRoot).ArchiveOf(PackedVersion.Load(Path.Combine(ContentRoot, version)), manifest.AllNormalAssets[0])!;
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
