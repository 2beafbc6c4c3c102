/*
 * Sends one GET, polls it once a frame until it is done, then passes the whole body as bytes to
 * the success delegate or an error text to the inherited fail delegate.
 */
using System.Collections;
using Bridge;
using Stormkins.Engine.Net;

/// <summary>A plain download without a cache file, for the editor: it cannot be stopped and resumed.</summary>
public class HotUpdateDownload_Editor : IDownload
{
    protected internal Action<byte[]>? successAction;

    public HotUpdateDownload_Editor(string url, string fileCachePath, Action<byte[]>? successAction, Action<string>? failAction)
        : base(url, fileCachePath, failAction)
    {
        this.successAction = successAction;
    }

    public override IEnumerator Start()
    {
        if (isDownloadFinished) yield break;
        isRunning = true;
        everDownloadBytes = 0;
        var get = WebRequest.Get(url);
        get.IdleTimeoutSeconds = BuildSettings.Current.DownloadIdleTimeoutSeconds;
        request = get;
        get.Send();
        while (!get.IsDone)
        {
            everDownloadBytes = (ulong)get.DownloadedBytes;
            yield return null;
        }
        // Both flags are set before the delegates run, so if one throws, Faulted finds the task
        // already reported and does not call failAction a second time.
        isDownloadFinished = true;
        Reported = true;
        // A success without a body reaches the receiver as an empty array, not null.
        if (get.Result == WebRequestResult.Success) successAction?.Invoke(get.Data ?? []);
        else failAction?.Invoke(get.Error ?? "download failed");
    }

    /// <summary>
    /// Zero until Start creates the request; the request is kept after completion, so the manager's
    /// total still counts this download.
    /// </summary>
    public override ulong GetDownloadSize() => (ulong)(request?.DownloadedBytes ?? 0);

    public override void StopDownload() { }
}
