using System.Collections;
using System.Globalization;
using Bridge;
using Bridge.Logger;
using Stormkins.Engine.Json;
using Stormkins.Engine.Net;
using Stormkins.Engine.Storage;

/// <summary>
/// The resumable package download: HEAD for the size, then GET for the part the cache file lacks. The body
/// is written to the cache file as it arrives, so memory stays flat however large the package and what
/// arrived outlives even a killed process; the next start asks only for the rest with a byte range. A
/// complete file is handed over as a file: the cache renamed to <see cref="ArchivePath"/>, which the
/// receiver owns from then on (and deletes once it has used it).
/// </summary>
public class HotUpdateDownload_ForApp : IDownload
{
    private const string Tag = "HotUpdateDownload";
    private const string LengthMismatch = "download file length not equals to header length";

    protected internal Action<string>? successAction;

    /// <summary>
    /// The version of the file being fetched (the package's version). A cache file is resumed only when the
    /// record beside it names this version and the length the server announces now; one left by another
    /// version, or without a record, is dropped and the download starts from zero.
    /// </summary>
    public string? CacheVersion { get; init; }

    public HotUpdateDownload_ForApp(string url, string fileCachePath, Action<string>? successAction, Action<string>? failAction)
        : base(url, fileCachePath, failAction)
    {
        this.successAction = successAction;
    }

    /// <summary>Where a finished download is handed over: beside the cache file, named apart from it, so a leftover never passes for a part to resume.</summary>
    public string ArchivePath
    {
        get
        {
            var archive = Path.ChangeExtension(fileCachePath, ".zip");
            return archive == fileCachePath ? fileCachePath + ".zip" : archive;
        }
    }

    /// <summary>Where the version and length the cache file belongs to are kept, beside it.</summary>
    public string CacheRecordPath => CacheRecordPathOf(fileCachePath);

    public static string CacheRecordPathOf(string fileCachePath) => fileCachePath + ".info";

    /// <summary>The name of a package's download cache in the update's temporary folder.</summary>
    public static string CacheNameOf(string? assetName) => assetName + ".tmp";

    /// <summary>Writes the record that the cache file at <paramref name="fileCachePath"/> holds part of <paramref name="version"/>, <paramref name="length"/> bytes long.</summary>
    internal static void RecordCache(string fileCachePath, string? version, long length) =>
        FileSystem.Current.WriteAllText(CacheRecordPathOf(fileCachePath), JsonRecord.ToJson(new CacheRecord { Version = version, Length = length }));

    public override IEnumerator Start()
    {
        if (isDownloadFinished) yield break;
        isRunning = true;
        everDownloadBytes = 0;

        var head = WithIdleLimit(WebRequest.Head(url));
        head.Send();
        yield return head;
        if (!isRunning) yield break; // stopped while waiting; a restart probes again

        if (head.Result != WebRequestResult.Success)
        {
            Finish(null, head.Error ?? "HEAD request failed", deleteCache: false);
            yield break;
        }
        if (!TryReadLength(head.GetResponseHeader("Content-Length"), out var length))
        {
            Finish(null, "HEAD reply without a usable Content-Length", deleteCache: false);
            yield break;
        }
        needDownloadBytes = length;
        everDownloadBytes = 0;

        // The cache's record, its creation or opening and the drop of another version's cache are file work:
        // done off the main thread, since many packages get their first replies in one frame.
        var opening = Task.Run(OpenCache);
        while (!opening.IsCompleted) yield return null;
        var (opened, range, openError) = opening.Result;
        if (!isRunning)
        {
            opened?.Dispose();
            yield break; // stopped while the cache was opened; a restart probes again
        }
        if (opened is null)
        {
            Finish(null, openError!, deleteCache: false);
            yield break;
        }
        fileStream = opened;
        var get = WithIdleLimit(WebRequest.GetInto(url, opened));
        get.MaxTargetLength = needDownloadBytes;
        if (range is not null) get.SetRequestHeader("Range", range);
        request = get;
        get.Send();
        while (!get.IsDone)
        {
            everDownloadBytes = (ulong)get.DownloadedBytes;
            yield return null;
        }
        if (!isRunning) yield break;

        everDownloadBytes = (ulong)get.DownloadedBytes; // the last bytes may have come with the completion
        if (get.Result != WebRequestResult.Success)
        {
            // A body that runs past the announced length is stopped there: it can never match.
            Finish(null, get.PassedBodyLimit ? LengthMismatch : get.Error ?? "download failed", deleteCache: true);
            yield break;
        }
        // Closing the cache can wait for the disk, and so can the rename: off the main thread too. The stream
        // is the keeping's alone from here; a stop meanwhile finds none to close.
        var complete = fileStream!;
        fileStream = null;
        request = null;
        var keeping = Task.Run(() => Keep(complete));
        while (!keeping.IsCompleted) yield return null;
        if (!isRunning) yield break;
        var (archive, error) = keeping.Result;
        Finish(archive, error, deleteCache: true);
    }

