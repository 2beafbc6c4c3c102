using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Bridge;
using Bridge.Logger;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Threading;
using Stormkins.Engine.Timing;

/// <summary>
/// The resource update on devices: fetches the server, stored and shipped manifests, decides which
/// packages to download and which package folders to delete, downloads the packages all at once, unpacks
/// each on a worker as soon as it has arrived, verifies every file, and records the new manifest. Nothing
/// is retried without the player's press on a dialog. What to fetch, delete and keep is decided by
/// <see cref="UpdatePlan"/> from the manifests alone; this file carries it out up to the download, which
/// AppResHotUpdate.Download.cs and <see cref="PackageDownloadRun"/> run.
/// Threads: everything here runs on the main thread except the unpacking, the hashing, and the reading and
/// writing of large manifests' text (<see cref="ManifestOffThread"/> says what crosses for those). What crosses
/// threads: a download run's unpack counter (workers decrement it atomically, the task polls it); the
/// update's <see cref="UnpackedDigests"/> (unpacking workers add the digests of the files they wrote, the
/// verification reads them after the last unpack); and the verification's <see cref="FileDigests"/>
/// (pool workers hash in manifest order, the task takes the results in that order within
/// <see cref="VerificationSliceMilliseconds"/> a frame, so the screen stays responsive however many files).
/// </summary>
public static partial class AppResHotUpdate
{
    private const string Tag = "AppResHotUpdate";
    private const float BytesToMebibytes = 0.0009765625f;

    // The version a package enters the stored manifest with before its first download: it counts as
    // different from every server version, the same text included, so a cut-short download is fetched again.
    internal const string NotInstalledVersion = "\0not installed";

    private static HotUpdateConfig? inpackHotUpdateConfig;
    private static HotUpdateConfig? localHotUpdateConfig;
    private static HotUpdateConfig? serverHotUpdateConfig;

    // The accepted server manifest's text and signature, kept in the data folder with it (a build with a manifest key).
    private static (string Manifest, string Signature)? serverSignedManifest;

    /// <summary>Main-thread time per frame the verification may take; the workers hash on regardless.</summary>
    internal const double VerificationSliceMilliseconds = 5;

    /// <summary>The clock of the verification's time slice (Stopwatch ticks); tests step it by hand.</summary>
    internal static Func<long> SliceClock = Stopwatch.GetTimestamp;
    static AppResHotUpdate() => ClassWideState.Register(typeof(AppResHotUpdate), ResetState);

    private static IFileSystem Files => FileSystem.Current;
    internal static string PersistentPath => Files.PersistantPath();
    private static string TempPath => Path.Join(PersistentPath, ManifestCheck.TempFolderName);

    public static IEnumerator Start_IE()
    {
        LoadingCanvas.Instance?.SetMainInfo("检查游戏更新");
        ResourceHotUpdate.ResHotUpdateStartTimeRecord = (float)Time.RealTimeSinceStart;
        OwnFolder.Ensure(TempPath);
        yield return InstalledContentCheck.Run_IE();
        yield return LoadServerHotUpdateConfig_IE();
    }

