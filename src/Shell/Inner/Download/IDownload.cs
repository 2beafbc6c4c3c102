using System.Collections;
using Stormkins.Engine.Net;

/// <summary>
/// A download task run by <see cref="Download"/>: it reports once, through its success delegate with the
/// whole file or <see cref="failAction"/> with an error text, and never runs again after that.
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
}
