namespace Stormkins.Content.Serving;

/// <summary>
/// The dev server a player starts inside its own process when no hot-patch address is given: it serves the
/// packed sample content (the "SampleContent" folder its build puts beside it) on 127.0.0.1 on a free port.
/// </summary>
public static class EmbeddedDevServer
{
    /// <summary>The folder beside the player that holds the packed sample content.</summary>
    public const string SampleContentFolder = "SampleContent";

    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, SampleContentFolder);

    /// <summary>
    /// Starts serving <paramref name="contentRoot"/> (default: <see cref="DefaultContentRoot"/>); the server's
    /// <see cref="DevServer.BaseUrl"/> is the hot-patch address to use. <paramref name="version"/>, when set,
    /// serves that content version to every known game instead of what "rules.json" says. Request lines go
    /// to <paramref name="log"/>. Throws <see cref="DirectoryNotFoundException"/> when there is nothing to serve.
    /// </summary>
    public static async Task<DevServer> StartAsync(string? contentRoot = null, string? version = null, Action<string>? log = null) =>
        await DevServer.StartAsync(Options(contentRoot, version, log));

    /// <summary>
    /// The same, started on a pool thread (<see cref="DevServer.StartInBackground"/>): returns the address at once.
    /// Throws <see cref="DirectoryNotFoundException"/> at once when there is nothing to serve.
    /// </summary>
    public static string StartInBackground(string? contentRoot, string? version, Action<string>? log, out Task<DevServer> started) =>
        DevServer.StartInBackground(Options(contentRoot, version, log), out started);

    private static DevServerOptions Options(string? contentRoot, string? version, Action<string>? log) => new()
    {
        ContentRoot = CheckContent(contentRoot, version),
        Port = 0,
        ForcedVersion = version,
        Log = log ?? Console.WriteLine,
    };

    /// <summary>
    /// The full path of the content folder to serve, checked to hold packed content (and <paramref name="version"/>,
    /// when set); throws <see cref="DirectoryNotFoundException"/> otherwise.
    /// </summary>
    private static string CheckContent(string? contentRoot, string? version)
    {
        var root = Path.GetFullPath(contentRoot ?? DefaultContentRoot);
        if (!File.Exists(Path.Combine(root, ContentStore.RulesFileName)))
            throw new DirectoryNotFoundException(
                $"no packed sample content at {root} (build the player, or give the address of a hot-patch service)");
        if (version is not null && new ContentStore(root).Version(version) is null)
            throw new DirectoryNotFoundException($"content version '{version}' is not packed in {root}");
        return root;
    }
}