    public static IEnumerator LoadServerHotUpdateConfig_IE()
    {
        var isNeedDownload = true;
        var isDownloading = false;
        LogEvent(UserAna.Event_beginLoadConfig);
        while (isNeedDownload)
        {
            isDownloading = true;
            HotPatchResp? reply = null;
            yield return HotPatchGetter.Instance.GetHotPatchJson(false, SDK.VersionCode, resp =>
            {
                reply = resp;
                isDownloading = false;
            }, OnFail);
            while (isDownloading) yield return null;
            if (reply is null) continue;
            HotUpdateConfig? config = null;
            string? problem = null;
            var persistentPath = PersistentPath;
            var manifestKey = BuildSettings.Current.ManifestPublicKey;
            var installed = string.IsNullOrWhiteSpace(manifestKey) ? null : SignedManifestStore.Installed(persistentPath, manifestKey);
            ManifestVerdict? verdict = null;
            yield return ManifestOffThread.FromJson_IE(reply.content, parsed =>
                {
                    // The digest walks every file like the check: both on the parsing thread.
                    if (ManifestCheck.ProblemOf(parsed, persistentPath) is { } found) return found;
                    if (!string.IsNullOrWhiteSpace(manifestKey))
                        verdict = ManifestTrust.Check(reply.manifestSignature, parsed, manifestKey, installed, DateTimeOffset.UtcNow);
                    return null;
                },
                (parsed, found) => (config, problem) = (parsed, found));
            if (Accept(reply, config, problem, verdict)) break;
            // Refused: the dialog's "重试" asks again.
            isDownloading = true;
            while (isDownloading) yield return null;
        }
        yield return LoadLocalHotUpdateConfig_IE();

        bool Accept(HotPatchResp resp, HotUpdateConfig? config, string? problem, ManifestVerdict? verdict)
        {
            if (config is null) problem = "its content does not parse as a manifest";
            if (problem is not null)
            {
                // The manifest's names decide what is deleted and written: a bad one is refused whole.
                LogEvent(UserAna.Event_failLoadConfig);
                Log.Error(Tag, "the server manifest is invalid: " + problem);
                AskRetryConfig(-1, "invalid server manifest");
                return false;
            }
            if (verdict is { Accepted: false })
            {
                // Nothing has changed yet: the installed content stays as it is whatever the player answers.
                LogEvent(UserAna.Event_failLoadConfig);
                Log.Error(Tag, $"the server manifest is refused ({verdict.Refusal}): {verdict.Reason}");
                LoadingCanvas.Instance?.ShowQuestion(verdict.Question, "重试", () =>
                {
                    isNeedDownload = true;
                    isDownloading = false;
                }, true, "退出", QuitGame);
                return false;
            }
            if (verdict is not null)
            {
                Log.Info(Tag, $"the server manifest is signed: sequence {verdict.Statement!.Sequence}, key generation {verdict.Generation}, "
                              + $"expires {verdict.Statement.Expires.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC");
                serverSignedManifest = (resp.content!, resp.manifestSignature!);
            }
            LogEvent(UserAna.Event_endLoadConfig);
            serverHotUpdateConfig = config;
            Log.Info(Tag, "服务端的热更新配置表:\n" + resp.content);
            return true;
        }

        void OnFail(ApiError error)
        {
            LogEvent(UserAna.Event_failLoadConfig);
            Log.Error(Tag, string.Format(CultureInfo.InvariantCulture, "获取热更新配置表失败！,err:{0}", error.GetType().Name));
            Log.Error(Tag, Why(error));
            // A transport failure's system message is English; the player reads a Chinese reason, the log keeps the message.
            AskRetryConfig(error.code, error.httpError ? NetworkFailureText.For(error.code, error.msg) : error.msg);
        }

        // What the failure record says, for whoever reads the log: the service's own code and message.
        static string Why(ApiError error) => error switch
        {
            { httpError: true } => $"the hot-patch request failed: HTTP {(error.code == 0 ? "no reply" : error.code.ToString(CultureInfo.InvariantCulture))}: {error.msg}",
            { code: -1 } => "the hot-patch reply is not a readable envelope (code -1): " + Clip(error.msg),
            _ => $"the hot-patch service refused with code {error.code}: {error.msg}",
        };

        static string Clip(string? text) => text is null ? "" : text.Length <= 400 ? text : text[..400] + "…";

        void AskRetryConfig(int code, string? msg)
        {
            LoadingCanvas.Instance?.ShowQuestion(
                string.Format(CultureInfo.InvariantCulture, "读取资源更新配置表失败！ err: {0} - {1}", code, msg),
                "重试", () =>
                {
                    isNeedDownload = true;
                    isDownloading = false;
                },
                true, "退出", QuitGame);
        }
    }

    public static IEnumerator LoadLocalHotUpdateConfig_IE()
    {
        var path = Path.Join(PersistentPath, ResourceHotUpdate.HotUpdateConfigFileName);
        if (Files.FileExist(path))
        {
            string? text = null;
            yield return Files.ReadAllTextAsync(path, read => text = read);
            if (text is not null)
            {
                if (InstalledContentCheck.TakeStoredManifest(text) is { } parsedAtStart) localHotUpdateConfig = parsedAtStart;
                else yield return ManifestOffThread.FromJson_IE(text, parsed => localHotUpdateConfig = parsed);
                Log.Info(Tag, "本地的热更新配置表:\n" + text);
            }
        }
        else
        {
            localHotUpdateConfig = null;
        }
        yield return LoadInPackHotUpdateConfig_IE();
    }

