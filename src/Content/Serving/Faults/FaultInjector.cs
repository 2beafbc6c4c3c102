/*
 * Decides for each request whether an armed fault or the normal handler answers it. InvokeAsync
 * turns a hot-patch or package path into a FaultRequest, asks the shared FaultPlan for a rule and
 * hands a hit to ApplyAsync, which writes the reply itself, calls the normal handler or sends an
 * archive stream from Source through FaultyBody. Rules reach the plan here in two ways:
 * ArmFromRulesFile, when ReadRules makes the store load a new or changed rules file, and ArmAsync,
 * for a PUT to the control path. InvokeAsync feeds the shared ServeStats, and State reports it
 * beside the plan's counts.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Stormkins.Content.Serving.Faults;

/// <summary>
/// The dev server's fault layer: sits in front of the hot-patch service and the package files and,
/// when an armed fault hits a request, answers it the faulty way instead. Package GET bodies are
/// counted here, faulty or not. "/faults" shows (GET), arms (PUT, a JSON list of faults) and lifts
/// (DELETE) the faults of a running server.
/// </summary>
public sealed class FaultInjector
{
    public const string ControlPath = "/faults";
    private const string HotPatchPath = "/getBunble";
    private const string PackagesPrefix = "/packages/";

    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly FaultPlan _plan;
    private readonly ContentStore _store;
    private readonly ServeStats _stats;
    /// <summary>
    /// Null when no archive password was given; Source then answers a wrong-password fault with
    /// null, which becomes a 500.
    /// </summary>
    private readonly ArchiveRepacker? _repacker;
    private readonly Action<string> _log;

    public FaultInjector(FaultPlan plan, ContentStore store, ServeStats stats, string? archivePassword, Action<string> log)
    {
        _plan = plan;
        _store = store;
        _stats = stats;
        _repacker = string.IsNullOrEmpty(archivePassword) ? null : new ArchiveRepacker(archivePassword);
        _log = log;
        // Subscribing must come before ReadRules: the store raises the event only when it reads
        // the file afresh, so a handler added after that first read would miss its faults until
        // the file changed.
        store.RulesFileLoaded += ArmFromRulesFile;
        ReadRules();
    }

    /// <summary>
    /// Requests for other paths go straight to next, neither faulted nor counted.
    /// </summary>
    public async Task InvokeAsync(HttpContext ctx, RequestDelegate next)
    {
        var path = ctx.Request.Path.Value ?? "";
        FaultRequest request;
        string? file = null;
        if (path == HotPatchPath)
        {
            request = new FaultRequest(true, null, null, ctx.Request.Method, false);
        }
        else if (path.StartsWith(PackagesPrefix, StringComparison.Ordinal) && path[PackagesPrefix.Length..].Split('/') is [var version, var name])
        {
            // "/packages/1.2.0/ui.zip" gives version "1.2.0" and package "ui", while the file
            // lookup below keeps the full name "ui.zip". A path with more or fewer than two
            // segments after the prefix does not match and goes to next.
            request = new FaultRequest(false, version, name.EndsWith(".zip", StringComparison.Ordinal) ? name[..^4] : name,
                ctx.Request.Method, ctx.Request.Headers.Range.Count > 0);
            file = _store.PackagePath(version, name);
        }
        else
        {
            await next(ctx);
            return;
        }

        // Lets an edited rules file arm its faults before Take is asked, so the edit already
        // counts for this request.
        ReadRules();
        var body = ctx.Response.Body;
        if (file is not null && request.IsGet)
        {
            // Counted before any fault is chosen, so a GET answered with a bare status still adds
            // a request, though no bytes.
            _stats.AddRequest();
            ctx.Response.Body = new CountingStream(body, _stats.AddBytes);
        }
        try
        {
            // The plan is asked about the request as it came, HEAD included; only when that gives
            // no rule does a HEAD look at what its GET would meet.
            if (_plan.Take(request) is { } rule)
            {
                _log($"[devserver] fault {rule} on {ctx.Request.Method} {path}");
                await ApplyAsync(ctx, next, rule, file);
            }
            else if (file is not null && request.IsHead && _plan.Peek(request with { Method = HttpMethods.Get }) is { ShapesBody: true } coming)
            {
                // The HEAD of a faulty download reports the size its GET will send.
                await using var source = Source(coming, file);
                if (source is null) ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
                else await FaultyBody.SendAsync(ctx, source, coming);
            }
            else
            {
                await next(ctx);
            }
        }
        finally
        {
            // Runs even when the handler throws, so the host gets its own body stream back and
            // nothing written later is counted.
            ctx.Response.Body = body;
            // The status is known only once the reply is made, which is why resumed downloads are
            // recorded here and not beside AddRequest.
            if (file is not null && request.IsGet && ctx.Response.StatusCode == StatusCodes.Status206PartialContent)
                _stats.AddResumed(PartStart(ctx.Response.Headers.ContentRange.ToString()));
        }
    }

    /// <summary>N of "bytes N-M/L"; 0 when the header says nothing usable.</summary>
    private static long PartStart(string contentRange)
    {
        var from = contentRange.StartsWith("bytes ", StringComparison.Ordinal) ? contentRange[6..] : "";
        var dash = from.IndexOf('-');
        return dash > 0 && long.TryParse(from[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>The methods "/faults" takes.</summary>
    public const string ControlMethods = "GET, PUT, DELETE";

    /// <summary>The answer to a request to "/faults", or null when its method is not one of <see cref="ControlMethods"/>.</summary>
    public Task? AnswerControl(HttpContext ctx)
    {
        var method = ctx.Request.Method;
        if (HttpMethods.IsGet(method)) return StateReply().ExecuteAsync(ctx);
        if (HttpMethods.IsDelete(method))
        {
            // Lifted before StateReply builds its answer, so the client sees the state after the
            // change.
            _plan.Lift();
            _log("[devserver] faults lifted");
            return StateReply().ExecuteAsync(ctx);
        }
        return HttpMethods.IsPut(method) ? ArmAsync(ctx) : null;
    }

    private async Task ArmAsync(HttpContext ctx)
    {
        string text;
        using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8)) text = await reader.ReadToEndAsync();
        try
        {
            var node = JsonNode.Parse(text);
            // Takes either a bare list or an object with the list under "faults"; a body of null
            // ends in the FormatException and so a 400.
            var list = (node as JsonArray ?? node?["faults"] as JsonArray) ?? throw new FormatException("expected a JSON list of faults");
            // ToList parses the whole list before Arm is called, so one bad entry answers 400 and
            // leaves the plan as it was.
            _plan.Arm(list.Select(n => FaultRule.FromJson(n?.ToJsonString() ?? "null")).ToList());
        }
        catch (Exception ex) when (ex is FormatException or JsonException)
        {
            await Results.Text(ex.Message, statusCode: StatusCodes.Status400BadRequest).ExecuteAsync(ctx);
            return;
        }
        _log($"[devserver] faults armed: {string.Join("; ", _plan.Armed.Select(a => a.Rule))}");
        await StateReply().ExecuteAsync(ctx);
    }

    private IResult StateReply() => Results.Text(State().ToJsonString(Relaxed), "application/json", Encoding.UTF8);

    /// <summary>
    /// Works in two stages: the first switch holds the kinds that need no archive and so also work
    /// on a hot-patch request; the rest need the file. A kind that neither switch handles changes
    /// the body and falls through to Source and FaultyBody.
    /// </summary>
    private async Task ApplyAsync(HttpContext ctx, RequestDelegate next, FaultRule rule, string? file)
    {
        var response = ctx.Response;
        switch (rule.Kind)
        {
            case FaultKind.Refuse:
                ctx.Abort();
                return;
            case FaultKind.Status:
                response.StatusCode = rule.StatusCode;
                return;
            case FaultKind.Delay:
                // A client that hangs up during the wait ends the request here, without running
                // the normal handler.
                try { await Task.Delay(TimeSpan.FromSeconds(rule.DelaySeconds), ctx.RequestAborted); }
                catch (OperationCanceledException) { return; }
                await next(ctx);
                return;
            case FaultKind.NotJson:
                await Results.Text(rule.Message ?? "<html><head><title>502 Bad Gateway</title></head><body>bad gateway</body></html>",
                    "text/html", Encoding.UTF8).ExecuteAsync(ctx);
                return;
            case FaultKind.ErrorCode:
                // The failure is carried only by the code inside the JSON; the HTTP status is not
                // touched.
                var envelope = new JsonObject
                {
                    ["state"] = new JsonObject { ["code"] = rule.ServiceCode, ["msg"] = rule.Message ?? "service unavailable (injected fault)" },
                    ["data"] = null,
                };
                await Results.Text(envelope.ToJsonString(Relaxed), "application/json", Encoding.UTF8).ExecuteAsync(ctx);
                return;
        }

        if (file is null)
        {
            await next(ctx); // unknown package: the route's 404 stands
            return;
        }
        var length = new FileInfo(file).Length;
        switch (rule.Kind)
        {
            case FaultKind.RefuseRange:
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                // The HTTP form for a range that cannot be met: a star for the range, then the
                // archive's full size.
                response.Headers.ContentRange = $"bytes */{length}";
                return;
            case FaultKind.HeadLength:
                response.StatusCode = StatusCodes.Status200OK;
                response.ContentType = "application/zip";
                response.Headers.AcceptRanges = "bytes";
                // Only headers are set, no body is written. For a 1000-byte archive a delta of 100
                // reports 1100, and a delta of -1500 is held at 0 because a negative
                // Content-Length is not valid.
                response.ContentLength = Math.Max(0, length + rule.HeadLengthDelta);
                return;
        }
        await using var source = Source(rule, file);
        if (source is null)
        {
            response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        await FaultyBody.SendAsync(ctx, source, rule);
    }

    /// <summary>
    /// Opens the bytes a faulty reply is cut from; the caller disposes the stream. Null means the
    /// reason is already logged and the caller must answer 500.
    /// </summary>
    private Stream? Source(FaultRule rule, string file)
    {
        // A buffer size of 1 turns off FileStream's own buffering.
        if (rule.Kind != FaultKind.WrongPassword) return new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        if (_repacker is null)
        {
            _log("[devserver] a wrong-password fault needs the archive password (serve --password-setting); answering 500");
            return null;
        }
        try
        {
            // Read-only because the repacker keeps the array and hands the same one to later
            // requests.
            return new MemoryStream(_repacker.Repacked(file, rule.OtherPassword), writable: false);
        }
        catch (Exception ex) when (ex is IOException or ICSharpCode.SharpZipLib.SharpZipBaseException)
        {
            _log($"[devserver] cannot re-pack {file} with another password: {ex.Message}; answering 500");
            return null;
        }
    }

    private void ReadRules()
    {
        // Read only for the getter's side effect: a new or changed file raises RulesFileLoaded,
        // which runs ArmFromRulesFile. With fixed rules, or no file, nothing is raised.
        try { _ = _store.Rules; }
        catch (Exception ex) when (ex is IOException or JsonException or FormatException)
        {
            // The hot-patch route reports a broken rules file; packages are still served.
        }
    }

    private void ArmFromRulesFile(ServeRules rules)
    {
        var good = new List<FaultRule>();
        foreach (var r in rules.Faults)
        {
            // A faulty entry is logged and left out while the others still arm, unlike a PUT,
            // which is refused whole.
            if (r.Problem() is { } problem) _log($"[devserver] fault in {ContentStore.RulesFileName} ignored ({r}): {problem}");
            else good.Add(r);
        }
        // Called even with an empty list, so the plan also hears of a file that no longer names a
        // usable fault.
        _plan.Arm(good, FaultPlan.Source.RulesFile);
        if (good.Count > 0) _log($"[devserver] faults from {ContentStore.RulesFileName}: {string.Join("; ", good)}");
    }

    private JsonObject State()
    {
        var armed = new JsonArray();
        foreach (var (rule, left) in _plan.Armed)
            armed.Add(new JsonObject { ["fault"] = rule.ToString(), ["left"] = left });
        var injected = new JsonObject();
        // Sorted by kind so that the order of the counts does not depend on how the plan stores
        // them.
        foreach (var (kind, n) in _plan.Injected.OrderBy(p => p.Key)) injected[FaultRule.Name(kind)] = n;
        return new JsonObject
        {
            ["armed"] = armed,
            ["injected"] = injected,
            ["servedPackageBytes"] = _stats.PackageBytes,
            ["packageRequests"] = _stats.PackageRequests,
            ["resumedRequests"] = _stats.ResumedRequests,
            ["skippedBytes"] = _stats.SkippedBytes,
        };
    }
}
