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
/// is retried without the player's press on a dialog.
/// Threads: everything here runs on the main thread except the unpacking, the hashing, and the reading and
/// writing of large manifests' text (<see cref="ManifestOffThread"/> says what crosses for those). What crosses
/// threads: a download run's unpack counter (workers decrement it atomically, the task polls it); the
/// update's <see cref="UnpackedDigests"/> (unpacking workers add the digests of the files they wrote, the
/// verification reads them after the last unpack); and the verification's <see cref="FileDigests"/>
/// (pool workers hash in manifest order, the task takes the results in that order within
/// <see cref="VerificationSliceMilliseconds"/> a frame, so the screen stays responsive however many files).
/// </summary>
public static class AppResHotUpdate
{
    private const string Tag = "AppResHotUpdate";
    private const float BytesToMebibytes = 0.0009765625f;

    // The version a package enters the stored manifest with before its first download: it counts as
    // different from every server version, the same text included, so a cut-short download is fetched again.
    internal const string NotInstalledVersion = "\0not installed";

    private static HotUpdateConfig? inpackHotUpdateConfig;
    private static HotUpdateConfig? localHotUpdateConfig;
    private static HotUpdateConfig? serverHotUpdateConfig;

    /// <summary>Main-thread time per frame the verification may take; the workers hash on regardless.</summary>
    internal const double VerificationSliceMilliseconds = 5;

    /// <summary>The clock of the verification's time slice (Stopwatch ticks); tests step it by hand.</summary>
    internal static Func<long> SliceClock = Stopwatch.GetTimestamp;
    static AppResHotUpdate() => ClassWideState.Register(typeof(AppResHotUpdate), ResetState);

    private static IFileSystem Files => FileSystem.Current;
    private static string PersistentPath => Files.PersistantPath();
    private static string TempPath => Path.Join(PersistentPath, ManifestCheck.TempFolderName);

    public static IEnumerator Start_IE()
    {
        LoadingCanvas.Instance?.SetMainInfo("检查游戏更新");
        ResourceHotUpdate.ResHotUpdateStartTimeRecord = (float)Time.RealTimeSinceStart;
        OwnFolder.Ensure(TempPath);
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
            yield return ManifestOffThread.FromJson_IE(reply.content, parsed => ManifestCheck.ProblemOf(parsed, persistentPath),
                (parsed, found) => (config, problem) = (parsed, found));
            if (Accept(reply, config, problem)) break;
            // Refused: the dialog's "重试" asks again.
            isDownloading = true;
            while (isDownloading) yield return null;
        }
        yield return LoadLocalHotUpdateConfig_IE();

