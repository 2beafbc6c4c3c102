using System.Collections.Concurrent;
using Bridge;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;
using Stormkins.Content.Serving.Faults;
using Stormkins.Engine.Platform;

namespace Shell.Tests.Support;

/// <summary>
/// A shell world with the hot update on, a loading screen, and the content tool's dev server on
/// 127.0.0.1 serving versions that the test packs from small sources. Every server request is kept as
/// the dev server logs it.
/// </summary>
public sealed class UpdateHarness : IDisposable
{
    public const string GameId = "quorlane_stormkins";
    public const string Password = "te123456";

    private readonly ConcurrentQueue<string> _requests = new();

    /// <param name="packageBytesPerSecond">When above 0, the server trickles every archive at that rate.</param>
    /// <param name="partialUpdates">Whether changed packages may be read in ranges; off, every package travels whole, one GET each.</param>
    public UpdateHarness(long packageBytesPerSecond = 0, string configFields = """{ "ActiveHotUpdate": true, "ResourceLoadType": 1 }""", bool partialUpdates = false)
    {
        Shell = new ShellWorld();
        Shell.Config(configFields);
        BuildSettings.Current.ArchivePassword = Password;
        BuildSettings.Current.PartialPackageUpdates = partialUpdates;
        IdentitySdk.Install(GameId);
        App.Init();
        Server = DevServer.StartAsync(new DevServerOptions
        {
            ContentRoot = ContentRoot,
            Rules = ServeRules.Single("v1", GameId),
            Faults = packageBytesPerSecond > 0 ? [new FaultRule { Kind = FaultKind.Trickle, Rate = packageBytesPerSecond }] : [],
            Log = _requests.Enqueue,
        }).GetAwaiter().GetResult();
        BuildSettings.Current.HotPatchProductionHost = Server.BaseUrl;
        Screen = LoadingScreen.Create();
    }

    public ShellWorld Shell { get; }
    public DevServer Server { get; }
    public LoadingScreen Screen { get; }
    public string ContentRoot => Shell.Dir["content"];
    public string PersistentDir => Shell.PersistentDir;
    public string LocalManifestPath => Path.Combine(PersistentDir, "HotUpdateConfig.json");
    public string PackListPath => Path.Combine(PersistentDir, "AllPackData.txt");
    public IReadOnlyList<string> Events => IdentitySdk.Events;

    /// <summary>
    /// Packs a version from package name → (file path → content). The version texts are content hashes unless
    /// given; code images ("*.dll.bytes") are signed with the private key in <paramref name="signKeyFile"/> when set.
    /// </summary>
    public HotUpdateConfig Pack(string version, Dictionary<string, Dictionary<string, string>> packages, string? assetVer = null, string? signKeyFile = null)
    {
        var source = Shell.Dir["source-" + version + "-" + Guid.NewGuid().ToString("N")];
        foreach (var (package, files) in packages)
            foreach (var (file, content) in files)
                Shell.Dir.File(Path.Combine(Path.GetFileName(source), package, file), content);
        Directory.CreateDirectory(source);
        return ContentPacker.Pack(new PackOptions
        {
            SourceDir = source,
            OutDir = ContentRoot,
            BaseUrl = Server.BaseUrl,
            Password = Password,
            Name = version,
            Version = assetVer,
            SignKeyFile = signKeyFile,
            Log = _ => { },
        });
    }

    /// <summary>Three packages: "a" with a sub-folder, "b", and "c".</summary>
    public static Dictionary<string, Dictionary<string, string>> Sample(string flavour = "") => new()
    {
        ["a"] = new() { ["one.txt"] = "a one" + flavour, ["deep/two.txt"] = "a two" + flavour },
        ["b"] = new() { ["b.txt"] = "bee" + flavour },
        ["c"] = new() { ["c.txt"] = "sea" + flavour, ["c2.txt"] = "sea two" + flavour },
    };

    public string ManifestPath(string version) => Path.Combine(ContentRoot, version, "HotUpdateConfig.json");

    public HotUpdateConfig Manifest(string version) => HotUpdateConfig.FromJson(File.ReadAllText(ManifestPath(version)))!;

    /// <summary>Changes a packed version's manifest as the server will hand it out.</summary>
    public void EditManifest(string version, Action<HotUpdateConfig> edit)
    {
        var manifest = Manifest(version);
        edit(manifest);
        File.WriteAllText(ManifestPath(version), manifest.ToJson());
    }

    /// <summary>Whether the stored manifest is that version's: true only once an update to it has passed its verification.</summary>
    public bool Recorded(string version) => File.Exists(LocalManifestPath) && File.ReadAllText(LocalManifestPath) == Manifest(version).ToJson();

    /// <summary>The archive a packed version's manifest names for a package (a package a later version did not change keeps its first one).</summary>
    public string ArchivePath(string version, string package) =>
        new PublishedLayout(ContentRoot).ArchiveOf(PackedVersion.Load(Path.Combine(ContentRoot, version)), Manifest(version).GetAssetHotUpdateData(package)!)
        ?? throw new FileNotFoundException($"{version} names no archive of {package} that is there");

    /// <summary>Makes the server hand out another version from now on.</summary>
    public void Serve(string version) => Server.Store.FixedRules = ServeRules.Single(version, GameId);

    /// <summary>Starts the resource update and steps frames until it is over or asks a question.</summary>
    public void RunUpdate()
    {
        TaskRunner.Run(ResourceHotUpdate.Start());
        UntilOverOrAsked();
    }

    public void UntilOverOrAsked() => Shell.StepUntil(() => ResourceHotUpdate.IsUpdateOver || Screen.QuestionShown);

    /// <summary>Package names the server sent archives for (GET), in order, since the last call.</summary>
    public List<string> TakePackageGets()
    {
        Server.WaitIdle(TimeSpan.FromSeconds(10));
        var names = new List<string>();
        while (_requests.TryDequeue(out var line))
        {
            const string get = "[devserver] GET ";
            if (!line.StartsWith(get + "/packages/", StringComparison.Ordinal) || !line.Contains(" -> ", StringComparison.Ordinal)) continue;
            var path = line[get.Length..].Split(' ')[0];
            names.Add(Path.GetFileNameWithoutExtension(path));
        }
        return names;
    }

    /// <summary>
    /// The first request line matching <paramref name="match"/>, taking the lines up to it; a request's line is
    /// written once its reply has ended, which may be just after the client has everything, so this waits a little.
    /// </summary>
    public string? TakeRequestLine(Func<string, bool> match)
    {
        string? found = null;
        SpinWait.SpinUntil(() =>
        {
            while (found is null && _requests.TryDequeue(out var line))
                if (match(line)) found = line;
            return found is not null;
        }, TimeSpan.FromSeconds(5));
        return found;
    }

    /// <summary>All request lines the server logged since the last take.</summary>
    public List<string> TakeRequests()
    {
        Server.WaitIdle(TimeSpan.FromSeconds(10));
        var lines = new List<string>();
        while (_requests.TryDequeue(out var line)) lines.Add(line);
        return lines;
    }

    public string PackageFile(string package, string file) => Path.Combine(PersistentDir, package, file);

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Shell.Dispose();
    }
}
