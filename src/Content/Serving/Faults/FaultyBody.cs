/*
 * Writes a package archive to an HTTP response while applying one fault rule to it. SendAsync
 * first settles which slice of the file to send, through Range, and sets the status and headers
 * from that. It then copies the slice in chunks whose sizes are trimmed so that a cut or stall
 * lands on an exact byte. Damage offsets come from FlipOffsets and refer to the whole file, while
 * cut and stall points count bytes of this reply. The source must be seekable, and the rule must
 * already satisfy FaultRule.Problem, since Seconds and Rate are read without a null check.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Stormkins.Content.Serving.Faults;

/// <summary>
/// Sends a package body the way a fault shapes it: cut, stalled, trickled, damaged, or with its
/// "Range" header ignored. Ranges are otherwise answered as the plain file route answers them.
/// </summary>
internal static class FaultyBody
{
    private const int ChunkSize = 64 * 1024;

    public static async Task SendAsync(HttpContext ctx, Stream source, FaultRule rule)
    {
        var length = source.Length;
        var response = ctx.Response;
        response.Headers.AcceptRanges = "bytes";
        response.ContentType = "application/zip";
        var (start, count, partial) = rule.Kind == FaultKind.IgnoreRange ? (0L, length, false) : Range(ctx.Request, length);
        if (count < 0)
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = $"bytes */{length}";
            return;
        }
        response.StatusCode = partial ? StatusCodes.Status206PartialContent : StatusCodes.Status200OK;
        if (partial) response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {start}-{start + count - 1}/{length}");
        response.ContentLength = count;
        if (HttpMethods.IsHead(ctx.Request.Method)) return;

        // The point is relative to the slice: half of a 100000-byte reply is 50000, wherever the
        // slice starts in the file. -1 turns the check off, because sent never goes below 0.
        var cutAt = rule.Kind == FaultKind.Cut ? Math.Min(rule.Bytes ?? count / 2, count) : -1;
        var stallAt = rule.Kind == FaultKind.Stall ? Math.Min(rule.Bytes ?? count / 2, count) : -1;
        var flips = rule.Kind == FaultKind.Damage ? FlipOffsets(rule, length) : [];
        // About a twentieth of a second of data per chunk: a rate of 100000 gives 5000 bytes. The
        // lower bound of 1 keeps rates under 20 from producing empty chunks and an endless loop.
        var chunk = rule.Kind == FaultKind.Trickle ? (int)Math.Clamp(rule.Rate!.Value / 20, 1, ChunkSize) : ChunkSize;
        var aborted = ctx.RequestAborted;
        var clock = Stopwatch.StartNew();
        var buffer = new byte[chunk];
        source.Position = start;
        long sent = 0;
        try
        {
            // Starting here sends the status and headers even when the cut comes before the first
            // body byte.
            await response.StartAsync(aborted);
            // Ending with fewer bytes than announced makes the server close the connection after what was sent.
            if (cutAt == 0) return;
            while (sent < count)
            {
                var n = (int)Math.Min(chunk, count - sent);
                if (cutAt > sent) n = (int)Math.Min(n, cutAt - sent);
                if (stallAt > sent) n = (int)Math.Min(n, stallAt - sent);
                await source.ReadExactlyAsync(buffer.AsMemory(0, n), aborted);
                foreach (var at in flips)
                    if (at >= start + sent && at < start + sent + n) buffer[at - start - sent] ^= 0xFF;
                await response.Body.WriteAsync(buffer.AsMemory(0, n), aborted);
                sent += n;
                if (sent == cutAt) { await response.Body.FlushAsync(aborted); return; }
                if (sent == stallAt)
                {
                    await response.Body.FlushAsync(aborted);
                    await Task.Delay(TimeSpan.FromSeconds(rule.Seconds!.Value), aborted);
                }
                if (rule.Kind == FaultKind.Trickle)
                {
                    await response.Body.FlushAsync(aborted);
                    // Paces against the total sent since the start, so time lost in a slow write
                    // is made up instead of adding to later waits.
                    var due = TimeSpan.FromSeconds((double)sent / rule.Rate!.Value) - clock.Elapsed;
                    if (due > TimeSpan.Zero) await Task.Delay(due, aborted);
                }
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException)
        {
            // The client went away; nothing to answer.
        }
    }

    /// <summary>Offsets in file coordinates, so every range of one file is damaged alike.</summary>
    internal static long[] FlipOffsets(FaultRule rule, long length)
    {
        if (length == 0) return [];
        var random = new Random(rule.Seed ?? 1);
        // Distinct matters because inverting the same byte twice would restore it; repeated draws
        // therefore leave fewer flips than asked for.
        return Enumerable.Range(0, rule.Flips ?? 16).Select(_ => random.NextInt64(length)).Distinct().ToArray();
    }

    /// <summary>(start, count, partial); count -1 when the range cannot be satisfied.</summary>
    private static (long Start, long Count, bool Partial) Range(HttpRequest request, long length)
    {
        var header = request.Headers.Range.ToString();
        if (header.Length == 0 || !RangeHeaderValue.TryParse(header, out var range) || range.Ranges.Count != 1 ||
            !string.Equals(range.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase))
            return (0, length, false);
        var r = range.Ranges.First();
        long from, to;
        if (r.From is { } f)
        {
            from = f;
            to = Math.Min(r.To ?? length - 1, length - 1);
        }
        else
        {
            // With no first position, the header asks for the last bytes: "bytes=-500" on 2000
            // bytes gives 1500 to 1999.
            var suffix = Math.Min(r.To ?? 0, length);
            from = length - suffix;
            to = length - 1;
        }
        // An empty file or "bytes=-0" puts from at length, so both end as 416.
        return from >= length || from > to ? (0, -1, true) : (from, to - from + 1, true);
    }
}
