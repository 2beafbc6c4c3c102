/*
 * Exercises the content server in-process over real HTTP, with each test's folders under its own
 * temp folder, removed when xUnit disposes the class. Port 0 leaves the port to the system, so a
 * test takes the address from BaseUrl, or from StartInBackground, before it sends anything.
 * Content is packed either after the server starts, with its real address, or before, with a
 * placeholder address. Captured log lists are locked because the server may log from other
 * threads, and WaitIdle comes before the log is read.
 */
using System.Net;
using Content.Tests.Support;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;
using Stormkins.Content.Serving.Faults;

namespace Content.Tests.Serving;

public sealed class DevServerTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public async Task A_server_started_before_its_content_folder_exists_serves_what_is_packed_into_it_later()
    {
        // The indexer only joins the path, so the folder does not exist when the server starts.
        var root = _temp["not-yet"];
        await using var server = await DevServer.StartAsync(new DevServerOptions { ContentRoot = root, Port = 0, Log = _ => { } });
        using var http = new HttpClient();

        // Packing has to follow the start here, because the packed addresses use the port the
        // server was given. No Name is passed, so the version takes the source folder's name, v1,
        // which is the segment requested below.
        ContentPacker.Pack(new PackOptions
        {
            SourceDir = SampleSource.Make(_temp), OutDir = root, BaseUrl = server.BaseUrl, Password = SampleSource.Password, Log = _ => { },
        });

        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.BaseUrl + "/packages/v1/Levels.zip")).StatusCode);
    }

    [Fact]
    public async Task A_request_made_before_a_server_started_in_the_background_is_running_is_answered_once_it_is()
    {
        var log = new List<string>();
        var address = DevServer.StartInBackground(new DevServerOptions { ContentRoot = _temp["content"], Port = 0, Log = l => { lock (log) log.Add(l); } },
            out var started);
        using var http = new HttpClient();
        // Sent before the start task is awaited, so it succeeds only if the returned address
        // already takes connections and the request is held until the server can answer.
        var early = await http.GetAsync(address + "/health");

        await using var server = await started;
        Assert.Equal(address, server.BaseUrl);
        Assert.Equal(HttpStatusCode.OK, early.StatusCode);
        Assert.Equal("ok", await early.Content.ReadAsStringAsync());
        // The server's own warm-up request is answered but not logged: the log has the client's alone.
        Assert.True(server.WaitIdle(TimeSpan.FromSeconds(10)));
        lock (log) Assert.Single(log, l => l.Contains("/health", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_warm_up_of_a_server_started_in_the_background_takes_no_turn_of_a_fault()
    {
        var log = new List<string>();
        // The rule fires once. Had the warm-up used up that one turn, the client's first hot-patch
        // request below would get a normal reply instead of 503.
        var address = DevServer.StartInBackground(new DevServerOptions
        {
            ContentRoot = _temp["content"], Port = 0, Faults = [FaultRule.Parse("hot-patch,kind=status,code=503,times=1")],
            Log = l => { lock (log) log.Add(l); },
        }, out var started);
        await using var server = await started;
        using var http = new HttpClient();

        var first = await http.PostAsync(address + "/getBunble", new StringContent("""{"gameId":"test","pn":"p","gameVresion":1}"""));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, first.StatusCode);
        Assert.Equal(1, server.Faults.Injected[FaultKind.Status]);
        Assert.True(server.WaitIdle(TimeSpan.FromSeconds(10)));
        // The client's single request ended in the injected 503, so a hot patch or analytics line
        // here would have to come from the warm-up.
        lock (log) Assert.DoesNotContain(log, l => l.Contains("hot patch", StringComparison.Ordinal) || l.Contains("analytics", StringComparison.Ordinal));
    }

    /// <summary>
    /// Posts one hot-patch request and returns the reply's root. The element is cloned because it
    /// otherwise reads from the document, which is disposed on return. The game id goes into the
    /// JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static async Task<System.Text.Json.JsonElement> AskAsync(HttpClient http, string baseUrl, string gameId)
    {
        var reply = await http.PostAsync(baseUrl + "/getBunble", new StringContent($$"""{"gameId":"{{gameId}}","pn":"p","gameVresion":1}"""));
        using var doc = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Packs the same source folder once per name, in the order given, so the last name is the
    /// newest version. Name has to be passed, since the folder is called v1 throughout.
    /// </summary>
    private void PackVersions(string root, string baseUrl, params string[] names)
    {
        var source = SampleSource.Make(_temp);
        foreach (var name in names)
        {
            // Rewriting one file before each pack gives the versions different content.
            _temp.File("v1/Levels/deep/tips.txt", name);
            ContentPacker.Pack(new PackOptions { SourceDir = source, OutDir = root, Name = name, BaseUrl = baseUrl, Password = SampleSource.Password, Log = _ => { } });
        }
    }

    [Fact]
    public async Task Without_a_rules_file_every_game_gets_the_latest_packed_version_with_a_warning()
    {
        var root = _temp["packed"];
        // The server is not running yet and its port is unknown, so the packed address is one it
        // will not have.
        PackVersions(root, "http://127.0.0.1:9", "v1", "v2");
        var log = new List<string>();
        await using var server = await DevServer.StartAsync(new DevServerOptions { ContentRoot = root, Port = 0, Log = l => { lock (log) log.Add(l); } });
        using var http = new HttpClient();

        var reply = await AskAsync(http, server.BaseUrl, "acme_puzzle");

        Assert.Equal(0, reply.GetProperty("state").GetProperty("code").GetInt32());
        Assert.Equal("v2", reply.GetProperty("data").GetProperty("gameVersion").GetString());
        server.WaitIdle(TimeSpan.FromSeconds(10));
        lock (log) Assert.Contains(log, l => l.Contains("warning: no rules.json", StringComparison.Ordinal) && l.Contains("(now v2)", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Beyond_loopback_the_addresses_handed_out_are_the_ones_the_player_reached_the_server_by()
    {
        var root = _temp["packed"];
        PackVersions(root, "http://127.0.0.1:9", "v1");
        // Listening on every interface means the listening address is no use to a player; the
        // server has to take the host from the request. Only the port is read from BaseUrl below.
        await using var server = await DevServer.StartAsync(new DevServerOptions { ContentRoot = root, Port = 0, ListenAddress = IPAddress.Any, Log = _ => { } });
        var port = new Uri(server.BaseUrl).Port;
        using var http = new HttpClient();

        var reply = await AskAsync(http, $"http://127.0.0.1:{port}", "test");

        // The manifest travels as a JSON string inside the JSON reply, so it is parsed a second
        // time.
        var manifest = HotUpdateConfig.FromJson(reply.GetProperty("data").GetProperty("content").GetString()!)!;
        Assert.All(manifest.AllNormalAssets, a => Assert.StartsWith($"http://127.0.0.1:{port}/packages/v1/", a.DownloadUrl));
        // DownloadUrl is a format string that takes the folder name. Fetching the result shows
        // that the rewritten address really leads to the archive, beyond having the right prefix.
        var levels = manifest.GetAssetHotUpdateData("Levels")!;
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(string.Format(levels.DownloadUrl!, levels.FolderName))).StatusCode);
    }
}
