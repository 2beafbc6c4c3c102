using System.Collections;
using System.Globalization;
using Bridge;
using Bridge.Logger;
using Stormkins.Engine.Net;

/// <summary>
/// The resumable package download: HEAD for the size, then GET for the part the cache file lacks.
/// What a stopped request received goes to the cache file; the next start asks only for the rest
/// with a byte range, and success hands the assembled file over in memory.
/// </summary>
public class HotUpdateDownload_ForApp : IDownload
{
    private const string Tag = "HotUpdateDownload";
    private const string LengthMismatch = "download file length not equals to header length";

    public HotUpdateDownload_ForApp(string url, string fileCachePath, Action<byte[]>? successAction, Action<string>? failAction)
        : base(url, fileCachePath, successAction, failAction)
    {
    }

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

        var get = OpenCacheAndMakeRequest(out var openError);
        if (get is null)
        {
            Finish(null, openError!, deleteCache: false);
            yield break;
        }
        request = get;
        get.Send();
        while (!get.IsDone)
        {
            everDownloadBytes = (ulong)get.DownloadedBytes;
            yield return null;
        }
        if (!isRunning) yield break;

        if (get.Result != WebRequestResult.Success)
        {
            Finish(null, get.Error ?? "download failed", deleteCache: true);
            yield break;
        }
        everDownloadBytes = (ulong)(get.Data?.LongLength ?? 0); // the last bytes may have come with the completion
        byte[]? file = null;
        string? error = null;
        try
        {
            file = Assemble(get.Data ?? []);
            if (file is null) error = LengthMismatch;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "cannot read the download cache: " + ex.Message;
        }
        Finish(file, error, deleteCache: true);
    }

    public override ulong GetDownloadSize() => everDownloadBytes;

    public override void StopDownload()
    {
        if (!isRunning || isDownloadFinished) return;
        isRunning = false;
        if (fileStream is null) return; // still waiting for the HEAD reply

        // Cancel first, so the copy below is all this request will ever have received.
        request?.Abort();
        var received = request?.CopyReceivedSoFar() ?? [];
        request = null;
        try
        {
            if (received.Length > 0)
            {
                fileStream.Write(received);
                Log.Info(Tag, $"record data download, download length this time : {received.Length}, totol file cache length :{fileStream.Length}");
            }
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

    /// <summary>Reads from <paramref name="source"/> until <paramref name="data"/> is full from <paramref name="offset"/> on.</summary>
    public void ReadAllBytes(Stream source, byte[] data, int offset)
    {
        while (offset < data.Length)
        {
            var read = source.Read(data, offset, data.Length - offset);
            if (read == 0) throw new EndOfStreamException("the download cache ended early");
            offset += read;
        }
    }

    private WebRequest? OpenCacheAndMakeRequest(out string? error)
    {
        error = null;
        try
        {
            var get = WithIdleLimit(WebRequest.Get(url));
            if (FileSystem.Current.FileExist(fileCachePath))
            {
                fileStream = new FileStream(fileCachePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
                fileCacheLength = fileStream.Length;
                Log.Info(Tag, $"file cache length - {fileCacheLength}");
                get.SetRequestHeader("Range", string.Create(CultureInfo.InvariantCulture, $"bytes={fileCacheLength}-"));
                fileStream.Position = fileCacheLength;
            }
            else
            {
                Log.Info(Tag, "not have file download cache.");
                fileStream = new FileStream(fileCachePath, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
                fileCacheLength = 0;
            }
            return get;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CloseCache();
            error = "cannot open the download cache: " + ex.Message;
            return null;
        }
    }

    /// <summary>
    /// The cache file's bytes followed by this request's, when together they have the announced size.
    /// The cache is deleted right after, so the received part is joined in memory instead of being
    /// written out and read back.
    /// </summary>
    private byte[]? Assemble(byte[] received)
    {
        if (fileCacheLength + received.LongLength != needDownloadBytes) return null;
        if (fileCacheLength == 0) return received;
        var cached = new byte[fileCacheLength];
        fileStream!.Position = 0;
        ReadAllBytes(fileStream, cached, 0);
        var file = new byte[needDownloadBytes];
        cached.CopyTo(file, 0);
        received.CopyTo(file, fileCacheLength);
        return file;
    }

    /// <summary>Closes and deletes what needs to, then reports once.</summary>
    private void Finish(byte[]? file, string? error, bool deleteCache)
    {
        isDownloadFinished = true;
        CloseCache();
        request = null;
        if (deleteCache) FileSystem.Current.DeleteFile(fileCachePath);
        if (file is not null && error is null) successAction?.Invoke(file);
        else failAction?.Invoke(error ?? LengthMismatch);
    }

    private void CloseCache()
    {
        fileStream?.Dispose();
        fileStream = null;
    }

    private static WebRequest WithIdleLimit(WebRequest request)
    {
        // A transfer that goes quiet fails like a lost connection instead of freezing the update.
        request.IdleTimeoutSeconds = BuildSettings.Current.DownloadIdleTimeoutSeconds;
        return request;
    }

    private static bool TryReadLength(string? text, out long length) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out length);
}
