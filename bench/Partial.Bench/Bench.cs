using System.Globalization;
using Bridge;
using ICSharpCode.SharpZipLib.Zip;
using Stormkins.Bench.Update;
using Stormkins.Content.Serving;
using Tests.Shared;

namespace Stormkins.Bench.Partial;

/// <summary>
/// One package's versions on nginx, a device that holds the base version, and updates of a copy of that
/// device to a later version, ranged or whole, with the bytes nginx sent for them.
/// </summary>
internal sealed class Bench : IAsyncDisposable
{
    private readonly string _root;
    private readonly VersionedContent _content;
    private NginxServer _nginx;
    private readonly DevServer _devServer;
    private readonly Dictionary<string, HotUpdateConfig> _manifests;

    private Bench(string root, VersionedContent content, NginxServer nginx, DevServer devServer, Dictionary<string, HotUpdateConfig> manifests)
    {
        _root = root;
        _content = content;
        _nginx = nginx;
        _devServer = devServer;
        _manifests = manifests;
    }

    /// <param name="FrameMax">The longest frame of the update, paced at 60 fps (ms).</param>
    public sealed record Outcome(double Seconds, long Bytes, int Requests, string Way, double FrameMax)
    {
        public override string ToString() => $"{Seconds:F3} s update, {Bytes:N0} B in {Requests} requests ({Way}), longest frame {FrameMax:F1} ms";
    }

    /// <summary>Which packages a version holds (null: all) and in which its changed files change (null: all).</summary>
    public sealed record Shape(IEnumerable<int>? Present, Func<int, bool>? Changes);

    /// <param name="packages">Packages a version may hold.</param>
    /// <param name="shapes">Each version's packages, "base" included; null: all of them, every one changed alike.</param>
    public static async Task<Bench> MakeAsync(string root, string password, int files, int fileBytes, string[] versions, Func<string, IReadOnlySet<int>> changed,
        int packages = 1, Func<string, Shape>? shapes = null)
    {
        Directory.CreateDirectory(root);
        var content = new VersionedContent(root, password, files, fileBytes, packages);
        var nginx = new NginxServer(content.ContentRoot);
        var manifests = new Dictionary<string, HotUpdateConfig>();
        foreach (var version in versions.Prepend("base"))
        {
            var shape = shapes?.Invoke(version);
            manifests[version] = content.Pack(version, version == "base" ? new HashSet<int>() : changed(version), nginx.BaseUrl, shape?.Present, shape?.Changes);
        }
        var devServer = await VersionedContent.ServeAsync(content.ContentRoot, "base");
        var bench = new Bench(root, content, nginx, devServer, manifests);
        Console.WriteLine($"{Path.GetFileName(root)}: {packages} x {files:N0} files x {fileBytes:N0} B, base {manifests["base"].AllNormalAssets.Sum(a => a.AssetSize) / 1e6:F1} MB, " +
                          $"versions {string.Join(", ", versions)}; nginx {nginx.BaseUrl}");
        // The device: the base version installed, kept to start every update from.
        var install = bench.Player("base", partial: true, gapBytes: null, wholeFromShare: null);
        install.Run(0, fresh: true);
        CopyFolder(Path.Combine(root, "player", "data"), bench.DevicePath);
        return bench;
    }

    /// <summary>The folder of the player build the updates run: this bench's own by default.</summary>
    public static string PlayerFolder { get; set; } = AppContext.BaseDirectory;

    private string DevicePath => Path.Combine(_root, "device-base");

    /// <summary>Puts an nginx that sends each connection at most <paramref name="bytesPerSecond"/> (null: unlimited) in the current one's place.</summary>
    public void Throttle(long? bytesPerSecond)
    {
        var port = _nginx.Port;
        _nginx.Dispose();
        _nginx = new NginxServer(_content.ContentRoot, port: port, bytesPerSecond: bytesPerSecond);
    }

    /// <summary>The bytes of the archive's central directory and end records.</summary>
    public long DirectoryBytes(string version)
    {
        using var zip = new ZipFile(_content.ArchivePath(version));
        var first = zip.Cast<ZipEntry>().Max(e => e.Offset + e.CompressedSize);
        return new FileInfo(_content.ArchivePath(version)).Length - first;
    }

    /// <summary>The compressed size of the entries of the files with these indices.</summary>
    public long CompressedBytes(string version, IEnumerable<int> files)
    {
        using var zip = new ZipFile(_content.ArchivePath(version));
        var names = files.Select(f => (f % 10 == 0 ? "sub/" : "") + $"file{f:D4}.bin").ToHashSet();
        return zip.Cast<ZipEntry>().Where(e => names.Contains(e.Name)).Sum(e => e.CompressedSize);
    }

    /// <summary>Updates a copy of the device from the base version to <paramref name="version"/>, paced at 60 fps.</summary>
    public Outcome Update(string version, bool partial, long? gapBytes = null, double? wholeFromShare = null)
    {
        var data = Path.Combine(_root, "player", "data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        CopyFolder(DevicePath, data);
        _devServer.Store.FixedRules = ServeRules.Single(version, VersionedContent.GameId);
        _nginx.ClearLog();
        var figures = Player(version, partial, gapBytes, wholeFromShare).Run(60, fresh: false);
        // nginx logs a request once it has sent it: the last line may trail the player's end by a moment.
        var requests = _nginx.Requests();
        for (var tries = 0; tries < 100 && !requests.Any(r => r.Path.EndsWith(".zip", StringComparison.Ordinal) && r.Method == "GET"); tries++)
        {
            Thread.Sleep(10);
            requests = _nginx.Requests();
        }
        var gets = requests.Where(r => r.Method == "GET" && r.Path.EndsWith(".zip", StringComparison.Ordinal)).ToList();
        var way = gets.All(r => r.Status == 206) ? "ranged" : gets.Any(r => r.Status == 206) ? "read the end, then whole" : "whole";
        return new Outcome(figures.Update, requests.Sum(r => r.Bytes), gets.Count, way, figures.FrameMax);
    }

    /// <summary>Runs both contenders, <paramref name="ranged"/> first in even runs and second in odd ones.</summary>
    public static void Pair(int run, Action ranged, Action whole)
    {
        if (run % 2 == 0)
        {
            ranged();
            whole();
        }
        else
        {
            whole();
            ranged();
        }
    }

    private PlayerUpdate Player(string version, bool partial, long? gapBytes, double? wholeFromShare)
    {
        var settings = Path.Combine(_root, "settings.json");
        var fields = new List<string> { $"\"PartialPackageUpdates\": {(partial ? "true" : "false")}" };
        if (gapBytes is { } gap) fields.Add(string.Create(CultureInfo.InvariantCulture, $"\"PartialUpdateGapBytes\": {gap}"));
        if (wholeFromShare is { } share) fields.Add(string.Create(CultureInfo.InvariantCulture, $"\"PartialUpdateWholeFromShare\": {share}"));
        File.WriteAllText(settings, "{ " + string.Join(", ", fields) + " }");
        return new PlayerUpdate(Path.Combine(_root, "player"), _devServer.BaseUrl, _manifests[version], settings) { PlayerFolder = PlayerFolder };
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public async ValueTask DisposeAsync()
    {
        await _devServer.DisposeAsync();
        _nginx.Dispose();
    }
}
