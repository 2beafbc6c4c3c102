using System.Collections;
using System.Globalization;
using Bridge;
using Bridge.Logger;
using ICSharpCode.SharpZipLib.Zip;
using Stormkins.Engine.Net;

/// <summary>
/// A changed package fetched by ranged reads of its new archive: the end first (the end-of-central-directory
/// record, then the directory when it is longer), then only the entries whose files changed, neighbours
/// coalesced, one range per request, several requests in flight. Each arrived range goes to the run for
/// unpacking. Whenever the ranged way cannot work or would not pay (no ranges, a directory that does not
/// parse or does not match the manifest, most of the archive changed) the package takes the whole-archive
/// download instead, before anything in its folder has changed.
/// </summary>
internal sealed class PartialPackageDownload : IDownload
{
    private const string Tag = "AppResHotUpdate";
    private const int RequestsInFlight = 16;

    /// <summary>The longest range a request asks for, so a large update still shares out over the requests in flight.</summary>
    private const long MaxRangeBytes = 8 << 20;

    // Ranges up to this size are held in memory; longer ones go to a file in the temporary folder.
    private const long InMemoryRangeBytes = 4 << 20;

    private readonly AssetHotUpdateData _asset;
    private readonly List<File2MD5Code> _held;
    private readonly IPartialUpdateSink _sink;
    private readonly HotUpdateDownload_ForApp _whole;
    private readonly Queue<ArchiveRange> _pending = new();
    private readonly List<(WebRequest Request, ArchiveRange Range, Stream Body)> _inFlight = new();
    private bool _planned;
    private bool _wholeChosen;
    private long _archiveLength;
    private string? _ifRange;
    private long _probeBytes;
    private long _rangeBytes;
    private long _plannedBytes;
    private int _requests;

    /// <param name="held">Files of the package's folder whose digests are known to be theirs.</param>
    /// <param name="whole">The whole-archive download the package takes when the ranged way cannot work.</param>
    public PartialPackageDownload(string url, string rangeFolder, AssetHotUpdateData asset, List<File2MD5Code> held, IPartialUpdateSink sink,
        HotUpdateDownload_ForApp whole)
        : base(url, rangeFolder, null)
    {
        _asset = asset;
        _held = held;
        _sink = sink;
        _whole = whole;
    }

    public AssetHotUpdateData Asset => _asset;

    /// <summary>The bytes this package should take in all: its archive's size until its ranges are planned.</summary>
    public long ExpectedBytes => _wholeChosen ? _probeBytes + _asset.AssetSize : _planned ? _probeBytes + _plannedBytes : _asset.AssetSize;

    public override IEnumerator Start()
    {
        if (isDownloadFinished) yield break;
        isRunning = true;
        if (!_planned && !_wholeChosen)
        {
            string? whyWhole = null;
            yield return Plan(why => whyWhole = why);
            if (!isRunning) yield break; // stopped while planning: a restart plans again
            if (whyWhole is not null)
            {
                _wholeChosen = true;
                Log.Info(Tag, $"{_asset.AssetName}: whole archive, {whyWhole}");
                _sink.GoesWhole(_asset);
            }
        }
        if (_wholeChosen)
        {
            yield return _whole.Start();
            isDownloadFinished = _whole.isDownloadFinished;
            yield break;
        }

        while (_pending.Count > 0 || _inFlight.Count > 0)
        {
            while (_inFlight.Count < RequestsInFlight && _pending.Count > 0)
            {
                if (Send(_pending.Dequeue()) is { } problem)
                {
                    Fail(problem);
                    yield break;
                }
            }
            yield return null;
            if (!isRunning) yield break;
            for (var i = _inFlight.Count - 1; i >= 0; i--)
            {
                var (request, range, body) = _inFlight[i];
                if (!request.IsDone) continue;
                _inFlight.RemoveAt(i);
                _rangeBytes += request.DownloadedBytes;
                if (RangeProblem(request, range) is { } problem)
                {
                    body.Dispose();
                    Fail($"range {range.Header}: {problem}");
                    yield break;
                }
                _sink.RangeArrived(_asset, new ArchiveWindow(body, range.Start, _archiveLength), range.Entries);
            }
        }
        isDownloadFinished = true;
        isRunning = false;
        Reported = true;
        _sink.RangesFetched(_asset, (long)GetDownloadSize(), _requests);
    }

    internal override void Faulted(Exception fault)
    {
        if (_wholeChosen)
        {
            // The whole-archive download threw: it reports for the package.
            isDownloadFinished = true;
            isRunning = false;
            _whole.Faulted(fault);
            return;
        }
        if (!Reported) Fail("the download task failed: " + fault.Message);
    }

