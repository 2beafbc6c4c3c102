/*
 * Drives HotPatchGetter against a local HTTP server and checks the address it picks, the body it
 * posts and the single callback it makes. A test installs an identity, sets the server's reply
 * with Answer or its own handler, then calls Ask, which starts the request and steps the shell
 * until a success or failure arrives. Requests land in _posts and results in _successes or
 * _failures, which the test then inspects. The identity and any changed settings have to be in
 * place before Ask, because the request is built from them.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Bridge;
using Microsoft.AspNetCore.Http;
using Shell.Tests.Support;
using Stormkins.Engine.Json;

namespace Shell.Tests.HotPatch;

public sealed class HotPatchGetterTests : IAsyncLifetime
{
    /// <summary>
    /// The manifest travels as a string inside the reply's JSON. The getter must hand it on as
    /// text, unparsed, so tests compare it character by character.
    /// </summary>
    private const string Manifest = "{\"HotUpdateBaseVersion\":0,\"ShopVer\":1,\"AllNormalAssets\":[]}";
    private ShellWorld _shell = null!;
    private TestHttpServer _server = null!;
    /// <summary>
    /// Handlers add to this from the server's threads while the test steps the shell, hence a
    /// concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<(string Path, string Body, string Headers)> _posts = new();
    private readonly List<HotPatchResp> _successes = new();
    private readonly List<ApiError> _failures = new();

    /// <summary>
    /// xUnit creates a new instance for each test case and awaits this first, so the lists start
    /// empty. The server has to be running before its addresses can go into the settings; tests
    /// that need other hosts overwrite them afterwards.
    /// </summary>
    public async Task InitializeAsync()
    {
        _shell = new ShellWorld();
        _server = await TestHttpServer.StartAsync();
        BuildSettings.Current.HotPatchTestHost = _server.Url("/test");
        BuildSettings.Current.HotPatchProductionHost = _server.Url("/prod");
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _shell.Dispose();
    }

    /// <summary>Answers "/getBunble" under both hosts with this status and body, recording each post.</summary>
    private void Answer(int status, string body)
    {
        // Both hosts give the same reply, so only the recorded path tells which of the two the
        // getter chose.
        foreach (var host in new[] { "/test", "/prod" })
            _server.Handle(host + "/getBunble", async ctx =>
            {
                using var reader = new StreamReader(ctx.Request.Body);
                // Headers are kept as text so that tests can look through them for a content type
                // or a leaked secret.
                var headers = string.Join("\n", ctx.Request.Headers.Select(h => $"{h.Key}: {h.Value}"));
                _posts.Enqueue((ctx.Request.Path.Value!, await reader.ReadToEndAsync(), headers));
                ctx.Response.StatusCode = status;
                ctx.Response.ContentType = "application/json";
                await ctx.Response.WriteAsync(body);
            });
    }

    /// <summary>
    /// Null content gives "data": null, the shape of a refusal. The members "extra" and "traceId"
    /// also travel in replies that have to succeed, so they must not upset the reading.
    /// </summary>
    private static string Envelope(int code, string msg, string? content) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["state"] = new Dictionary<string, object?> { ["code"] = code, ["msg"] = msg },
            ["data"] = content is null ? null : new Dictionary<string, object?> { ["content"] = content, ["gameVersion"] = "1.2.3", ["extra"] = 5 },
            ["traceId"] = "abc",
        });

    private void Ask(bool isDebug = false, int gameVersionCode = 10203)
    {
        // Counting from the current total, not from zero, lets one test call Ask more than once.
        var before = _successes.Count + _failures.Count;
        HotPatchGetter.Instance.StartTask(HotPatchGetter.Instance.GetHotPatchJson(isDebug, gameVersionCode, _successes.Add, _failures.Add));
        _shell.StepUntil(() => _successes.Count + _failures.Count > before);
        // The extra steps give a wrong second callback time to arrive; the exact count below then
        // catches it.
        _shell.Step(3);
        Assert.Equal(before + 1, _successes.Count + _failures.Count);
    }

    [Fact]
    public void A_successful_reply_hands_the_manifest_text_to_success_once()
    {
        IdentitySdk.Install("quorlane_stormkins");
        Answer(200, Envelope(0, "ok", Manifest));

        Ask();

        var reply = Assert.Single(_successes);
        Assert.Equal(Manifest, reply.content);
        Assert.Equal("1.2.3", reply.gameVersion);
        Assert.Equal("/prod/getBunble", Assert.Single(_posts).Path);
        var url = _server.Url("/prod/getBunble");
        // Log texts and the path are compared with their odd spellings, which have to stay the
        // same here and in the getter.
        Assert.Contains("NuvelGettinmgHotPath get hot update url:" + url, _shell.Log.Texts);
        Assert.Contains("try get host, gameId : quorlane_stormkins, isDebug : False, cgi : quorlane_stormkins, is allEnvs contains this cgi : True", _shell.Log.Texts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the texts the facade lacks go as empty texts
    public void The_request_body_carries_the_identity_in_field_order_with_numbers_as_numbers(bool lacking)
    {
        IdentitySdk.Install("quorlane_stormkinsdy", pnVersion: "3", distributor: lacking ? null : "store-9");
        if (lacking)
        {
            // Install has already left out the distributor. With these three cleared and Init
            // called with nulls, the user id is expected to be empty too, so four members of the
            // body become empty texts instead of null or missing ones.
            IdentitySdk.System = IdentitySdk.DevicePlayer = IdentitySdk.PackageName = null;
            SDK.Current.Init(null, null);
        }
        var (os, puid, distributor, pn) = lacking ? ("", "", "", "") : ("android", "puid-7", "store-9", "com.quorl.stormkins");
        Answer(200, Envelope(0, "ok", Manifest));
        // Taken before the request, with the upper bound read after it, so the timestamp check
        // holds even if the second changes in between.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        Ask(gameVersionCode: 10203);

        var post = Assert.Single(_posts);
        Assert.Contains("Content-Type: application/json", post.Headers);
        using var doc = JsonDocument.Parse(post.Body);
        var members = doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ValueKind)).ToList();
        // EnumerateObject yields members in document order, so this list checks order and kind
        // together. pnVersion was installed as the text "3" and has to leave as a number.
        Assert.Equal(
            [("timestamp", JsonValueKind.Number), ("os", JsonValueKind.String), ("gameId", JsonValueKind.String), ("puid", JsonValueKind.String),
             ("pnVersion", JsonValueKind.Number), ("gameVresion", JsonValueKind.Number), ("distributor", JsonValueKind.String), ("pn", JsonValueKind.String)],
            members);
        var timestamp = doc.RootElement.GetProperty("timestamp").GetInt64();
        Assert.InRange(timestamp, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        // The exact text also fixes the compact form and the member names, "gameVresion" included.
        // The timestamp differs on each run, so the parsed value is put back in.
        Assert.Equal(
            $"{{\"timestamp\":{timestamp},\"os\":\"{os}\",\"gameId\":\"quorlane_stormkinsdy\",\"puid\":\"{puid}\",\"pnVersion\":3,\"gameVresion\":10203,\"distributor\":\"{distributor}\",\"pn\":\"{pn}\"}}",
            post.Body);
        Assert.Contains("NuvelGettingHotPatch ready to get the hot patch " + _server.Url("/prod/getBunble") + " " + post.Body, _shell.Log.Texts);
    }

    [Fact]
    public void A_package_version_that_is_not_a_decimal_number_is_sent_as_zero_with_a_warning()
    {
        IdentitySdk.Install("quorlane_stormkins", pnVersion: "3.1");
        Answer(200, Envelope(0, "ok", Manifest));

        Ask();

        // A version such as "3.1" does not stop the request: 0 is sent in its place, and the
        // warning is what tells of it.
        Assert.Equal(0, JsonDocument.Parse(Assert.Single(_posts).Body).RootElement.GetProperty("pnVersion").GetInt32());
        Assert.Contains(_shell.Log.Texts, t => t.Contains("\"3.1\" is not a decimal integer"));
    }

    /// <summary>
    /// Three groups. A non-zero state code is passed on with its own message, even when data is
    /// present, as with -7. A 200 reply that lacks usable state or data gives -1 and a fixed text
    /// followed by the body. A status of 400 or more gives that status, even when the body is a
    /// valid success, as in the last row; its empty message is not compared.
    /// </summary>
    public static TheoryData<int, string, bool, int, string> Failures => new()
    {
        { 200, Envelope(1001, "版本过旧", null), false, 1001, "版本过旧" },
        { 200, Envelope(-7, "", Manifest), false, -7, "" },
        { 200, "this is not json", false, -1, "json could nbt match to objectthis is not json" },
        { 200, "[1,2,3]", false, -1, "json could nbt match to object[1,2,3]" },
        { 200, "{\"data\":{\"content\":\"x\"}}", false, -1, "json could nbt match to object{\"data\":{\"content\":\"x\"}}" },
        { 200, "{\"state\":{\"code\":0,\"msg\":\"ok\"}}", false, -1, "json could nbt match to object{\"state\":{\"code\":0,\"msg\":\"ok\"}}" },
        { 200, "{\"state\":\"broken\"}", false, -1, "json could nbt match to object{\"state\":\"broken\"}" },
        { 400, "bad request", true, 400, "" },
        { 404, "missing", true, 404, "" },
        { 500, Envelope(0, "ok", Manifest), true, 500, "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_kind_of_failure_reaches_fail_once_as_its_api_error(int status, string body, bool httpError, int code, string msg)
    {
        IdentitySdk.Install("quorlane_stormkins");
        Answer(status, body);

        Ask();

        var error = Assert.Single(_failures);
        Assert.Equal((httpError, code), (error.httpError, error.code));
        // The message of an HTTP error is not fixed here; it only has to be non-empty and to
        // appear in the log as well.
        if (httpError)
        {
            Assert.False(string.IsNullOrEmpty(error.msg));
            Assert.Contains("http request failed", _shell.Log.Texts);
            Assert.Contains(error.msg, _shell.Log.Texts);
        }
        else Assert.Equal(msg, error.msg);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reply_longer_than_the_cap_is_not_read_past_it_and_fails_as_an_http_error(bool announced)
    {
        IdentitySdk.Install("quorlane_stormkins");
        BuildSettings.Current.HotPatchReplyMaxBytes = 1000;
        var body = new string('x', 1_000_000);
        _server.Handle("/prod/getBunble", async ctx =>
        {
            // With a length header the excess is known before the body is read. Without one it
            // shows only while reading, so the cap has to work in both cases.
            if (announced) ctx.Response.ContentLength = body.Length;
            await ctx.Response.WriteAsync(body);
        });

        Ask();

        var error = Assert.Single(_failures);
        Assert.True(error.httpError);
        // The status had already arrived when the cap was hit, so the error keeps code 200 and
        // only httpError marks it as failed.
        Assert.Equal(200, error.code);
        Assert.Contains("longer than the 1000 bytes allowed", error.msg);
    }

    [Fact]
    public void A_service_that_cannot_be_reached_fails_as_an_http_error_without_a_status()
    {
        IdentitySdk.Install("quorlane_stormkins");
        // The getter adds "/getBunble" to the host, so the trailing slash is cut off. With nothing
        // listening on the port no status ever arrives, which is why the expected code is 0.
        BuildSettings.Current.HotPatchProductionHost = TestHttpServer.ClosedPortUrl("").TrimEnd('/');

        Ask();

        var error = Assert.Single(_failures);
        Assert.Equal((true, 0), (error.httpError, error.code));
    }

    [Fact]
    public void An_unknown_game_id_posts_to_the_bare_path_and_fails_as_an_http_error()
    {
        IdentitySdk.Install("some_other_game");
        Answer(200, Envelope(0, "ok", Manifest));

        Ask();

        var error = Assert.Single(_failures);
        Assert.True(error.httpError);
        // An unknown id has an empty host, which leaves "/getBunble" as the whole address. That
        // names no server, so the request fails without reaching this one.
        Assert.Empty(_posts);
        Assert.Contains("NuvelGettinmgHotPath get hot update url:/getBunble", _shell.Log.Texts);
        Assert.Contains(_shell.Log.Texts, t => t.EndsWith("cgi : some_other_game, is allEnvs contains this cgi : False", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows are a studio game without a host, which uses the production host; one with its own
    /// host, which is used; and a built-in id listed again with another host, which is ignored.
    /// </summary>
    [Theory]
    [InlineData("acme_puzzle", "", "/prod/getBunble")]
    [InlineData("acme_puzzle", "/acme", "/acme/getBunble")]
    [InlineData("quorlane_stormkins", "/acme", "/prod/getBunble")]
    public void A_studio_game_id_from_the_settings_is_known_and_never_replaces_a_built_in_one(string gameId, string hostPath, string posted)
    {
        // The host is given with a trailing slash, yet the post must arrive at "/acme/getBunble",
        // so the slash must not be doubled when the path is added.
        BuildSettings.Current.HotPatchGames.Add(new HotPatchGame { GameId = gameId, Host = hostPath.Length == 0 ? "" : _server.Url(hostPath) + "/" });
        // Called after the game is added and before the request, so that the known environments
        // are built again with the new entry in them.
        HotPatchGetter.ResetEnvironments();
        IdentitySdk.Install(gameId);
        Answer(200, Envelope(0, "ok", Manifest));
        _server.Handle("/acme/getBunble", async ctx =>
        {
            _posts.Enqueue((ctx.Request.Path.Value!, "", ""));
            await ctx.Response.WriteAsync(Envelope(0, "ok", Manifest));
        });

        Ask();

        Assert.Single(_successes);
        Assert.Equal(posted, Assert.Single(_posts).Path);
        Assert.Contains($"try get host, gameId : {gameId}, isDebug : False, cgi : {gameId}, is allEnvs contains this cgi : True", _shell.Log.Texts);
    }

    [Fact]
    public void Debug_uses_the_test_service_whatever_the_game_id_and_writes_no_host_line()
    {
        IdentitySdk.Install("quorlane_stormkins");
        Answer(200, Envelope(0, "ok", Manifest));

        Ask(isDebug: true);

        Assert.Single(_successes);
        Assert.Equal("/test/getBunble", Assert.Single(_posts).Path);
        // The line is written when a host is looked up by game id; its absence shows that debug
        // skips that lookup.
        Assert.DoesNotContain(_shell.Log.Texts, t => t.StartsWith("try get host", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("editor")]
    [InlineData("quorlane_stormkins")]
    public void No_secret_of_an_environment_is_logged_sent_or_shown(string cgi)
    {
        var secrets = new[] { BuildSettings.Current.HotPatchEditorSecret, BuildSettings.Current.HotPatchProductionSecret };
        // Requiring the full 32 characters keeps the search below meaningful, since a short text
        // could turn up in the log by chance.
        Assert.All(secrets, s => Assert.Equal(32, s.Length));
        IdentitySdk.Install(cgi);
        Answer(200, Envelope(0, "ok", Manifest));

        // One request goes to each service, so the log and the posts cover both paths before they
        // are searched.
        Ask();
        Ask(isDebug: true);
        Assert.Equal(2, _successes.Count);
        Assert.Equal(2, _posts.Count);

        var everything = string.Join("\n", _shell.Log.Texts.Concat(_posts.Select(p => p.Body + "\n" + p.Headers)));
        var env = new EnvInfo(cgi, "https://h", secrets[1]);
        // The environment's text form and its JSON form are searched too, as either could carry
        // the secret into a log or a file.
        everything += env + JsonRecord.ToJson(env);
        Assert.All(secrets, s => Assert.DoesNotContain(s, everything));
        Assert.DoesNotContain("session-token-never-logged", everything);
    }
}