        bool Accept(HotPatchResp resp, HotUpdateConfig? config, string? problem)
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
            LogEvent(UserAna.Event_endLoadConfig);
            serverHotUpdateConfig = config;
            Log.Info(Tag, "服务端的热更新配置表:\n" + resp.content);
            return true;
        }

        void OnFail(ApiError error)
        {
            LogEvent(UserAna.Event_failLoadConfig);
            Log.Error(Tag, string.Format(CultureInfo.InvariantCulture, "获取热更新配置表失败！,err:{0}", error.GetType().Name));
            // A transport failure's system message is English; the player reads a Chinese reason, the log keeps the message.
            AskRetryConfig(error.code, error.httpError ? NetworkFailureText.For(error.code, error.msg) : error.msg);
        }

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
                yield return ManifestOffThread.FromJson_IE(text, parsed => localHotUpdateConfig = parsed);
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

        if (localHotUpdateConfig is null && inpackHotUpdateConfig is not null)
        {
            localHotUpdateConfig = inpackHotUpdateConfig;
            DeleteAllOldAssets(localHotUpdateConfig);
        }
        if (localHotUpdateConfig is not null && inpackHotUpdateConfig is not null && localHotUpdateConfig.ShopVer != inpackHotUpdateConfig.ShopVer)
        {
            // A new store build: the stored manifest no longer says what is on the device once its folders
            // are gone, so the shipped one takes its place as on a first start, and what is not shipped is fetched.
            DeleteAllOldAssets(localHotUpdateConfig);
            localHotUpdateConfig = inpackHotUpdateConfig;
            DeleteAllOldAssets(localHotUpdateConfig);
        }
        yield return CheckAndTryDownloadAssets_IE();
    }

    public static void DeleteAllOldAssets(HotUpdateConfig? config)
    {
        if (config is null) return;
        foreach (var asset in config.AllNormalAssets) DeletePackageFolder(asset);
    }

    public static IEnumerator CheckAndTryDownloadAssets_IE()
    {
        var server = serverHotUpdateConfig!;
        var remaining = new Dictionary<string, AssetHotUpdateData>(StringComparer.Ordinal);
        foreach (var asset in server.AllNormalAssets) remaining[asset.AssetName!] = asset;
        var serverNames = new HashSet<string>(remaining.Keys, StringComparer.Ordinal);

        var allAssets = new List<AssetHotUpdateData>();
        var toDelete = new List<AssetHotUpdateData>();
        if (localHotUpdateConfig is not null)
        {
            foreach (var local in localHotUpdateConfig.AllNormalAssets)
            {
                if (local.AssetName is not null && remaining.Remove(local.AssetName, out var serverAsset))
                {
                    if (local.AssetVer == NotInstalledVersion || !string.Equals(serverAsset.AssetVer, local.AssetVer, StringComparison.Ordinal))
                    {
                        Log.Info(Tag, local.AssetName + " asset ver different, need update!");
                        allAssets.Add(serverAsset);
                    }
                }
                // A name the stored manifest lists twice is still the server's package: its folder stays.
                else if (local.AssetName is null || !serverNames.Contains(local.AssetName))
                {
                    toDelete.Add(local);
                }
            }
        }
        foreach (var asset in server.AllNormalAssets)
            if (remaining.ContainsKey(asset.AssetName!)) allAssets.Add(asset);

        if (RecordBeforeChanging(toDelete, allAssets))
            foreach (var asset in toDelete) DeletePackageFolder(asset);
        DropStaleDownloadCaches(allAssets);

        var digests = new UnpackedDigests();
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
        yield return DownloadAllAssets(allAssets, totalDownloadSize, digests);
    }

    public static IEnumerator DownloadAllAssets(List<AssetHotUpdateData> allAssets, long totalDownloadSize) =>
        DownloadAllAssets(allAssets, totalDownloadSize, new UnpackedDigests());

    /// <param name="digests">This update's digests: the unpacking adds to them, the verification uses them.</param>
    internal static IEnumerator DownloadAllAssets(List<AssetHotUpdateData> allAssets, long totalDownloadSize, UnpackedDigests digests)
    {
        var canvas = LoadingCanvas.Instance;
        LogEvent(UserAna.Event_beginUpdataSource);
        canvas?.SetMainInfo("下载更新资源");
        canvas?.SetProgress(0);

        var run = new DownloadRun(allAssets.Count, digests);
        var manager = Download.Instance;
        WorkPool.EnsureThreads(run.UnpackLaneCount);
        foreach (var asset in allAssets)
        {
            var url = DownloadAddress(asset, out var why);
            if (url is null)
            {
                Log.Error(Tag, $"download {asset.AssetName} failed: {why}");
                run.OnDownloadFailed(asset);
                continue;
            }
            var cachePath = Path.Join(TempPath, HotUpdateDownload_ForApp.CacheNameOf(asset.AssetName));
            manager.StartNewDownload(new HotUpdateDownload_ForApp(url, cachePath,
                archive => run.OnDownloaded(asset, archive),
                error =>
                {
                    Log.Error(Tag, $"download {asset.AssetName} failed: {error}");
                    run.OnDownloadFailed(asset);
                })
            { CacheVersion = asset.AssetVer });
        }

        run.totalNeedDownloadSizeM = (float)totalDownloadSize * BytesToMebibytes * BytesToMebibytes;
        run.downloadCounter = 0;
        run.preDownloadCache = manager.GetAllDataDownloadLength();
        while (run.downloadFileCount > 0)
        {
            run.downloadCounter += Time.DeltaTime;
            var received = manager.GetAllDataDownloadLength();
            if (run.downloadCounter > 0.5f)
            {
                // A stopped and restarted task counts again from 0, so the total can drop for a moment.
                var sinceLast = Math.Max(0, (double)received - run.preDownloadCache);
                canvas?.SetSupInfo(string.Format(CultureInfo.InvariantCulture, "下载更新资源，下载速度：{0:F1}M/s，剩余{1:F1}M/{2:F1}M",
                    (float)sinceLast / 1024 / 1024 * 2, (float)received / 1024 / 1024, run.totalNeedDownloadSizeM));
                run.preDownloadCache = received;
                run.downloadCounter = 0;
            }
            canvas?.SetProgress(totalDownloadSize > 0 ? Math.Clamp((float)received / totalDownloadSize, 0f, 1f) : 0f);
            yield return null;
        }

        canvas?.SetProgress(1);
        canvas?.SetSupInfo("");
        if (run.UnzipFileCount > 0) canvas?.SetMainInfo("等待资源解压");
        while (run.UnzipFileCount > 0) yield return null;

        if (run.DiskTooSmall)
        {
            // An archive that unpacks to more than the disk holds was not unpacked: the update stops here.
            ResourceHotUpdate.ProcessDiskSpaceNotEnough();
            yield break;
        }

        if (run.downloadFailedAssets.Count == 0)
        {
            LogEvent(UserAna.Event_endUpdataSource);
            yield return CheckFileMD5_IE(digests);
            yield break;
        }

        LogEvent(UserAna.Event_failUpdataSource);
        run.isShowingQues = true;
        run.isRetry = false;
        LoadingCanvas.Instance?.ShowQuestion(
            string.Format(CultureInfo.InvariantCulture, "文件下载失败！(文件数：{0})", run.downloadFailedAssets.Count),
            "重试", () =>
            {
                run.isShowingQues = false;
                run.isRetry = true;
            },
            true, "退出", QuitGame);
        while (run.isShowingQues) yield return null;
        if (run.isRetry) yield return DownloadAllAssets(run.downloadFailedAssets, SumSizes(run.downloadFailedAssets), digests);
    }

    public static IEnumerator CheckFileMD5_IE() => CheckFileMD5_IE(new UnpackedDigests());

    internal static IEnumerator CheckFileMD5_IE(UnpackedDigests digests)
    {
        var canvas = LoadingCanvas.Instance;
        canvas?.SetMainInfo("校验资源正确性");
        var checkNotPassFolders = new List<AssetHotUpdateData>();
        var server = serverHotUpdateConfig!;
        var check = NewVerification(server.AllNormalAssets, digests);
        try
        {
            yield return check.Run(checkNotPassFolders);
        }
        finally
        {
            check.Stop();
        }

        if (checkNotPassFolders.Count > 0)
        {
            var isShowingQuestion = true;
            var isRetry = false;
            LoadingCanvas.Instance?.ShowQuestion(
                string.Format(CultureInfo.InvariantCulture, "文件校验失败！(文件数：{0})", checkNotPassFolders.Count),
                "重新下载", () =>
                {
                    isShowingQuestion = false;
                    isRetry = true;
                },
                true, "退出", QuitGame);
            while (isShowingQuestion) yield return null;
            if (isRetry) yield return DownloadAllAssets(checkNotPassFolders, SumSizes(checkNotPassFolders), digests);
            yield break;
        }

        // Manifest first, then the pack list, then the flag: a run that ends in between compares against
        // the old manifest next time and fetches the changed packages again.
        var serverJson = "";
        yield return ManifestOffThread.ToJson_IE(server, json => serverJson = json);
        yield return ResourceHotUpdate.WriteAllTextOrAsk_IE(Path.Join(PersistentPath, ResourceHotUpdate.HotUpdateConfigFileName), serverJson, Tag);
        Log.Info(Tag, "all asset download over, write config to local.");
        yield return ResourceHotUpdate.TryCreateAllPackData_IE(server);
        LoadingCanvas.Instance?.SetMainInfo("资源更新完成");
        ResourceHotUpdate.IsUpdateOver = true;
    }

    /// <summary>Verifies one package on its own (its files hashed on the workers all the same).</summary>
    public static IEnumerator CheckSingleFolderMD5Files_IE(AssetHotUpdateData updateData, List<AssetHotUpdateData> checkNotPassFolders)
    {
        var check = NewVerification([updateData], null);
        try
        {
            yield return check.Run(checkNotPassFolders);
        }
        finally
        {
            check.Stop();
        }
    }

    private static PackageVerification NewVerification(IEnumerable<AssetHotUpdateData> packages, UnpackedDigests? digests) =>
        new(packages, digests, ServedByShippedCopy, PackageProblem);

    // Only the shipped copy of this very version may stand in for a missing folder.
    private static bool ServedByShippedCopy(AssetHotUpdateData updateData) =>
        inpackHotUpdateConfig?.GetAssetHotUpdateData(updateData.AssetName!) is { } shipped
        && string.Equals(shipped.AssetVer, updateData.AssetVer, StringComparison.Ordinal);

    /// <summary>Why a package whose files all passed is still not installed, or null.</summary>
    private static string? PackageProblem(AssetHotUpdateData updateData, string folder) =>
        // Code the script update would refuse is no installed package: the game would start without it.
        updateData.AssetName == AppScriptHotUpdate.DllFolderName ? CodeImageProblem(folder) : null;

    /// <summary>Why a code image the script update would load from <paramref name="folder"/> is refused, or null when none is.</summary>
    private static string? CodeImageProblem(string folder)
    {
        foreach (var name in ScriptHotUpdate.AOTMetaAssemblyNames.Concat(ScriptHotUpdate.HotUpdateDlls))
        {
            var image = Path.Join(folder, name + AppScriptHotUpdate.DllFileExtension);
            if (!File.Exists(image)) continue;
            var signature = image + CodeSignature.FileExtension;
            try
            {
                if (CodeTrust.Problem(File.ReadAllBytes(image), File.Exists(signature) ? File.ReadAllBytes(signature) : null, Path.GetFileName(image)) is { } problem)
                    return $"code image {name} refused: {problem}";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return $"code image {name} cannot be read: {ex.Message}";
            }
        }
        return null;
    }

    /// <summary>The package's archive address: its template with "{0}" standing for the folder name; null when that is no http(s) address.</summary>
    private static string? DownloadAddress(AssetHotUpdateData asset, out string? why)
    {
        why = null;
        string url;
        try
        {
            url = string.Format(CultureInfo.InvariantCulture, asset.DownloadUrl ?? throw new FormatException("there is none"), asset.FolderName);
        }
        catch (FormatException ex)
        {
            why = $"its download address template \"{asset.DownloadUrl}\" is not valid: {ex.Message}";
            return null;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            why = $"its download address \"{url}\" is not an http(s) address";
            return null;
        }
        return url;
    }

    /// <summary>
    /// Keeps the stored manifest true to the package folders before they change: packages about to be
    /// deleted leave it, and packages about to be unpacked for the first time enter it marked not installed. A run
    /// that ends before its final writes then leaves no listed package without its folder (a deleted one is
    /// fetched again when the server brings it back) and no unlisted folder (a half-installed new one is
    /// fetched again, or deleted when the server goes back to a version without it). False when the record
    /// cannot be written; the folders are then kept.
    /// </summary>
    private static bool RecordBeforeChanging(List<AssetHotUpdateData> toDelete, List<AssetHotUpdateData> allAssets)
    {
        var local = localHotUpdateConfig;
        var newcomers = allAssets.FindAll(a => local?.GetAssetHotUpdateData(a.AssetName!) is null);
        if (toDelete.Count == 0 && newcomers.Count == 0) return true;

        var record = HotUpdateConfig.FromJson(local?.ToJson()) ?? new HotUpdateConfig { ShopVer = serverHotUpdateConfig!.ShopVer };
        record.AllNormalAssets.RemoveAll(a => toDelete.Exists(d => d.AssetName == a.AssetName));
        foreach (var asset in newcomers)
            record.AllNormalAssets.Add(new AssetHotUpdateData { AssetName = asset.AssetName, FolderName = asset.FolderName, AssetVer = NotInstalledVersion });
        try
        {
            Files.WriteAllText(Path.Join(PersistentPath, ResourceHotUpdate.HotUpdateConfigFileName), record.ToJson());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(Tag, "the stored manifest cannot be brought up to date, package folders are kept: " + ex.Message);
            return false;
        }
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

    private static int NeedMebibytes(long bytes) => (int)MathF.Ceiling((float)bytes * BytesToMebibytes * BytesToMebibytes);

    /// <summary>Whether a need of <paramref name="needM"/> mebibytes fits the free space, leaving more than 10.</summary>
    private static bool Fits(int needM, long freeM) => freeM >= needM && freeM > 10;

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
    }

    /// <summary>The state of one download run; a retry is a run of its own.</summary>
    private sealed class DownloadRun(int packages, UnpackedDigests digests)
    {
        // One lane per core for all the run's archives (runs never overlap: a retry starts once every
        // unpack of the run before it has ended); a large archive shares itself out to the free ones.
        private readonly UnpackLanes lanes = new();

        public int downloadFileCount = packages;
        private int unzipFileCount = packages;
        public readonly List<AssetHotUpdateData> downloadFailedAssets = new();
        public float totalNeedDownloadSizeM;
        public float downloadCounter;
        public ulong preDownloadCache;
        public bool isShowingQues;
        public bool isRetry;

        // Unpacked bytes declared by the archives being unpacked now; what they will still take of the disk.
        private long unpackingBytes;
        private volatile bool diskTooSmall;

        /// <summary>Packages not yet unpacked or given up; workers decrement it, so it is read atomically.</summary>
        public int UnzipFileCount => Volatile.Read(ref unzipFileCount);

        /// <summary>Whether an archive was left packed because what it unpacks to does not fit on the disk.</summary>
        public bool DiskTooSmall => diskTooSmall;

        public int UnpackLaneCount => lanes.Count;

        /// <summary>Unpacks the finished archive on a lane, straight from its file, and deletes it after.</summary>
        public void OnDownloaded(AssetHotUpdateData asset, string archive)
        {
            downloadFileCount--;
            Log.Info(Tag, "download " + asset.AssetName + " success, try create thread to unzip files.");
            var folder = Path.Join(PersistentPath, asset.AssetName);
            var password = ResourceHotUpdate.ZipPassword;
            var name = asset.AssetName!;
            var files = asset.MD5Codes.Select(c => Path.Join(folder, c.fileName)).ToList();
            lanes.Queue(() =>
            {
                var reserved = 0L;
                try
                {
                    if (!ReserveDisk(archive, name, out reserved)) return;
                    OwnFolder.Ensure(folder);
                    digests.Forget(files);
                    // The outcome is left to the verification, which finds whatever is missing or wrong. Only this
                    // unpack writes into the folder, so the digests of the bytes it wrote are what the check would read.
                    Zip.DecompressFile(archive, folder, new UsualUzipCallback(name, null), password, digests.FileWritten, lanes);
                    Log.Info(Tag, "unzip " + name + " finished.");
                }
                finally
                {
                    Interlocked.Add(ref unpackingBytes, -reserved);
                    TryDeleteArchive(archive);
                    Interlocked.Decrement(ref unzipFileCount);
                }
            });
        }

        /// <summary>
        /// Checks what the archive declares it unpacks to, with what the other unpackings still take, against
        /// the free space: a small archive may unpack to far more than its download needed.
        /// </summary>
        private bool ReserveDisk(string archive, string name, out long reserved)
        {
            reserved = 0;
            long declared;
            try
            {
                declared = Zip.DeclaredUnpackedSize(archive);
            }
            catch (Exception ex)
            {
                // Not an archive that unpacks: the unpacking fails on it, and the verification finds what is missing.
                Log.Error(Tag, $"the unpacked size of {name} cannot be read: {ex.Message}");
                return true;
            }
            var pending = Interlocked.Add(ref unpackingBytes, declared);
            reserved = declared;
            var needM = NeedMebibytes(pending);
            var freeM = DiskSpace.FreeMebibytes(PersistentPath);
            if (Fits(needM, freeM)) return true;
            Log.Error(Tag, string.Format(CultureInfo.InvariantCulture,
                "{0} not unpacked: it unpacks to {1} byte, need size : {2} M, diskRemain : {3} M", name, declared, needM, freeM));
            diskTooSmall = true;
            return false;
        }

        private static void TryDeleteArchive(string archive)
        {
            try
            {
                Files.DeleteFile(archive);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The next update's sweep of "Temp" takes it.
                Log.Error(Tag, $"cannot delete the unpacked archive {archive}: {ex.Message}");
            }
        }

        public void OnDownloadFailed(AssetHotUpdateData asset)
        {
            downloadFileCount--;
            Interlocked.Decrement(ref unzipFileCount);
            downloadFailedAssets.Add(asset);
        }
    }
}