    public static IEnumerator LoadInPackHotUpdateConfig_IE()
    {
        var path = Path.Join(Application.StreamingAssetsPath, ResourceHotUpdate.HotUpdateConfigFileName);
        if (Files.FileExist(path))
        {
            string? text = null;
            yield return Files.ReadAllTextAsync(path, read => text = read);
            if (text is not null)
            {
                yield return ManifestOffThread.FromJson_IE(text, parsed => inpackHotUpdateConfig = parsed);
                Log.Info(Tag, "包体内的热更新配置表:\n" + text);
            }
        }
        else
        {
            inpackHotUpdateConfig = null;
        }

        var (baseline, wipe) = UpdatePlan.BaselineOf(localHotUpdateConfig, inpackHotUpdateConfig);
        yield return DeletePackageFolders_IE(wipe);
        localHotUpdateConfig = baseline;
        InstalledContentCheck.MarkChanged(localHotUpdateConfig);
        yield return CheckAndTryDownloadAssets_IE();
    }

    public static void DeleteAllOldAssets(HotUpdateConfig? config)
    {
        if (config is null) return;
        foreach (var asset in config.AllNormalAssets) DeletePackageFolder(asset);
    }

    public static IEnumerator CheckAndTryDownloadAssets_IE()
    {
        var plan = UpdatePlan.Compare(serverHotUpdateConfig!, localHotUpdateConfig);
        var allAssets = plan.Fetch;
        var toDelete = plan.Delete;
        foreach (var asset in allAssets)
            if (plan.Earlier.ContainsKey(asset.AssetName!)) Log.Info(Tag, asset.AssetName + " asset ver different, need update!");

        NoteCutShortUnpacks(allAssets);
        if (serverSignedManifest is not null && allAssets.Count > 0)
            SignedManifestStore.NoteChanging(PersistentPath, allAssets.Select(a => a.AssetName!));
        var recorded = false;
        yield return RecordBeforeChanging_IE(toDelete, allAssets, ok => recorded = ok);
        if (recorded) yield return DeletePackageFolders_IE(toDelete);
        DropStaleDownloadCaches(allAssets);

        var digests = InstalledContentCheck.TakeDigests();
        if (allAssets.Count == 0)
        {
            yield return CheckFileMD5_IE(digests);
            yield break;
        }

        var totalDownloadSize = SumSizes(allAssets);
        var needSizeM = NeedMebibytes(totalDownloadSize);
        var diskRemainM = DiskSpace.FreeMebibytes(PersistentPath);
        Log.Info(Tag, string.Format(CultureInfo.InvariantCulture,
            "Need update res size : {0} byte, need size : {1} M, diskRemain : {2} M", totalDownloadSize, needSizeM, diskRemainM));
        if (!Fits(needSizeM, diskRemainM))
        {
            ResourceHotUpdate.ProcessDiskSpaceNotEnough();
            yield break;
        }
        yield return DownloadAllAssets(allAssets, totalDownloadSize, digests, inPlace: true);
    }


    /// <summary>
    /// Keeps the stored manifest true to the package folders before they change: packages about to be
    /// deleted leave it, and packages about to be unpacked for the first time enter it marked not installed. A run
    /// that ends before its final writes then leaves no listed package without its folder (a deleted one is
    /// fetched again when the server brings it back) and no unlisted folder (a half-installed new one is
    /// fetched again, or deleted when the server goes back to a version without it). Passes false to
    /// <paramref name="done"/> when the record cannot be written; the folders are then kept.
    /// </summary>
    private static IEnumerator RecordBeforeChanging_IE(List<AssetHotUpdateData> toDelete, List<AssetHotUpdateData> allAssets, Action<bool> done)
    {
        var local = localHotUpdateConfig;
        var newcomers = allAssets.FindAll(a => local?.GetAssetHotUpdateData(a.AssetName!) is null);
        storedRecord = null;
        if (toDelete.Count == 0 && newcomers.Count == 0)
        {
            done(true);
            yield break;
        }
        var path = Path.Join(PersistentPath, ResourceHotUpdate.HotUpdateConfigFileName);
        // A copy of the stored manifest, as large as it is: made and written on a pool thread, however small (a
        // file's create and rename can stall a frame on a busy disk). The update waits meanwhile, so nothing
        // changes the manifests or the lists under the worker.
        yield return ManifestOffThread.Run_IE(large: true, () =>
        {
            var record = NewRecord();
            record.AllNormalAssets.RemoveAll(a => toDelete.Exists(d => d.AssetName == a.AssetName));
            foreach (var asset in newcomers)
                record.AllNormalAssets.Add(new AssetHotUpdateData { AssetName = asset.AssetName, FolderName = asset.FolderName, AssetVer = NotInstalledVersion });
            try
            {
                Files.WriteAllText(path, record.ToJson());
                return (Record: (HotUpdateConfig?)record, Problem: (string?)null);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return (Record: (HotUpdateConfig?)null, Problem: (string?)ex.Message);
            }
        }, written =>
        {
            if (written.Problem is null)
            {
                storedRecord = written.Record;
            }
            else
            {
                Log.Error(Tag, "the stored manifest cannot be brought up to date, package folders are kept: " + written.Problem);
                recordUnwritable = true;
            }
            done(written.Problem is null);
        });
    }

