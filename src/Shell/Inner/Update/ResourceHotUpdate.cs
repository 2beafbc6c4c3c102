using System.Collections;
using Bridge;
using Bridge.Logger;
using Stormkins.Engine.Hosting;

/// <summary>
/// The resource update's entry point and the flag the boot waits on. With the hot update switched off it
/// only records the pack list of the shipped manifest; otherwise <see cref="AppResHotUpdate"/> does the work.
/// </summary>
public static class ResourceHotUpdate
{
    public const string HotUpdateConfigFileName = HotUpdateConfig.FileName;
    private const string Tag = "ResourceHotUpdate";

    /// <summary>Password of the package archives, a build setting; it is never written to the log.</summary>
    public static string ZipPassword => BuildSettings.Current.ArchivePassword;

    /// <summary>False while the update runs; true once it has completed.</summary>
    public static bool IsUpdateOver { get; set; }

    /// <summary>Real seconds since start when the update began.</summary>
    public static float ResHotUpdateStartTimeRecord { get; set; }
    static ResourceHotUpdate() => ClassWideState.Register(typeof(ResourceHotUpdate), ResetState);

    public static IEnumerator Start()
    {
        IsUpdateOver = false;
        if (ProjectSettings.Config.ActiveHotUpdate)
        {
            yield return AppResHotUpdate.Start_IE();
            yield break;
        }
        yield return TryCreateAllPackData_IE(null);
        IsUpdateOver = true;
    }

    /// <summary>Writes the pack list of <paramref name="config"/>, or of the shipped manifest when it is null.</summary>
    public static IEnumerator TryCreateAllPackData_IE(HotUpdateConfig? config)
    {
        if (ProjectSettings.Config.ResourceLoadType != ResourceLoadType.AssetBundle) yield break;
        var fs = FileSystem.Current;
        if (config is null)
        {
            string? text = null;
            yield return fs.ReadAllTextAsync(fs.GetStreamingAssetFilePath(HotUpdateConfigFileName), t => text = t);
            config = HotUpdateConfig.FromJson(text);
            // Without a readable shipped manifest no package is known: the list is written empty.
            if (config is null) Log.Warning(Tag, "the shipped manifest cannot be read; the pack list is empty.");
        }
        yield return WriteAllTextOrAsk_IE(Path.Join(fs.PersistantPath(), HotUpdateConfig.PackListFileName), config?.GetPackListText() ?? "", Tag);
        Log.Info(Tag, "write all context info to local.");
    }

    /// <summary>
    /// Writes a file the update ends with. A write that fails (a full disk, a read-only file) asks "重试" or
    /// "退出" instead of ending the boot's task without a word; "重试" writes again. Without a loading screen
    /// to ask on, the failure is logged and the update goes on: the next start fetches again what it needs.
    /// </summary>
    internal static IEnumerator WriteAllTextOrAsk_IE(string path, string text, string tag)
    {
        while (true)
        {
            string? problem = null;
            // Written on a pool thread while the task waits, however small: the stored manifest of many files
            // is megabytes, and even a small file's create and rename can stall a frame on a busy disk. The
            // task waits for each write, so files are written, and logged, in the same order as before.
            yield return ManifestOffThread.Run_IE(large: true, () => TryWrite(path, text), p => problem = p);
            if (problem is null) yield break;
            Log.Error(tag, $"cannot write {Path.GetFileName(path)}: {problem}");
            var canvas = LoadingCanvas.Instance;
            if (canvas is null) yield break;
            var asking = true;
            canvas.ShowQuestion(WriteFailedQuestion, "重试", () => asking = false, true, "退出", () => App.Current.QuitGame());
            while (asking) yield return null;
        }
    }

    private static string? TryWrite(string path, string text)
    {
        try
        {
            FileSystem.Current.WriteAllText(path, text);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>The question when a final write of the update fails.</summary>
    public const string WriteFailedQuestion = "保存资源更新记录失败，请检查磁盘空间后重试";

    /// <summary>The update cannot go on: the only way out is quitting.</summary>
    public static void ProcessDiskSpaceNotEnough() =>
        LoadingCanvas.Instance?.ShowQuestion("设备磁盘空间不足，清理磁盘后再重试", "退出", () => App.Current.QuitGame(), false, "", null);

    internal static void ResetState()
    {
        IsUpdateOver = false;
        ResHotUpdateStartTimeRecord = 0;
    }
}
