/*
 * Cuts named JSON examples out of the protocol document and runs them through the real code, so a
 * change to either side alone fails a test. Each test gets a new shell world and a local HTTP
 * server, which the hot-patch client is pointed at before the test body runs. Where values differ
 * from run to run, only the shape of the JSON is compared; where the text itself is the contract,
 * it is compared character by character. Client work advances only while the test steps the
 * shell's frames.
 */
using System.Text;
using System.Text.Json;
using Bridge;
using Microsoft.AspNetCore.Http;
using Shell.Tests.Support;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;
using Stormkins.Engine.Analytics;
using Stormkins.Engine.Assets;

namespace Shell.Tests.Protocol;

/// <summary>
/// The examples of docs/protocol.md against the real hot-patch client, the real dev server, the manifest
/// reader, the analytics client and the bundle reader: a server team writes its service from them.
/// </summary>
public sealed class ProtocolDocumentTests : IAsyncLifetime
{
    /// <summary>
    /// Must stay equal to the game named in the request example: the dev server is told to serve
    /// this id and then receives that example.
    /// </summary>
    private const string GameId = "acme_puzzle";
    private ShellWorld _shell = null!;
    private TestHttpServer _server = null!;

    /// <summary>
    /// The world comes first because its constructor replaces BuildSettings.Current; settings
    /// written earlier would be lost, including the adapter name that IdentitySdk.Install stores
    /// there.
    /// </summary>
    public async Task InitializeAsync()
    {
        _shell = new ShellWorld();
        _server = await TestHttpServer.StartAsync();
        BuildSettings.Current.HotPatchProductionHost = _server.Url("/cdn");
        BuildSettings.Current.HotPatchGames.Add(new HotPatchGame { GameId = GameId });
        HotPatchGetter.ResetEnvironments();
        IdentitySdk.Install(GameId, pnVersion: "10000", distributor: "huawei");
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _shell.Dispose();
    }

