using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Stormkins.Content.Serving.Faults;
using Stormkins.Content.Serving.Http;

namespace Stormkins.Content.Serving;

/// <summary>
/// The studio's dev server (on 127.0.0.1 unless asked otherwise): the hot-patch service ("/getBunble"), the package archives
/// (HEAD and byte ranges) and an analytics receiver. Every request is logged in one line.
/// </summary>
public sealed class DevServer : IAsyncDisposable
{
    public const int UnknownGameCode = 1001;
    public const int BadRequestCode = 1002;
    public const int MissingVersionCode = 1003;

    private readonly DevHttpServer _server;
    private readonly ContentStore _store;
    private readonly DevServerOptions _options;
    private readonly FaultInjector _faults;
    private readonly CancellationTokenSource _stopping = new();

    private DevServer(Socket listener, ContentStore store, DevServerOptions options)
    {
        _server = new DevHttpServer(listener, AnswerAsync);
        _store = store;
        _options = options;
        Faults = new FaultPlan(options.Faults);
        _faults = new FaultInjector(Faults, store, Stats, options.ArchivePassword, options.Log);
    }

    private int _activeRequests;

    /// <summary>Requests being answered now; a request's log line is written before it stops counting.</summary>
    public int ActiveRequests => Volatile.Read(ref _activeRequests);

    /// <summary>
    /// Waits until no request is being answered (at most <paramref name="timeout"/>). A client can see a reply
    /// whole before the server has written its log line; callers that read the log wait for this first.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout) => SpinWait.SpinUntil(() => ActiveRequests == 0, timeout);

    /// <summary>The base address, such as "http://127.0.0.1:41234" (no trailing slash).</summary>
    public string BaseUrl { get; private set; } = "";

    public ContentStore Store => _store;

    /// <summary>Cancelled when the server begins to stop.</summary>
    public CancellationToken Stopping => _stopping.Token;

    /// <summary>The faults armed on this server; arm and lift them between runs of a client.</summary>
    public FaultPlan Faults { get; }

    /// <summary>Package bytes sent so far.</summary>
    public ServeStats Stats { get; } = new();

    public static Task<DevServer> StartAsync(DevServerOptions options) => StartAsync(options, listenSocket: null);

    /// <summary>
    /// Binds the server's socket on 127.0.0.1 (at <see cref="DevServerOptions.Port"/>) at once and starts the server
    /// on a pool thread: the address is known before the server runs, and requests made meanwhile wait in the
    /// socket's queue. <paramref name="started"/> completes with the running server, or with what failed.
    /// </summary>
    public static string StartInBackground(DevServerOptions options, out Task<DevServer> started)
    {
        var socket = DevHttpServer.Listen(IPAddress.Loopback, options.Port);
        var baseUrl = $"http://{socket.LocalEndPoint}";
        started = Task.Run(async () =>
        {
            var server = await StartAsync(options, socket);
            await server.WarmUpAsync();
            return server;
        });
        return baseUrl;
    }