    /// <summary>Closes the complete cache file and renames it to <see cref="ArchivePath"/>; runs on a pool thread.</summary>
    private (string? Archive, string? Error) Keep(FileStream complete)
    {
        try
        {
            using (complete)
                if (complete.Length != needDownloadBytes) return (null, LengthMismatch);
            // A rename over an old file makes some file systems flush the new one first; nothing is kept of the old.
            if (File.Exists(ArchivePath)) File.Delete(ArchivePath);
            File.Move(fileCachePath, ArchivePath, overwrite: true);
            FileSystem.Current.DeleteFile(CacheRecordPath);
            return (ArchivePath, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, "cannot keep the finished download: " + ex.Message);
        }
    }

    public override ulong GetDownloadSize() => everDownloadBytes;

    public override void StopDownload()
    {
        if (!isRunning || isDownloadFinished) return;
        isRunning = false;
        if (fileStream is null) return; // still waiting for the HEAD reply

        // Once aborted, the request writes nothing more: what it wrote is all it will ever have received.
        request?.Abort();
        var received = request?.DownloadedBytes ?? 0;
        request = null;
        try
        {
            if (received > 0)
                Log.Info(Tag, $"record data download, download length this time : {received}, totol file cache length :{fileStream.Length}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(Tag, $"cannot keep the received part of {url}: {ex.Message}");
        }
        finally
        {
            CloseCache();
        }
    }

    /// <summary>
    /// Opens the cache file to resume, or drops one of another version or length and makes a new one with its
    /// record; runs on a pool thread and touches no state but <see cref="fileCacheLength"/>. The range to ask
    /// for is set for a resumed cache.
    /// </summary>
    private (FileStream? Stream, string? Range, string? Error) OpenCache()
    {
        FileStream? stream = null;
        string? range = null;
        try
        {
            if (FileSystem.Current.FileExist(fileCachePath) && !CacheBelongsHere())
            {
                Log.Info(Tag, "drop the file cache of another version or length.");
                FileSystem.Current.DeleteFile(fileCachePath);
            }
            if (FileSystem.Current.FileExist(fileCachePath))
            {
                stream = new FileStream(fileCachePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
                fileCacheLength = stream.Length;
                Log.Info(Tag, $"file cache length - {fileCacheLength}");
                range = string.Create(CultureInfo.InvariantCulture, $"bytes={fileCacheLength}-");
                stream.Position = fileCacheLength;
            }
            else
            {
                Log.Info(Tag, "not have file download cache.");
                // The record comes first: a cache file never exists without one saying whose it is.
                RecordCache(fileCachePath, CacheVersion, needDownloadBytes);
                // Unbuffered: every chunk the request writes is in the file at once, so a kill loses nothing counted.
                stream = FreshFile.Create(fileCachePath, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
                fileCacheLength = 0;
            }
            return (stream, range, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            return (null, null, "cannot open the download cache: " + ex.Message);
        }
    }

    /// <summary>Closes and deletes what needs to, then reports once.</summary>
    private void Finish(string? archive, string? error, bool deleteCache)
    {
        isDownloadFinished = true;
        CloseCache();
        request = null;
        if (deleteCache)
        {
            FileSystem.Current.DeleteFile(fileCachePath);
            FileSystem.Current.DeleteFile(CacheRecordPath);
        }
        Reported = true;
        if (archive is not null && error is null) successAction?.Invoke(archive);
        else failAction?.Invoke(error ?? LengthMismatch);
    }

    private void CloseCache()
    {
        fileStream?.Dispose();
        fileStream = null;
    }

    private bool CacheBelongsHere()
    {
        try
        {
            var record = FileSystem.Current.FileExist(CacheRecordPath) ? CacheRecord.FromJson(FileSystem.Current.ReadAllText(CacheRecordPath)) : null;
            return record is not null && record.Length == needDownloadBytes && string.Equals(record.Version, CacheVersion, StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static WebRequest WithIdleLimit(WebRequest request)
    {
        // A transfer that goes quiet fails like a lost connection instead of freezing the update.
        request.IdleTimeoutSeconds = BuildSettings.Current.DownloadIdleTimeoutSeconds;
        return request;
    }

    private static bool TryReadLength(string? text, out long length) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out length);

    /// <summary>The version and announced length a cache file was started for.</summary>
    internal sealed class CacheRecord
    {
        public string? Version;
        public long Length;

        public static CacheRecord? FromJson(string text)
        {
            try
            {
                return JsonRecord.FromJson<CacheRecord>(text);
            }
            catch (System.Text.Json.JsonException)
            {
                return null;
            }
        }
    }
}