    public override ulong GetDownloadSize()
    {
        var bytes = _probeBytes + _rangeBytes;
        foreach (var (request, _, _) in _inFlight) bytes += request.DownloadedBytes;
        return (ulong)bytes + (_wholeChosen ? _whole.GetDownloadSize() : 0);
    }

    public override void StopDownload()
    {
        if (!isRunning || isDownloadFinished) return;
        isRunning = false;
        if (_wholeChosen)
        {
            _whole.StopDownload();
            return;
        }
        // What an aborted range received is dropped; the range is asked for again on restart.
        foreach (var (request, range, body) in _inFlight)
        {
            request.Abort();
            _rangeBytes += request.DownloadedBytes;
            body.Dispose();
            _pending.Enqueue(range);
        }
        _inFlight.Clear();
    }

    /// <summary>Reads the archive's directory and plans the ranges; reports why the whole archive is fetched instead, or nothing.</summary>
    private IEnumerator Plan(Action<string> fetchWhole)
    {
        var tail = Ranged(WebRequest.Get(url), $"bytes=-{ArchiveDirectory.TailBytes}", ArchiveDirectory.TailBytes);
        yield return tail;
        _probeBytes += tail.DownloadedBytes;
        if (!isRunning) yield break;
        if (tail.Result != WebRequestResult.Success || tail.ResponseCode != 206)
        {
            fetchWhole(tail.ResponseCode == 200 || tail.PassedBodyLimit ? "the server does not answer byte ranges" : "the end of the archive cannot be read: " + tail.Error);
            yield break;
        }
        if (!TryReadContentRange(tail.GetResponseHeader("Content-Range"), out var tailStart, out var tailEnd, out var length) || tailEnd != length - 1
            || tail.Data is null || tail.Data.Length != tailEnd - tailStart + 1)
        {
            fetchWhole("the end of the archive came without a sound Content-Range");
            yield break;
        }
        if (length != _asset.AssetSize)
        {
            fetchWhole($"the archive is {length} bytes, the manifest says {_asset.AssetSize}");
            yield break;
        }
        _archiveLength = length;
        // A strong validator keeps every later range to this very file: a replaced one answers whole, and is refused.
        _ifRange = tail.GetResponseHeader("ETag") is { } tag && !tag.StartsWith("W/", StringComparison.Ordinal) ? tag : null;

        long directoryStart;
        try
        {
            directoryStart = ArchiveDirectory.DirectoryStart(tail.Data, length);
        }
        catch (InvalidDataException ex)
        {
            fetchWhole("its directory does not parse: " + ex.Message);
            yield break;
        }
        var end = tail.Data;
        if (directoryStart < tailStart)
        {
            var rest = Ranged(WebRequest.Get(url), FormattableString.Invariant($"bytes={directoryStart}-{tailStart - 1}"), tailStart - directoryStart);
            yield return rest;
            _probeBytes += rest.DownloadedBytes;
            if (!isRunning) yield break;
            if (rest.Result != WebRequestResult.Success || rest.ResponseCode != 206 || rest.Data is null || rest.Data.Length != tailStart - directoryStart)
            {
                fetchWhole("the archive's directory cannot be read: " + (rest.Error ?? "status " + rest.ResponseCode));
                yield break;
            }
            end = [.. rest.Data, .. tail.Data];
        }
        else
        {
            end = end[(int)(directoryStart - tailStart)..];
        }

        // Parsing a directory of thousands of entries and planning over it is work for a pool thread: many
        // packages' ends arrive in the same frame.
        var planning = Task.Run(() => PlanRanges(end, directoryStart, length));
        while (!planning.IsCompleted) yield return null;
        if (!isRunning) yield break;
        var (planned, whyWhole) = planning.GetAwaiter().GetResult();
        if (planned is null)
        {
            fetchWhole(whyWhole!);
            yield break;
        }
        var (plan, ranges, needed) = planned;
        var recorded = false;
        yield return _sink.BeforeChanging_IE(_asset, plan, ok => recorded = ok);
        if (!isRunning) yield break;
        if (!recorded)
        {
            fetchWhole("the record of its change cannot be written");
            yield break;
        }
        Log.Info(Tag, string.Format(CultureInfo.InvariantCulture,
            "{0}: ranged reads, keeps {1} files, fetches {2} in {3} ranges of {4} bytes, deletes {5} (directory {6} bytes)",
            _asset.AssetName, plan.Keep.Count, plan.Fetch.Count, ranges.Count, needed, plan.Delete.Count, _probeBytes));
        foreach (var range in ranges) _pending.Enqueue(range);
        _plannedBytes = needed;
        _planned = true;
    }

