using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tests.Shared;

namespace Stormkins.Bench.Net;

/// <summary>
/// A loopback server with a small reply and a large in-memory package, answering HEAD and "bytes=N-"
/// ranges as a package server does. The package is written in 1 MiB slices through large pipe buffers,
/// so the server is not what limits the download (the framework's file result from a byte array manages
/// only about a third of what the socket carries here).
/// </summary>
public sealed class BenchServer : IAsyncDisposable
{
    private const int Slice = 1024 * 1024;
    private readonly WebApplication _app;

    private BenchServer(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    public static async Task<BenchServer> StartAsync(byte[] package)
    {
        var app = LoopbackApp.Create(k => k.Limits.MaxResponseBufferSize = 8 * 1024 * 1024);
        app.MapGet("/small", () => Results.Text("ok"));
        app.MapMethods("/package.zip", ["GET", "HEAD"], (HttpContext ctx) => ServePackageAsync(ctx, package));
        await app.StartAsync();
        var server = new BenchServer(app);
        server.BaseUrl = LoopbackApp.BaseUrl(app);
        return server;
    }

    private static async Task ServePackageAsync(HttpContext ctx, byte[] package)
    {
        var from = 0;
        var range = ctx.Request.Headers.Range.ToString();
        if (range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-')
            && int.TryParse(range.AsSpan(6, range.Length - 7), NumberStyles.None, CultureInfo.InvariantCulture, out from))
        {
            if (from >= package.Length)
            {
                ctx.Response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                return;
            }
            ctx.Response.StatusCode = StatusCodes.Status206PartialContent;
            ctx.Response.Headers.ContentRange = $"bytes {from}-{package.Length - 1}/{package.Length}";
        }
        ctx.Response.ContentType = "application/zip";
        ctx.Response.ContentLength = package.Length - from;
        if (HttpMethods.IsHead(ctx.Request.Method)) return;
        for (var at = from; at < package.Length; at += Slice)
            await ctx.Response.Body.WriteAsync(package.AsMemory(at, Math.Min(Slice, package.Length - at)), ctx.RequestAborted);
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}
