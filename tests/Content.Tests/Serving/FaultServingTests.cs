/*
 * Starts a dev server with chosen faults and checks what an HTTP client receives: status codes,
 * headers, body bytes and broken connections. The packed sample is shared by the class and serves
 * as the reference, while each test gets its own client and, where it needs one, its own server on
 * a free port. Most tests call Start with rule texts, request the package through Send, and
 * compare the result of ReadAll with the archive on disk. Faults also arrive through the control
 * endpoint and the rules file. Many rules carry times=N, so the order and number of requests in a
 * test decide the outcome.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Content.Tests.Support;
using ICSharpCode.SharpZipLib.Zip;
using Stormkins.Content.Serving;
using Stormkins.Content.Serving.Faults;

namespace Content.Tests.Serving;

/// <summary>The dev server's faults, seen by a plain HTTP client.</summary>
public sealed class FaultServingTests(PackedSample sample) : IClassFixture<PackedSample>, IAsyncLifetime
{
    private const string Package = "HotUpdateDlls";
    private readonly HttpClient _http = new();
    private readonly List<string> _log = new();
    private DevServer? _server;

    /// <summary>
    /// Valid only once a test has started a server; before that the field is null.
    /// </summary>
    private DevServer Server => _server!;
    private string Url => Server.BaseUrl + "/packages/v1/" + Package + ".zip";
    /// <summary>
    /// Reads the archive from disk on each use, so tests that need it several times keep a local
    /// copy.
    /// </summary>
    private byte[] File_ => File.ReadAllBytes(sample.Archive(Package));

    /// <summary>
    /// Nothing to start here, because each test chooses its own faults and passes them to Start.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The client goes first, which closes connections still held open by a stalled or delayed
        // reply. The server is null in the test that only runs the command line.
        _http.Dispose();
        if (_server is not null) await _server.DisposeAsync();
    }

    /// <summary>
    /// Parses the rules before starting, so a malformed text throws FormatException here. With no
    /// arguments the server starts without faults.
    /// </summary>
    private async Task Start(params string[] faults) =>
        _server = await DevServer.StartAsync(new DevServerOptions
        {
            ContentRoot = sample.Root,
            Port = 0,
            Faults = faults.Select(FaultRule.Parse).ToList(),
            ArchivePassword = SampleSource.Password,
            Log = line => { lock (_log) _log.Add(line); },
        });

    /// <summary>
    /// Returns as soon as the headers are in, so a body that breaks off fails later in ReadAll,
    /// where the bytes received so far can still be examined. A null range sends no Range header.
    /// </summary>
    private Task<HttpResponseMessage> Send(HttpMethod method, string? range = null)
    {
        var request = new HttpRequestMessage(method, Url);
        if (range is not null) request.Headers.Range = RangeHeaderValue.Parse(range);
        return _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
    }

    /// <summary>Reads a body to its end or until the connection breaks; the bytes that arrived and whether it broke.</summary>
    private static async Task<(byte[] Bytes, bool Broke)> ReadAll(HttpResponseMessage response)
    {
        // Declared outside the try so the bytes copied before a break survive the exception.
        var received = new MemoryStream();
        try
        {
            await (await response.Content.ReadAsStreamAsync()).CopyToAsync(received);
            return (received.ToArray(), false);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            return (received.ToArray(), true);
        }
    }

    [Theory]
    [InlineData("kind=status,code=500", 500)]
    [InlineData("kind=status,code=404,method=HEAD", 404)]
    public async Task An_error_status_answers_the_package_requests_it_names(string fault, int status)
    {
        await Start($"package={Package},{fault}");

        Assert.Equal(status, (int)(await Send(HttpMethod.Head)).StatusCode);
        var get = await Send(HttpMethod.Get);
        // A rule limited to HEAD leaves GET alone, so the second row expects 404 for HEAD and 200
        // for GET.
        Assert.Equal(fault.Contains("HEAD") ? HttpStatusCode.OK : (HttpStatusCode)status, get.StatusCode);
        // The rule names one package, so another package must be served normally.
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(Server.BaseUrl + "/packages/v1/Levels.zip")).StatusCode);
    }

    [Fact]
    public async Task A_refused_connection_gets_no_reply_and_lifts_after_its_turns()
    {
        await Start($"package={Package},kind=refuse,times=2");

        // HEAD and GET each use one of the two turns, so the third request gets the whole file.
        await Assert.ThrowsAsync<HttpRequestException>(() => Send(HttpMethod.Head));
        await Assert.ThrowsAsync<HttpRequestException>(() => Send(HttpMethod.Get));
        Assert.Equal(File_, (await ReadAll(await Send(HttpMethod.Get))).Bytes);
        Assert.Equal(2, Server.Faults.Injected[FaultKind.Refuse]);
    }

    [Theory]
    [InlineData(null, 100)]
    [InlineData("bytes=50-", 100)]
    public async Task A_cut_sends_the_first_bytes_then_drops_the_connection(string? range, int bytes)
    {
        await Start($"package={Package},kind=cut,bytes={bytes}");
        var file = File_;
        // The byte count runs from the start of the reply, not of the file: with bytes=50- and a
        // cut at 100, the client gets file bytes 50 to 149.
        var start = range is null ? 0 : 50;

        var response = await Send(HttpMethod.Get, range);
        var (received, broke) = await ReadAll(response);

        Assert.True(broke);
        // The header still announces the full remaining length, which is how the client can tell
        // that the body ended too early.
        Assert.Equal(file.Length - start, response.Content.Headers.ContentLength);
        Assert.Equal(file.AsSpan(start, bytes).ToArray(), received);
    }

    [Fact]
    public async Task A_stall_goes_quiet_mid_body()
    {
        // The code image alone is 4000 random bytes, which hardly compress, so the archive is
        // longer than the 1000 bytes sent before the pause.
        await Start($"package={Package},kind=stall,bytes=1000,seconds=60");
        var body = await (await Send(HttpMethod.Get)).Content.ReadAsStreamAsync();

        var first = new byte[1000];
        await body.ReadExactlyAsync(first);
        using var patience = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        // One more byte must not arrive within 300 ms. The stall lasts 60 seconds, so a slow
        // machine does not blur the result.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => body.ReadAsync(new byte[1], patience.Token).AsTask());
        Assert.Equal(File_.AsSpan(0, 1000).ToArray(), first);
    }

    [Fact]
    public async Task A_trickle_delivers_the_whole_body_no_faster_than_its_rate()
    {
        var file = File_;
        var rate = file.Length * 4; // about a quarter of a second
        await Start($"package={Package},kind=trickle,rate={rate}");

        // Only a lower bound is checked, because a busy machine can make the transfer slower but
        // not faster. Length divided by four times the length gives 0.25 s, and 0.2 s leaves some
        // slack.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (received, broke) = await ReadAll(await Send(HttpMethod.Get));

        Assert.False(broke);
        Assert.Equal(file, received);
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.2), $"took {clock.Elapsed}");
    }

    [Fact]
    public async Task Ranges_can_be_ignored_or_refused_and_a_request_without_one_is_left_alone()
    {
        await Start($"package={Package},kind=refuse-range,times=1", "package=Levels,kind=ignore-range");
        var file = File_;

        // A request without a range must not use up the single turn; if it did, the ranged request
        // after it would get 206 instead of 416.
        var plain = await Send(HttpMethod.Get);
        Assert.Equal(HttpStatusCode.OK, plain.StatusCode);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, (await Send(HttpMethod.Get, "bytes=10-")).StatusCode);
        // The turn is now spent, so the same range is honoured and returns the file from byte 10.
        var resumed = await Send(HttpMethod.Get, "bytes=10-");
        Assert.Equal(HttpStatusCode.PartialContent, resumed.StatusCode);
        Assert.Equal(file.AsSpan(10).ToArray(), (await ReadAll(resumed)).Bytes);

        var ignored = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Get, Server.BaseUrl + "/packages/v1/Levels.zip")
        {
            Headers = { Range = RangeHeaderValue.Parse("bytes=10-") },
        });
        // An ignored range shows as 200 rather than 206, with the body starting at byte 0. A
        // client that appended it to a partial file would corrupt that file.
        Assert.Equal(HttpStatusCode.OK, ignored.StatusCode);
        Assert.Equal(File.ReadAllBytes(sample.Archive("Levels")), await ignored.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_head_can_announce_a_length_that_differs_from_the_body()
    {
        await Start($"package={Package},kind=head-length,bytes=5");
        var file = File_;

        var head = await Send(HttpMethod.Head);
        var get = await Send(HttpMethod.Get);

        // The added bytes change only what HEAD announces; the GET body stays the true file.
        Assert.Equal(file.Length + 5, head.Content.Headers.ContentLength);
        Assert.Equal(file, (await ReadAll(get)).Bytes);
    }

    [Fact]
    public async Task A_damaged_archive_has_the_same_bytes_flipped_in_every_range()
    {
        await Start($"package={Package},kind=damage,seed=7,flips=5");
        var file = File_;

        var whole = (await ReadAll(await Send(HttpMethod.Get))).Bytes;
        var tail = (await ReadAll(await Send(HttpMethod.Get, "bytes=100-"))).Bytes;

        Assert.Equal(file.Length, whole.Length);
        // Collects the positions that changed. Each must be the original byte with its bits
        // inverted, for example 0x50 becoming 0xAF, and the length must stay the same.
        var differing = Enumerable.Range(0, file.Length).Where(i => whole[i] != file[i]).ToArray();
        Assert.InRange(differing.Length, 1, 5);
        Assert.All(differing, i => Assert.Equal(file[i] ^ 0xFF, whole[i]));
        // The damage has to sit at fixed file positions, so a resumed download joins up to the
        // same broken archive as one fetched whole.
        Assert.Equal(whole.AsSpan(100).ToArray(), tail);
    }

    [Fact]
    public async Task A_wrong_password_archive_opens_only_with_the_other_password_and_its_head_matches_it()
    {
        await Start($"package={Package},kind=wrong-password,password=qq999999,times=1");

        // The HEAD does not use up the single turn here, unlike with a refused connection: the GET
        // after it still receives the substitute archive, and only the GET after that gets the
        // real one.
        var head = await Send(HttpMethod.Head);
        var body = (await ReadAll(await Send(HttpMethod.Get))).Bytes;

        Assert.Equal(body.Length, head.Content.Headers.ContentLength);
        // The two archives are encrypted with different passwords, so their entries are compared
        // after decryption instead of their raw bytes.
        Assert.Equal(ReadEntries(File_, SampleSource.Password), ReadEntries(body, "qq999999"));
        Assert.ThrowsAny<Exception>(() => ReadEntries(body, SampleSource.Password));
        Assert.Equal(File_, (await ReadAll(await Send(HttpMethod.Get))).Bytes); // the turn is used up
    }

    [Theory]
    [InlineData("hot-patch,kind=not-json", "not-json")]
    [InlineData("hot-patch,kind=error-code,code=1500", "code")]
    [InlineData("hot-patch,kind=status,code=502", "502")]
    public async Task The_hot_patch_service_can_answer_the_faulty_ways(string fault, string expect)
    {
        // One turn only, so the second post at the end shows that the service recovers by itself.
        await Start(fault + ",times=1");

        var reply = await PostHotPatch();
        var text = await reply.Content.ReadAsStringAsync();
        switch (expect)
        {
            case "not-json":
                // The reply looks successful by its status, so a client notices the fault only
                // when it parses the body.
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
                Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(text));
                break;
            case "code":
                // The error code travels inside the JSON body, at state.code, where 0 means
                // success.
                using (var doc = JsonDocument.Parse(text)) Assert.Equal(1500, doc.RootElement.GetProperty("state").GetProperty("code").GetInt32());
                break;
            default:
                Assert.Equal(502, (int)reply.StatusCode);
                break;
        }
        using var recovered = JsonDocument.Parse(await (await PostHotPatch()).Content.ReadAsStringAsync());
        Assert.Equal(0, recovered.RootElement.GetProperty("state").GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task A_delayed_hot_patch_reply_outlasts_a_client_time_out()
    {
        await Start("hot-patch,kind=delay,seconds=60,times=1");
        // HttpClient accepts a new Timeout only before its first request, so this must come before
        // any call.
        _http.Timeout = TimeSpan.FromMilliseconds(300);

        await Assert.ThrowsAnyAsync<OperationCanceledException>(PostHotPatch);
        // The first post used the turn although its client gave up, so this one is answered in
        // time.
        Assert.Equal(HttpStatusCode.OK, (await PostHotPatch()).StatusCode);
    }

    [Fact]
    public async Task The_control_endpoint_arms_shows_and_lifts_faults_and_served_bytes_are_counted()
    {
        await Start();
        var file = File_;
        // Faults are put as a JSON array with the same settings as the text form. Three turns are
        // armed and one GET follows, so the state must show 2 left and 1 injected.
        var armed = await _http.PutAsync(Server.BaseUrl + FaultInjector.ControlPath,
            new StringContent($$"""[ { "package": "{{Package}}", "kind": "status", "code": 503, "times": 3 } ]"""));
        Assert.Equal(HttpStatusCode.OK, armed.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Send(HttpMethod.Get)).StatusCode);

        using (var state = JsonDocument.Parse(await _http.GetStringAsync(Server.BaseUrl + FaultInjector.ControlPath)))
        {
            Assert.Equal(2, state.RootElement.GetProperty("armed")[0].GetProperty("left").GetInt32());
            Assert.Equal(1, state.RootElement.GetProperty("injected").GetProperty("status").GetInt32());
        }
        // A rule with zero turns is invalid in JSON too, and is answered with 400.
        Assert.Equal(HttpStatusCode.BadRequest, (await _http.PutAsync(Server.BaseUrl + FaultInjector.ControlPath,
            new StringContent("""[ { "kind": "cut", "times": 0 } ]"""))).StatusCode);
        // Two turns are still armed; without lifting them the next GETs would get 503 and the byte
        // counts below would be wrong.
        await _http.DeleteAsync(Server.BaseUrl + FaultInjector.ControlPath);

        var before = Server.Stats.PackageBytes;
        await ReadAll(await Send(HttpMethod.Get));
        await ReadAll(await Send(HttpMethod.Get, "bytes=10-"));
        // A reply can be read whole before the server has counted it.
        Assert.True(Server.WaitIdle(TimeSpan.FromSeconds(10)));
        // For a file of N bytes the whole GET counts N and the ranged one N - 10.
        Assert.Equal(file.Length + file.Length - 10, Server.Stats.PackageBytes - before);
        // Just one request resumed, and it skipped the first 10 bytes.
        Assert.Equal((1, 10), (Server.Stats.ResumedRequests, Server.Stats.SkippedBytes));
    }

    [Fact]
    public async Task The_rules_file_arms_its_faults_afresh_each_time_it_changes()
    {
        // Works on a private copy, since editing the rules in the shared sample would affect the
        // other tests of the class.
        var root = sample.Temp[$"rules-{Guid.NewGuid():N}"];
        CopyFolder(sample.Root, root);
        var rules = Path.Combine(root, ContentStore.RulesFileName);
        // Sets a distinct write time by hand, because quick successive writes could end up with
        // the same timestamp. The first two versions have identical text, so the time alone tells
        // them apart.
        void WriteRules(string faults, int minute)
        {
            File.WriteAllText(rules, $$"""{ "games": [ { "gameId": "test", "versions": [ { "content": "v1" } ] } ], "faults": [ {{faults}} ] }""");
            File.SetLastWriteTimeUtc(rules, new DateTime(2030, 1, 1, 0, minute, 0, DateTimeKind.Utc));
        }
        WriteRules($$"""{ "package": "{{Package}}", "kind": "status", "times": 1 }""", 1);
        _server = await DevServer.StartAsync(new DevServerOptions { ContentRoot = root, Port = 0, Log = _ => { } });
        var url = Server.BaseUrl + "/packages/v1/" + Package + ".zip";

        Assert.Equal(HttpStatusCode.InternalServerError, (await _http.GetAsync(url)).StatusCode);
        // The single turn went to the request before this one.
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(url)).StatusCode);

        // Same rule, later time: the turn counter starts again, so the fault strikes once more.
        WriteRules($$"""{ "package": "{{Package}}", "kind": "status", "times": 1 }""", 2);
        Assert.Equal(HttpStatusCode.InternalServerError, (await _http.GetAsync(url)).StatusCode);

        WriteRules($$"""{ "package": "{{Package}}", "kind": "status" }""", 3);
        Assert.Equal(HttpStatusCode.InternalServerError, (await _http.GetAsync(url)).StatusCode);
        // An empty list must remove the unlimited fault armed just before, which would otherwise
        // never run out.
        WriteRules("", 4);
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(url)).StatusCode);
    }

    [Fact]
    public void The_serve_command_refuses_a_fault_it_cannot_read()
    {
        // The rule is rejected before serving begins, so the process ends by itself and Run can
        // return.
        var result = ContentTool.Run(sample.Temp.Path, "serve", "--content", sample.Root, "--port", "0", "--fault", "package=A,kind=cut,times=0");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("times must be at least 1", result.Error);
    }

    private Task<HttpResponseMessage> PostHotPatch() =>
        _http.PostAsync(Server.BaseUrl + "/getBunble", new StringContent("""{"gameId":"test","pn":"p","gameVresion":1}""", Encoding.UTF8, "application/json"));

    /// <summary>
    /// Decrypts each entry and pairs its name with an MD5 of its contents, in archive order.
    /// Comparing two lists therefore checks names, contents and order, and a failure prints short
    /// hashes instead of whole files.
    /// </summary>
    private static List<(string, string)> ReadEntries(byte[] archive, string password)
    {
        var entries = new List<(string, string)>();
        using var zip = new ZipInputStream(new MemoryStream(archive)) { Password = password };
        while (zip.GetNextEntry() is { } entry)
        {
            using var data = new MemoryStream();
            zip.CopyTo(data);
            entries.Add((entry.Name, Convert.ToHexString(System.Security.Cryptography.MD5.HashData(data.ToArray()))));
        }
        return entries;
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made first because File.Copy does not create them. Replacing the root prefix
        // in each full path gives the matching place in the copy.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