    /// <summary>
    /// Pays the first request's own costs (the connection, the parser, the reply; the rules, the versions they
    /// name, their manifests for this address and their replies) before a client's first request: about 30 ms
    /// that a player starting beside its server would otherwise wait. The warm-up request is not logged.
    /// </summary>
    private async Task WarmUpAsync()
    {
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Loopback, new Uri(BaseUrl).Port);
            // What a player asks first: the hot patch, as the first game of the rules would; its last analytics batch.
            var game = _store.HasRules ? _store.Rules.Games.FirstOrDefault() : null;
            var asked = $$"""{"gameId":"{{game?.GameId}}","pn":"{{game?.PackageName}}","gameVresion":{{game?.Versions.FirstOrDefault()?.MinCode ?? 0}}}""";
            const string batch = """{"events":[{"event":"warm-up","distinctId":"d","accountId":"a"}]}""";
            var requests = $"GET /health HTTP/1.1\r\nHost: localhost\r\n{WarmUpHeader}: 1\r\n\r\n"
                           + $"POST /getBunble HTTP/1.1\r\nHost: localhost\r\n{WarmUpHeader}: 1\r\nContent-Length: {Encoding.UTF8.GetByteCount(asked)}\r\n\r\n{asked}"
                           + $"POST /analytics/track HTTP/1.1\r\nHost: localhost\r\n{WarmUpHeader}: 1\r\nConnection: close\r\nContent-Length: {batch.Length}\r\n\r\n{batch}";
            await socket.SendAsync(Encoding.UTF8.GetBytes(requests));
            var reply = new byte[16 * 1024];
            while (await socket.ReceiveAsync(reply) > 0) { }
            foreach (var name in _store.NamedVersions().Append(_options.ForcedVersion ?? _store.LatestVersion()))
                if (name is not null) _store.Version(name)?.ManifestFor(BaseUrl);
        }
        catch (Exception ex) when (ex is SocketException or IOException or JsonException or FormatException)
        {
            // Only time is lost: the first real request pays instead and reports what is wrong.
        }
    }

    /// <summary>Marks the server's own warm-up requests: answered like any other, but not logged and never hit by a fault.</summary>
    private const string WarmUpHeader = "X-Dev-Server-Warm-Up";

    private static bool IsWarmUp(HttpContext ctx) => ctx.Request.Headers.ContainsKey(WarmUpHeader);

    private Action<string> LogFor(HttpContext ctx) => IsWarmUp(ctx) ? static _ => { } : _options.Log;

    private static Task<DevServer> StartAsync(DevServerOptions options, Socket? listenSocket)
    {
        // A server may start before anything is packed into it.
        Directory.CreateDirectory(Path.GetFullPath(options.ContentRoot));
        listenSocket ??= DevHttpServer.Listen(options.ListenAddress, options.Port);
        DevServer server;
        try
        {
            server = new DevServer(listenSocket, new ContentStore(options.ContentRoot, options.Rules), options);
        }
        catch
        {
            listenSocket.Dispose();
            throw;
        }
        server.BaseUrl = $"http://{server._server.LocalEndPoint}";
        server._server.Start();
        options.Log($"[devserver] serving {server._store.Root} on {server.BaseUrl}");
        if (!server._store.HasRules && options.ForcedVersion is null)
            options.Log($"[devserver] warning: no {ContentStore.RulesFileName} in {server._store.Root}: every game gets the latest packed version"
                        + $" (now {server._store.LatestVersion() ?? "none"}); a rules file picks the version by game ID, package name and version code (serve --help)");
        return Task.FromResult(server);
    }

    /// <summary>Every request: its log line, then the fault layer, then the address's answer.</summary>
    private async Task AnswerAsync(HttpContext ctx)
    {
        var watch = Stopwatch.StartNew();
        var range = ctx.Request.Headers.Range.ToString();
        Interlocked.Increment(ref _activeRequests);
        var log = LogFor(ctx);
        try
        {
            if (IsWarmUp(ctx)) await DispatchAsync(ctx);
            else await _faults.InvokeAsync(ctx, DispatchAsync);
        }
        finally
        {
            var len = ctx.Response.ContentLength is { } l ? $" {l}B" : "";
            var rangeText = range.Length > 0 ? $" Range: {range}" : "";
            log($"[devserver] {ctx.Request.Method} {ctx.Request.Path}{rangeText} -> {ctx.Response.StatusCode}{len} {watch.ElapsedMilliseconds}ms");
            Interlocked.Decrement(ref _activeRequests);
        }
    }

    private const string PackagesPrefix = "/packages/";
    private const string AnalyticsPrefix = "/analytics/";

    /// <summary>
    /// The server's addresses by path, then method: a known path asked with another method is refused with
    /// 405 and the methods it takes; anything else is 404. Fixed path segments match in any letter case.
    /// </summary>
    private Task DispatchAsync(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "";
        var method = ctx.Request.Method;
        if (Is(path, "/getBunble"))
            return HttpMethods.IsPost(method) ? Answer(ctx, HotPatchAsync(ctx)) : NotAllowed(ctx, "POST");
        if (path.StartsWith(PackagesPrefix, StringComparison.OrdinalIgnoreCase) && path[PackagesPrefix.Length..].Split('/') is [{ Length: > 0 } version, { Length: > 0 } file])
        {
            if (!HttpMethods.IsGet(method) && !HttpMethods.IsHead(method)) return NotAllowed(ctx, "GET, HEAD");
            var archive = _store.PackagePath(version, file);
            return (archive is null ? Results.NotFound() : Results.File(archive, "application/zip", enableRangeProcessing: true)).ExecuteAsync(ctx);
        }
        if (Is(path, "/analytics") || path.StartsWith(AnalyticsPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var rest = path.Length > AnalyticsPrefix.Length ? path[AnalyticsPrefix.Length..] : null;
            return HttpMethods.IsPost(method) ? Answer(ctx, AnalyticsAsync(ctx, rest)) : NotAllowed(ctx, "POST");
        }
        if (Is(path, "/health"))
            return HttpMethods.IsGet(method) ? Results.Text("ok").ExecuteAsync(ctx) : NotAllowed(ctx, "GET");
        if (Is(path, FaultInjector.ControlPath))
        {
            // Beyond loopback (--listen) phones and other machines download; only this machine arms faults.
            if (ctx.Connection.RemoteIpAddress is not { } peer || !IPAddress.IsLoopback(peer))
            {
                ctx.Response.StatusCode = StatusCodes.Status403Forbidden;
                return Task.CompletedTask;
            }
            return _faults.AnswerControl(ctx) ?? NotAllowed(ctx, FaultInjector.ControlMethods);
        }
        ctx.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    private static bool Is(string path, string fixedPath) =>
        path.Equals(fixedPath, StringComparison.OrdinalIgnoreCase) || (path.Length == fixedPath.Length + 1 && path.EndsWith('/') && path.StartsWith(fixedPath, StringComparison.OrdinalIgnoreCase));

    private static async Task Answer(HttpContext ctx, Task<IResult> result) => await (await result).ExecuteAsync(ctx);

    private static Task NotAllowed(HttpContext ctx, string methods)
    {
        ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        ctx.Response.Headers.Allow = methods;
        return Task.CompletedTask;
    }

    private async Task<IResult> HotPatchAsync(HttpContext ctx)
    {
        var log = LogFor(ctx);
        string body;
        using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8)) body = await reader.ReadToEndAsync();
        if (HotPatchAsked(body) is not var (gameId, pn, code)) return Refuse(log, BadRequestCode, "request body is not a JSON object");
        var byRules = _store.HasRules;
        var version = byRules ? _store.Rules.Resolve(gameId, pn, code) : _store.LatestVersion();
        if (version is null && byRules) return Refuse(log, UnknownGameCode, $"unknown game '{gameId}' for package '{pn}'", $"no rule names this game and package at code {code}");
        version = _options.ForcedVersion ?? version;
        if (version is null) return Refuse(log, MissingVersionCode, "no content version is packed", $"nothing packed in {_store.Root}");
        var packed = _store.Version(version);
        if (packed is null) return Refuse(log, MissingVersionCode, $"content version '{version}' is not packed", $"no {version}/{PackedVersion.ManifestFileName} in {_store.Root}");
        log($"[devserver] hot patch for {gameId} / {pn} / code {code}: content {packed.Name}" + (byRules ? "" : $" (the latest packed: no {ContentStore.RulesFileName})"));
        // Beyond loopback the address a player reached the server by is the one its downloads can use too.
        var served = System.Net.IPAddress.IsLoopback(_options.ListenAddress) ? BaseUrl : $"{ctx.Request.Scheme}://{ctx.Request.Host}";
        return Envelope(0, "ok", packed.ManifestFor(served), packed.Name, packed.SignatureText());
    }

    /// <summary>Who asks for a hot patch: the game ID, the package name and the version code; null when the body is not a JSON object.</summary>
    private static (string? GameId, string? Pn, int Code)? HotPatchAsked(string body)
    {
        JsonObject? req;
        try { req = JsonNode.Parse(body) as JsonObject; }
        catch (JsonException) { return null; }
        if (req is null) return null;
        return (req["gameId"]?.ToString(), req["pn"]?.ToString(), req["gameVresion"] is JsonValue v && v.TryGetValue<int>(out var c) ? c : 0);
    }

    /// <summary>The client sees the message; the log also says why, for the studio.</summary>
    private static IResult Refuse(Action<string> log, int code, string message, string? why = null)
    {
        log($"[devserver] hot patch refused with code {code}: {message}" + (why is null ? "" : $" ({why})"));
        return Envelope(code, message);
    }

    private static IResult Envelope(int code, string msg, string? content = null, string? gameVersion = null, string? signature = null) =>
        Results.Text(HotPatchReply.Text(code, msg, content, gameVersion, signature), "application/json", Encoding.UTF8);

    // Written out: serialising an object for it cost the first batch, the one a player waits for as it quits, milliseconds.
    private const string AnalyticsAccepted = """{"code":0}""";

    private async Task<IResult> AnalyticsAsync(HttpContext ctx, string? rest)
    {
        var log = LogFor(ctx);
        string body;
        using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8)) body = await reader.ReadToEndAsync();
        log($"[devserver] analytics /{rest}: {Summarise(body)}");
        foreach (var (distinctId, accountId) in Senders(body))
            log($"[devserver] analytics /{rest} from distinct ID \"{distinctId}\", account \"{accountId}\"");
        return Results.Text(AnalyticsAccepted, "application/json", Encoding.UTF8);
    }

    /// <summary>The identities a batch's events carry, each once: who the receiver counts them for.</summary>
    private static IEnumerable<(string? DistinctId, string? AccountId)> Senders(string body)
    {
        try
        {
            return (JsonNode.Parse(body)?["events"] as JsonArray ?? [])
                .Select(e => (e?["distinctId"]?.ToString(), e?["accountId"]?.ToString()))
                .Distinct().ToList();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return [];
        }
    }

    /// <summary>Event names of a batch, or the start of a body that is not one.</summary>
    private static string Summarise(string body)
    {
        try
        {
            var node = JsonNode.Parse(body);
            IEnumerable<JsonNode?> events = node is JsonArray a ? a : node?["events"] as JsonArray ?? new JsonArray(node?.DeepClone());
            var names = events.Select(e => e?["event"]?.ToString() ?? e?["name"]?.ToString() ?? e?["type"]?.ToString() ?? "?");
            return string.Join(", ", names);
        }
        catch (JsonException)
        {
            return body.Length > 120 ? body[..120] + "…" : body;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _server.DisposeAsync();
        _stopping.Dispose();
    }
}