    /// <summary>
    /// Deletes every file in "Temp" but the caches of the packages about to download: a download kept
    /// there for a package the server no longer wants fetched (it went back to the installed version, or
    /// dropped the package) would never resume, and would stay for good.
    /// </summary>
    private static void DropStaleDownloadCaches(List<AssetHotUpdateData> allAssets)
    {
        var resumable = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in allAssets)
        {
            var cache = HotUpdateDownload_ForApp.CacheNameOf(asset.AssetName);
            resumable.Add(cache);
            resumable.Add(HotUpdateDownload_ForApp.CacheRecordPathOf(cache));
        }
        string[] files;
        try
        {
            files = Directory.GetFiles(TempPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(Tag, "cannot look through the download caches: " + ex.Message);
            return;
        }
        foreach (var file in files)
        {
            if (resumable.Contains(Path.GetFileName(file))) continue;
            Log.Info(Tag, "drop the download cache no download will resume: " + Path.GetFileName(file));
            try
            {
                Files.DeleteFile(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error(Tag, $"cannot delete {file}: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Deletes the packages' folders on a pool thread while the task waits: a folder of a thousand files
    /// takes tens of milliseconds to delete. A failure is raised in the task as it would be on the main thread.
    /// </summary>
    private static IEnumerator DeletePackageFolders_IE(List<AssetHotUpdateData> assets)
    {
        if (assets.Count == 0) yield break;
        var deleting = Task.Run(() => assets.ForEach(DeletePackageFolder));
        while (!deleting.IsCompleted) yield return null;
        deleting.GetAwaiter().GetResult();
    }

    private static void DeletePackageFolder(AssetHotUpdateData asset)
    {
        var folder = ManifestCheck.PackageFolder(PersistentPath, asset.AssetName);
        if (folder is null)
        {
            Log.Error(Tag, $"package folder of \"{asset.AssetName}\" not deleted: {ManifestCheck.PackageNameProblem(asset.AssetName, PersistentPath)}");
            return;
        }
        Files.DeleteDirectory(folder);
    }

    internal static int NeedMebibytes(long bytes) => (int)MathF.Ceiling((float)bytes * BytesToMebibytes * BytesToMebibytes);

    /// <summary>Whether a need of <paramref name="needM"/> mebibytes fits the free space, leaving more than 10.</summary>
    internal static bool Fits(int needM, long freeM) => freeM >= needM && freeM > 10;

    private static long SumSizes(List<AssetHotUpdateData> assets)
    {
        long total = 0;
        // Sizes come from the server (never negative, the manifest check sees to that); a lying total must
        // not wrap round to a small need that passes the disk-space check.
        foreach (var asset in assets) total = asset.AssetSize > long.MaxValue - total ? long.MaxValue : total + asset.AssetSize;
        return total;
    }

    private static void LogEvent(string name) => SDK.Current.LogCustomEvent(name, null);

    private static void QuitGame() => App.Current.QuitGame();

    internal static void ResetState()
    {
        SliceClock = Stopwatch.GetTimestamp;
        inpackHotUpdateConfig = null;
        localHotUpdateConfig = null;
        serverHotUpdateConfig = null;
        serverSignedManifest = null;
        ResetRangeState();
    }

}
