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
    public static async Task<DevServer> StartAsync(string? contentRoot = null, string? version = null, Action<string>? log = null)
    {
        var root = Path.GetFullPath(contentRoot ?? DefaultContentRoot);
        if (!File.Exists(Path.Combine(root, ContentStore.RulesFileName)))
            throw new DirectoryNotFoundException(
                $"no packed sample content at {root} (build the player, or give the address of a hot-patch service)");
        if (version is not null && new ContentStore(root).Version(version) is null)
            throw new DirectoryNotFoundException($"content version '{version}' is not packed in {root}");
        return await DevServer.StartAsync(new DevServerOptions
        {
            ContentRoot = root,
            Port = 0,
            ForcedVersion = version,
            Log = log ?? Console.WriteLine,
        });
    }

    /// <summary>The same, for a host without an async entry point.</summary>
    public static DevServer Start(string? contentRoot = null, string? version = null, Action<string>? log = null) =>
        StartAsync(contentRoot, version, log).GetAwaiter().GetResult();
}
