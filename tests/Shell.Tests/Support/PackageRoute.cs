using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Shell.Tests.Support;

/// <summary>
/// One package on the test server, answering HEAD with its length and GET with or without "Range"
/// (206, or 416 past the end). Each GET follows the next queued plan (whole body by default): send
/// part and hold until the client goes away, send part and cut the connection, answer a status, and
/// the route can ignore ranges or leave "Content-Length" out of its HEAD reply.
/// </summary>
public sealed class PackageRoute
{
    private readonly ConcurrentQueue<GetPlan> _plans = new();
    private int _getsStarted;
    private int _clientsGone;

    public PackageRoute(TestHttpServer server, string path, byte[] body)
    {
        Body = body;
        Url = server.Url(path);
        server.Handle(path, HandleAsync);
    }

    public byte[] Body { get; }
    public string Url { get; }
    public bool IgnoreRange { get; set; }
    public bool HeadWithoutLength { get; set; }
    public int? HeadStatus { get; set; }

    /// <summary>The length HEAD announces instead of the body's.</summary>
    public long? HeadLength { get; set; }

    /// <summary>GET replies without a Content-Length (chunked), so the client learns the length only at the end.</summary>
    public bool GetWithoutLength { get; set; }

    /// <summary>GET requests that reached the handler.</summary>
    public int GetsStarted => Volatile.Read(ref _getsStarted);

    /// <summary>Held replies whose client went away (stopped, timed out).</summary>
    public int ClientsGone => Volatile.Read(ref _clientsGone);

    public PackageRoute Then(GetPlan plan)
    {
        _plans.Enqueue(plan);
        return this;
    }

    private async Task HandleAsync(HttpContext ctx)
    {
        if (HttpMethods.IsHead(ctx.Request.Method))
        {
            if (HeadStatus is int status) ctx.Response.StatusCode = status;
            else if (HeadWithoutLength) await ctx.Response.StartAsync();
            else ctx.Response.ContentLength = HeadLength ?? Body.Length;
            return;
        }

        Interlocked.Increment(ref _getsStarted);
        var plan = _plans.TryDequeue(out var next) ? next : GetPlan.Whole;
        if (plan.Kind == GetPlan.Mode.Status)
        {
            ctx.Response.StatusCode = plan.Bytes;
            await ctx.Response.WriteAsync("no package here");
            return;
        }

        var start = 0;
        var range = ctx.Request.Headers.Range.ToString();
        if (!IgnoreRange && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-')
            && int.TryParse(range.AsSpan(6, range.Length - 7), NumberStyles.None, CultureInfo.InvariantCulture, out var from))
        {
            if (from >= Body.Length)
            {
                ctx.Response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                ctx.Response.Headers.ContentRange = $"bytes */{Body.Length}";
                return;
            }
            start = from;
            ctx.Response.StatusCode = StatusCodes.Status206PartialContent;
            ctx.Response.Headers.ContentRange = $"bytes {from}-{Body.Length - 1}/{Body.Length}";
        }

        var part = Body.AsMemory(start);
        if (!GetWithoutLength) ctx.Response.ContentLength = part.Length;
        var first = plan.Kind == GetPlan.Mode.Whole ? part.Length : Math.Min(plan.Bytes, part.Length);
        await ctx.Response.StartAsync();
        await ctx.Response.Body.WriteAsync(part[..first]);
        await ctx.Response.Body.FlushAsync();
        switch (plan.Kind)
        {
            case GetPlan.Mode.Cut:
                ctx.Abort();
                break;
            case GetPlan.Mode.Hold:
                try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
                catch (OperationCanceledException) { }
                Interlocked.Increment(ref _clientsGone);
                break;
        }
    }
}

/// <summary>How the package route answers one GET.</summary>
public sealed record GetPlan(GetPlan.Mode Kind, int Bytes)
{
    public enum Mode { Whole, Hold, Cut, Status }

    public static readonly GetPlan Whole = new(Mode.Whole, 0);

    /// <summary>Sends that many bytes, then nothing more until the client goes away.</summary>
    public static GetPlan HoldAfter(int bytes) => new(Mode.Hold, bytes);

    public static GetPlan CutAfter(int bytes) => new(Mode.Cut, bytes);

    public static GetPlan Status(int code) => new(Mode.Status, code);
}
