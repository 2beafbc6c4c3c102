using System.Collections;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;

/// <summary>
/// The download manager: runs every download task on one component, stops them all when the
/// application loses focus, is paused or quits, and starts the unfinished ones again when it returns.
/// Tasks stay in its list for good, so the byte count keeps the finished ones.
/// </summary>
public class Download : Component
{
    private static Download? _instance;
    static Download() => ClassWideState.Register(typeof(Download), ResetState);
    private readonly List<IDownload> allDownloadingFiles = new();

    public static Download Instance
    {
        get
        {
            if (_instance.Exists()) return _instance;
            var holder = new SceneObject("Download");
            // Downloads outlive scene changes; the manager lives as long as the process.
            holder.MarkSurviveSceneLoads();
            _instance = holder.AddComponent<Download>();
            return _instance;
        }
    }

    /// <summary>Starts the task at once (up to its first wait) and keeps it in the list.</summary>
    public void StartNewDownload(IDownload download)
    {
        allDownloadingFiles.Add(download);
        Run(download);
    }

    private void Run(IDownload download) => StartTask(Watched(download));

    /// <summary>Runs the task as a task of its own and, when it throws, has it report the failure.</summary>
    private IEnumerator Watched(IDownload download)
    {
        var task = StartTask(download.Start());
        yield return task;
        if (task.Fault is { } fault) download.Faulted(fault);
    }

    public ulong GetAllDataDownloadLength()
    {
        ulong total = 0;
        foreach (var download in allDownloadingFiles) total += download.GetDownloadSize();
        return total;
    }

    public void StopAllDownload()
    {
        foreach (var download in allDownloadingFiles) download.StopDownload();
        StopAllTasks();
    }

    public void RestartAllDownload()
    {
        foreach (var download in allDownloadingFiles)
            if (!download.isDownloadFinished && !download.isRunning) Run(download);
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus) RestartAllDownload();
        else StopAllDownload();
    }

    protected override void OnPause(bool paused)
    {
        if (paused) StopAllDownload();
        else RestartAllDownload();
    }

    protected override void OnQuit() => StopAllDownload();

    internal static void ResetState() => _instance = null;
}