    /// <summary>
    /// Read once for the class, so a missing document fails each test that asks for an example.
    /// </summary>
    private static readonly string Document = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "protocol.md"));

    /// <summary>
    /// Climbs from the test's output folder to the nearest parent holding the solution file, so it
    /// doesn't depend on the working directory or the depth of the build output.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Stormkins.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository was not found above the test folder");
    }

    /// <summary>The JSON block after the marker "&lt;!-- example: NAME --&gt;".</summary>
    private static string Example(string name)
    {
        var marker = Document.IndexOf($"<!-- example: {name} -->", StringComparison.Ordinal);
        Assert.True(marker >= 0, $"docs/protocol.md has no example {name}");
        var start = Document.IndexOf("```json\n", marker, StringComparison.Ordinal) + "```json\n".Length;
        // Stops before the line break that precedes the closing fence. The example therefore has
        // no trailing newline, which the exact comparisons rely on. Both fences are searched with
        // \n, so the document needs LF line ends.
        return Document[start..Document.IndexOf("\n```", start, StringComparison.Ordinal)];
    }

    /// <summary>Every value's path and kind, objects' keys in order: what a reader of the document relies on.</summary>
    private static List<string> Shape(string json)
    {
        // For {"a":1,"b":[{"c":"x"}]} the list is $:Object, $.a:Number, $.b:Array, $.b[]:Object,
        // $.b[].c:String. An array is judged by its first element, and an empty one adds only its
        // own line.
        var shape = new List<string>();
        void Walk(JsonElement e, string path)
        {
            // True, False and Null are separate kinds, so a boolean with another value changes the
            // shape, while another number or string does not.
            shape.Add(path + ":" + e.ValueKind);
            if (e.ValueKind == JsonValueKind.Object)
                foreach (var p in e.EnumerateObject()) Walk(p.Value, path + "." + p.Name);
            else if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() > 0)
                Walk(e[0], path + "[]");
        }
        using var doc = JsonDocument.Parse(json);
        Walk(doc.RootElement, "$");
        return shape;
    }

    /// <summary>Runs the real client against a service that answers <paramref name="reply"/>; gives the body it posted and its outcome.</summary>
    private (string Posted, HotPatchResp? Success, ApiError? Failure) Ask(string reply)
    {
        string? posted = null;
        // The path is the production host set in InitializeAsync, which ends in /cdn, plus the
        // name the client asks for.
        _server.Handle("/cdn/getBunble", async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            posted = ctx.Request.ContentType + "\n" + await reader.ReadToEndAsync();
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync(reply);
        });
        HotPatchResp? success = null;
        ApiError? failure = null;
        HotPatchGetter.Instance.StartTask(HotPatchGetter.Instance.GetHotPatchJson(false, 10000, r => success = r, e => failure = e));
        // The request runs as a coroutine and moves on only as frames are stepped; if neither
        // callback comes within ten seconds, StepUntil throws.
        _shell.StepUntil(() => success is not null || failure is not null);
        // The first line is the content type. Splitting into at most two parts keeps line breaks
        // inside the body.
        var (contentType, body) = (posted!.Split('\n')[0], posted.Split('\n', 2)[1]);
        Assert.Equal("application/json", contentType);
        return (body, success, failure);
    }

    /// <summary>A dev server serving one packed version to <paramref name="servedGame"/>; the request example is posted to it.</summary>
    private async Task<string> DevServerReply(string servedGame)
    {
        // Each served game has its own output folder; the packed source is the same single Levels
        // package.
        var root = _shell.Dir["packed-" + servedGame];
        Directory.CreateDirectory(Path.Combine(_shell.Dir["source"], "Levels"));
        File.WriteAllText(Path.Combine(_shell.Dir["source"], "Levels", "levels.json"), "{}");
        ContentPacker.Pack(new PackOptions { SourceDir = _shell.Dir["source"], OutDir = root, Name = "v1", BaseUrl = "https://cdn.acme.example", Password = "pw", Log = _ => { } });
        // The rules file ties version v1 to the served game. The posted request never changes, so
        // another game here makes the request's game unknown to the server.
        File.WriteAllText(Path.Combine(root, ContentStore.RulesFileName), ServeRules.Single("v1", servedGame).ToJson());
        // Port 0 lets the system pick a free port, so the address must be taken from BaseUrl.
        await using var dev = await DevServer.StartAsync(new DevServerOptions { ContentRoot = root, Port = 0, Log = _ => { } });
        using var http = new HttpClient();
        var reply = await http.PostAsync(dev.BaseUrl + "/getBunble", new StringContent(Example("hot-patch-request"), Encoding.UTF8, "application/json"));
        return await reply.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task The_request_example_is_what_the_client_sends_and_the_dev_server_answers_it_as_the_reply_example()
    {
        var (posted, success, _) = Ask(Example("hot-patch-reply"));

        Assert.Equal(Shape(Example("hot-patch-request")), Shape(posted));
        // The manifest travels as a string inside the reply, so the two examples must agree to the
        // character.
        Assert.Equal(Example("manifest"), success!.content);
        Assert.Equal("v1", success.gameVersion);
        Assert.Equal(Shape(Example("hot-patch-reply")), Shape(await DevServerReply(GameId)));
    }

    [Fact]
    public async Task The_refusal_example_is_what_the_dev_server_answers_an_unknown_game_and_the_client_reports_its_code_and_message()
    {
        var (_, _, failure) = Ask(Example("hot-patch-refusal"));

        // httpError is false because the refusal arrives as an ordinary HTTP reply; the code and
        // message come from its body.
        Assert.Equal((false, 1001, "unknown game 'acme_puzzle' for package 'com.acme.puzzle'"), (failure!.httpError, failure.code, failure.msg));
        // Compared as text, so spacing and field order in the example count too.
        Assert.Equal(Example("hot-patch-refusal"), await DevServerReply("another_game"));
    }

    [Fact]
    public void The_manifest_example_reads_and_writes_back_as_it_is_and_names_an_address_of_the_layout()
    {
        var manifest = HotUpdateConfig.FromJson(Example("manifest"))!;

        Assert.Equal(Example("manifest"), manifest.ToJson());
        var levels = manifest.GetAssetHotUpdateData("Levels")!;
        // The download address is a format string that receives the folder name as {0}. The result
        // fits the layout row checked below, with v1 as version and Levels as package.
        Assert.Equal("https://cdn.acme.example/packages/v1/Levels.zip", string.Format(levels.DownloadUrl!, levels.FolderName));
        Assert.Contains("| `<base>/packages/<version>/<package>.zip` |", Document);
    }

    [Fact]
    public void The_analytics_example_has_the_shape_of_the_batches_the_client_posts()
    {
        // The handler adds bodies on server threads while the test thread polls, hence a
        // concurrent queue.
        var bodies = new System.Collections.Concurrent.ConcurrentQueue<string>();
        _server.Handle("/collect/analytics/track", async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            bodies.Enqueue(await reader.ReadToEndAsync());
            await ctx.Response.WriteAsync("{\"code\":0}");
        });
        var client = new AnalyticsClient();
        client.Init("app", _server.Url("/collect"));
        client.SetDistinctId("7f3a9c0e", "app");
        client.Login("uid-1001", "app");
        // Property names are part of the shape, so the example must carry channel as well.
        client.Track("gameStart", new Dictionary<string, object> { ["channel"] = "huawei" }, "app");

        _shell.StepUntil(() => !bodies.IsEmpty);

        Assert.True(bodies.TryDequeue(out var body));
        Assert.Equal(Shape(Example("analytics")), Shape(body));
    }

    [Fact]
    public void A_bundle_laid_out_as_the_index_example_says_loads()
    {
        var index = Example("bundle-index");
        var template = """{ "name": "Game" }""";
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
        var zip = new MemoryStream();
        // The archive must be disposed before the bytes are taken, since the zip directory is
        // written only then; leaveOpen keeps the memory stream usable afterwards. Each entry is
        // closed before the next is created, as create mode requires.
        using (var archive = new System.IO.Compression.ZipArchive(zip, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in new[] { ("bundle.json", Encoding.UTF8.GetBytes(index)), ("templates/Game.json", Encoding.UTF8.GetBytes(template)),
                                                   ("textures/Sprites/spark.png", png), ("texts/tips.txt", "风暴"u8.ToArray()) })
                using (var entry = archive.CreateEntry(name).Open()) entry.Write(bytes);

        var bundle = AssetBundle.LoadFromMemory(zip.ToArray());

        Assert.NotNull(bundle);
        Assert.Equal(["Game"], bundle.TemplateNames);
        Assert.Equal(["Sprites/spark"], bundle.TextureNames);
        Assert.Equal("Game", bundle.LoadTemplate("Game")!.RootName);
        // Chinese text shows that the bytes are decoded as UTF-8.
        Assert.Equal("风暴", bundle.LoadText("tips"));
    }
}
