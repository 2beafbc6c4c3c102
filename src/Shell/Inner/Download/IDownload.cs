using System.Collections;
using Stormkins.Engine.Net;

/// <summary>
/// A download task run by <see cref="Download"/>: it reports once, through its success delegate with the
/// whole file or <see cref="failAction"/> with an error text, and never runs again after that. A task that
/// throws reports the failure all the same (<see cref="Faulted"/>), so whoever waits for it is never left waiting.
/// </summary>
public abstract class IDownload
{
    protected internal string url;
    protected internal string fileCachePath;
    protected internal Action<string>? failAction;
    protected internal long fileCacheLength;
    protected internal ulong everDownloadBytes;
    protected internal long needDownloadBytes;
    protected internal FileStream? fileStream;
    protected internal WebRequest? request;
    protected internal bool isRunning;
    protected internal bool isDownloadFinished;

    protected IDownload(string url, string fileCachePath, Action<string>? failAction)
    {
        this.url = url;
        this.fileCachePath = fileCachePath;
        this.failAction = failAction;
        isDownloadFinished = false;
    }

    /// <summary>The task body, a frame-stepped task.</summary>
    public abstract IEnumerator Start();

    /// <summary>Bytes to show as progress.</summary>
    public abstract ulong GetDownloadSize();

    /// <summary>Stops the task and keeps what it has received.</summary>
    public abstract void StopDownload();

    /// <summary>Whether the task has reported; set just before it calls its success or fail delegate.</summary>
    internal bool Reported { get; private protected set; }

    /// <summary>
    /// The task threw <paramref name="fault"/>: it ends as failed, keeping what its cache holds for a later
    /// attempt, and reports the failure unless it had reported already.
    /// </summary>
    internal virtual void Faulted(Exception fault)
    {
        isRunning = false;
        isDownloadFinished = true;
        try
        {
            request?.Abort();
            fileStream?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file is closed all the same; what it holds is resumed or dropped by the next attempt.
        }
        request = null;
        fileStream = null;
        if (Reported) return;
        Reported = true;
        failAction?.Invoke("the download task failed: " + fault.Message);
    }
}