    /// <summary>
    /// Reads the directory (<paramref name="end"/>, from <paramref name="directoryStart"/> to the archive's end)
    /// and plans the ranges to fetch; or says why the whole archive is fetched instead. Touches only its
    /// arguments and what never changes during the download (the asset, the held files, the settings).
    /// </summary>
    private (RangePlan? Plan, string? WhyWhole) PlanRanges(byte[] end, long directoryStart, long length)
    {
        List<(ZipEntry Entry, long StretchEnd)> entries;
        try
        {
            entries = ArchiveDirectory.Entries(new ArchiveWindow(new MemoryStream(end, writable: false), directoryStart, length));
        }
        catch (Exception ex)
        {
            // A damaged directory surfaces as many exception kinds.
            return (null, "its directory does not parse: " + ex.Message);
        }
        var byName = new Dictionary<string, (ZipEntry, long)>(StringComparer.Ordinal);
        foreach (var item in entries)
            if (!item.Entry.IsDirectory && !byName.TryAdd(item.Entry.Name, item))
                return (null, $"its directory lists {item.Entry.Name} twice");
        if (byName.Count != _asset.MD5Codes.Count || _asset.MD5Codes.Exists(c => !byName.ContainsKey(PackageFilePlan.NameKey(c.fileName ?? ""))))
            return (null, "its directory does not match the manifest's files");

        var plan = PackageFilePlan.Of(_held, _asset.MD5Codes);
        var ranges = ArchiveRange.Coalesce(plan.Fetch.Select(f => byName[PackageFilePlan.NameKey(f.fileName!)]),
            Math.Max(0, BuildSettings.Current.PartialUpdateGapBytes), MaxRangeBytes);
        var needed = ranges.Sum(r => r.Length);
        if (needed >= BuildSettings.Current.PartialUpdateWholeFromShare * length)
            return (null, $"{needed} of its {length} bytes changed");
        return (new RangePlan(plan, ranges, needed), null);
    }

    /// <summary>What a package's ranged reads keep, fetch and delete, the ranges, and their bytes.</summary>
    private sealed record RangePlan(PackageFilePlan Files, List<ArchiveRange> Ranges, long Bytes);

    /// <summary>Sends the range's request; why it cannot be, or null.</summary>
    private string? Send(ArchiveRange range)
    {
        Stream body;
        try
        {
            body = range.Length <= InMemoryRangeBytes
                ? new MemoryStream((int)range.Length)
                : new FileStream(Path.Join(fileCachePath, $"{_asset.AssetName}.range-{range.Start}"), FileMode.Create, FileAccess.ReadWrite,
                    FileShare.None, 1 << 16, FileOptions.DeleteOnClose);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk fails the package like a failed download, instead of ending the task.
            return $"cannot keep range {range.Header}: {ex.Message}";
        }
        _inFlight.Add((Ranged(WebRequest.GetInto(url, body), range.Header, range.Length, target: true), range, body));
        return null;
    }

    private string? RangeProblem(WebRequest request, ArchiveRange range)
    {
        if (request.Result != WebRequestResult.Success) return request.Error ?? "failed";
        if (request.ResponseCode != 206) return "answered " + request.ResponseCode + " (the archive changed on the server?)";
        if (!TryReadContentRange(request.GetResponseHeader("Content-Range"), out var start, out var last, out var length)
            || start != range.Start || last != range.End - 1 || length != _archiveLength)
            return "answered another range: " + request.GetResponseHeader("Content-Range");
        return request.DownloadedBytes == range.Length ? null : $"{request.DownloadedBytes} bytes arrived of {range.Length}";
    }

    private WebRequest Ranged(WebRequest request, string range, long bytes, bool target = false)
    {
        request.IdleTimeoutSeconds = BuildSettings.Current.DownloadIdleTimeoutSeconds;
        if (target) request.MaxTargetLength = bytes;
        else request.MaxBodyBytes = bytes;
        request.SetRequestHeader("Range", range);
        if (target && _ifRange is not null) request.SetRequestHeader("If-Range", _ifRange);
        _requests++;
        return request.Send();
    }

    private void Fail(string error)
    {
        isDownloadFinished = true;
        isRunning = false;
        Reported = true;
        foreach (var (request, _, body) in _inFlight)
        {
            request.Abort();
            body.Dispose();
        }
        _inFlight.Clear();
        _sink.RangesFailed(_asset, error);
    }

    /// <summary>"bytes first-last/length".</summary>
    private static bool TryReadContentRange(string? header, out long first, out long last, out long length)
    {
        first = last = length = -1;
        if (header is null || !header.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase)) return false;
        var parts = header[6..].Split('-', '/');
        return parts.Length == 3
            && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last)
            && long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out length)
            && first <= last && last < length;
    }
}
