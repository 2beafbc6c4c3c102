using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tests.Shared;

/// <summary>
/// A real HTTP server on 127.0.0.1 (a free port) for tests. Each test says what a path answers, including
/// ways to misbehave: no reply at all, a body that stops halfway until released, a trickle, a status
/// code, a server that ignores "Range". Every request is recorded (method, path, "Range" header).
/// </summary>
public sealed class TestHttpServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, RequestDelegate> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();

    private TestHttpServer(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    public IReadOnlyList<RecordedRequest> Requests => _requests.ToArray();

    public string Url(string path) => BaseUrl + path;

    public static async Task<TestHttpServer> StartAsync()
    {
        var server = new TestHttpServer(LoopbackApp.Create());
        server._app.Run(server.DispatchAsync);
        await server._app.StartAsync();
        server.BaseUrl = LoopbackApp.BaseUrl(server._app);
        return server;
    }

    /// <summary>An address on 127.0.0.1 where nothing listens, so a connection is refused.</summary>
    public static string ClosedPortUrl(string path = "/")
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)probe.LocalEndPoint!).Port;
        return $"http://127.0.0.1:{port}{path}";
    }

    /// <summary>Answers the path with any handler (a test's own misbehaviour).</summary>
    public void Handle(string path, RequestDelegate handler) => _routes[path] = handler;

    /// <summary>GET and HEAD of a fixed body; with ranges honoured (206, 416) unless told to ignore them.</summary>
    public void ServeBytes(string path, byte[] body, bool honourRanges = true, string contentType = "application/octet-stream") =>
        Handle(path, ctx => Results.File(body, contentType, enableRangeProcessing: honourRanges).ExecuteAsync(ctx));

    public void ServeStatus(string path, int status, string body = "") =>
        Handle(path, async ctx =>
        {
            ctx.Response.StatusCode = status;
            await ctx.Response.WriteAsync(body);
        });

    /// <summary>POST: answers with the request body and its content type.</summary>
    public void ServeEcho(string path) =>
        Handle(path, async ctx =>
        {
            ctx.Response.ContentType = ctx.Request.ContentType;
            await ctx.Request.Body.CopyToAsync(ctx.Response.Body, ctx.RequestAborted);
        });

    /// <summary>Never sends a reply; holds the connection until the client goes away.</summary>
    public void ServeNoReply(string path) =>
        Handle(path, async ctx =>
        {
            try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
            catch (OperationCanceledException) { }
        });

    /// <summary>
    /// Announces the whole body, sends its first <paramref name="firstPart"/> bytes, then holds the rest
    /// until <see cref="HeldBody.Release"/> (or forever, for a stalled transfer).
    /// </summary>
    public HeldBody ServeHeld(string path, byte[] body, int firstPart, int status = 200)
    {
        var held = new HeldBody();
        Handle(path, async ctx =>
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentLength = body.Length;
            await ctx.Response.Body.WriteAsync(body.AsMemory(0, firstPart), ctx.RequestAborted);
            await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
            held.MarkFirstPartSent();
            try { await held.WaitAsync(ctx.RequestAborted); }
            catch (OperationCanceledException) { return; }
            await ctx.Response.Body.WriteAsync(body.AsMemory(firstPart), ctx.RequestAborted);
        });
        return held;
    }

    /// <summary>Sends the body in <paramref name="chunks"/> pieces with a pause before each.</summary>
    public void ServeTrickle(string path, byte[] body, int chunks, TimeSpan pause) =>
        Handle(path, async ctx =>
        {
            ctx.Response.ContentLength = body.Length;
            var size = (body.Length + chunks - 1) / chunks;
            for (var at = 0; at < body.Length; at += size)
            {
                await Task.Delay(pause, ctx.RequestAborted);
                await ctx.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(size, body.Length - at)), ctx.RequestAborted);
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
            }
        });

    /// <summary>A body of known, position-dependent bytes, so a misplaced range shows.</summary>
    public static byte[] Pattern(int length)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++) bytes[i] = (byte)(i * 7 + (i >> 8));
        return bytes;
    }

    private async Task DispatchAsync(HttpContext ctx)
    {
        _requests.Enqueue(new RecordedRequest(ctx.Request.Method, ctx.Request.Path.Value ?? "", ctx.Request.Headers.Range.ToString()));
        if (_routes.TryGetValue(ctx.Request.Path.Value ?? "", out var handler)) await handler(ctx);
        else ctx.Response.StatusCode = StatusCodes.Status404NotFound;
    }

    public async ValueTask DisposeAsync()
    {
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(stopping.Token);
        await _app.DisposeAsync();
    }
}
