/*
 * Generates files, packs them into signed archives and serves these for the update benchmarks.
 * MakeAsync does the work in a fixed order (source, key pair, packing, rules, server) and returns
 * an object that owns the running server. Disposing that object ends its use of the server but
 * leaves the files under the root folder to the caller.
 */
using Bridge;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;
using Stormkins.Content.Signing;

namespace Stormkins.Bench.Update;

/// <summary>Packed bench content of one shape, served by a loopback dev server.</summary>
internal sealed class BenchContent : IAsyncDisposable
{
    private readonly DevServer _server;

    private BenchContent(DevServer server, HotUpdateConfig served, string root, string manifestPublicKey)
    {
        ManifestPublicKey = manifestPublicKey;
        _server = server;
        Served = served;
        Root = root;
    }

    public HotUpdateConfig Served { get; }
    public string Root { get; }
    public string BaseUrl => _server.BaseUrl;

    /// <summary>The public key the content's manifest is signed with (a player without it takes the manifest as it comes).</summary>
    public string ManifestPublicKey { get; }
    /// <summary>
    /// Needs at least one package, as Max throws on an empty sequence. The benchmark's memory limit
    /// is computed from this size.
    /// </summary>
    public long LargestPackage => Served.AllNormalAssets.Max(a => a.AssetSize);
    public int FileCount => Served.AllNormalAssets.Sum(a => a.MD5Codes.Count);

    /// <summary>Packs <paramref name="packages"/> packages of random (incompressible) files, a tenth of each package's files in a sub-folder, and serves them.</summary>
    public static async Task<BenchContent> MakeAsync(string root, string password, int packages, int files, int fileBytes)
    {
        Directory.CreateDirectory(root);
        var source = Path.Combine(root, "source", "bench");
        MakeSource(source, packages, files, fileBytes);
        var content = Path.Combine(root, "content");
        // Each call makes a new key pair, so a player must be given the public key of the very
        // content it updates from.
        var (privatePem, publicPem) = CodeSigner.GenerateKeyPair();
        var keyFile = Path.Combine(root, "manifest.pem");
        File.WriteAllText(keyFile, privatePem);
        ContentPacker.Pack(new PackOptions
        {
            SourceDir = source,
            OutDir = content,
            BaseUrl = "http://127.0.0.1:1",
            Password = password,
            Name = "bench",
            ManifestSigning = new ManifestSigningOptions { KeyFile = keyFile, Expires = DateTimeOffset.UtcNow.AddDays(1) },
            Log = _ => { },
        });
        // The unpacked files are only input to the packer. Dropping them saves as much disk as
        // they hold, 1 GB for one package of 1,000 files of 1,000,000 bytes.
        Directory.Delete(Path.Combine(root, "source"), recursive: true);
        // The rules name the version "bench", which must match the packed name above and the
        // lookup below.
        File.WriteAllText(Path.Combine(content, ContentStore.RulesFileName), ServeRules.Single("bench", "quorlane_stormkins").ToJson());

        var server = await DevServer.StartAsync(new DevServerOptions { ContentRoot = content, Port = 0, Log = _ => { } });
        // The server's address is known only once it has started, so the manifest is taken for
        // that address here, not from the packer's output.
        var served = HotUpdateConfig.FromJson(server.Store.Version("bench")!.ManifestFor(server.BaseUrl))!;
        var bench = new BenchContent(server, served, root, publicPem);
        Console.WriteLine($"  packed {served.AllNormalAssets.Count} archives, {served.AllNormalAssets.Sum(a => a.AssetSize) / 1e6:F1} MB, " +
                          $"largest {bench.LargestPackage / 1e6:F1} MB, {bench.FileCount:N0} files; server {server.BaseUrl}");
        return bench;
    }

    private static void MakeSource(string folder, int packages, int files, int fileBytes)
    {
        // The fixed seed makes equal arguments give equal bytes on the same runtime, which keeps
        // runs comparable.
        var random = new Random(20261223);
        var buffer = new byte[fileBytes];
        for (var p = 0; p < packages; p++)
        {
            var package = Path.Combine(folder, $"pack{p:D3}");
            Directory.CreateDirectory(Path.Combine(package, "sub"));
            for (var f = 0; f < files; f++)
            {
                // One buffer serves all files but is refilled for each, so their contents differ.
                random.NextBytes(buffer);
                File.WriteAllBytes(Path.Combine(package, f % 10 == 0 ? "sub" : "", $"file{f:D4}.bin"), buffer);
            }
        }
    }

    public ValueTask DisposeAsync() => _server.DisposeAsync();
}
