using System.Collections;
using System.Globalization;
using Bridge;
using Bridge.Logger;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Threading;
using Stormkins.Engine.Timing;

/// <summary>
/// The download, unpacking and verification half of the resource update: <see cref="CheckAndTryDownloadAssets_IE"/>
/// hands the packages to fetch to <see cref="DownloadAllAssets(List{AssetHotUpdateData}, long)"/>, and every
/// run ends in the verification, which records the new manifest once every file passed.
/// </summary>
public static partial class AppResHotUpdate
{
    public static IEnumerator DownloadAllAssets(List<AssetHotUpdateData> allAssets, long totalDownloadSize) =>
        DownloadAllAssets(allAssets, totalDownloadSize, new UnpackedDigests());

    /// <param name="digests">This update's digests: the unpacking adds to them, the verification uses them.</param>
    /// <param name="inPlace">Whether changed packages may be updated in their folders by ranged reads; a retry after a failed verification fetches whole.</param>
    internal static IEnumerator DownloadAllAssets(List<AssetHotUpdateData> allAssets, long totalDownloadSize, UnpackedDigests digests, bool inPlace = false)
    {
        List<List<File2MD5Code>?>? held = null;
        if (inPlace)
        {
            // Which files each folder holds is a look at every file: for thousands, a pool thread's work,
            // done before the download stage shows.
            var finding = Task.Run(() => allAssets.ConvertAll(HeldForRanges));
            while (!finding.IsCompleted) yield return null;
            held = finding.GetAwaiter().GetResult();
        }
        var canvas = LoadingCanvas.Instance;
        LogEvent(UserAna.Event_beginUpdataSource);
        canvas?.SetMainInfo("下载更新资源");
        canvas?.SetProgress(0);

        var run = new PackageDownloadRun(allAssets.Count, digests);
        var manager = Download.Instance;
        WorkPool.EnsureThreads(run.UnpackLaneCount);
        for (var i = 0; i < allAssets.Count; i++)
        {
            var asset = allAssets[i];
            var url = DownloadAddress(asset, out var why);
            if (url is null)
            {
                Log.Error(Tag, $"download {asset.AssetName} failed: {why}");
                run.OnDownloadFailed(asset);
                continue;
            }
            manager.StartNewDownload(NewDownload(run, asset, url, held?[i]));
        }

        run.totalNeedDownloadSizeM = (float)totalDownloadSize * BytesToMebibytes * BytesToMebibytes;
        var archiveBytes = totalDownloadSize;
        run.downloadCounter = 0;
        run.preDownloadCache = manager.GetAllDataDownloadLength();
        while (run.downloadFileCount > 0)
        {
            // Packages read in ranges take less than their archives: the total is what really travels.
            totalDownloadSize = run.ExpectedBytes(archiveBytes);
            run.totalNeedDownloadSizeM = (float)totalDownloadSize * BytesToMebibytes * BytesToMebibytes;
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
        if (run.isRetry) yield return DownloadAllAssets(run.downloadFailedAssets, SumSizes(run.downloadFailedAssets), digests, inPlace);
    }

    public static IEnumerator CheckFileMD5_IE() => CheckFileMD5_IE(new UnpackedDigests());

    internal static IEnumerator CheckFileMD5_IE(UnpackedDigests digests)
    {
        var canvas = LoadingCanvas.Instance;
        canvas?.SetMainInfo("校验资源正确性");
        var checkNotPassFolders = new List<AssetHotUpdateData>();
        var server = serverHotUpdateConfig!;
        // Listing tens of thousands of files' paths takes a frame's worth of the main thread: a pool thread's work then.
        PackageVerification check = null!;
        yield return ManifestOffThread.Run_IE(ManifestOffThread.IsLarge(server), () => NewVerification(server.AllNormalAssets, digests), made => check = made);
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
        if (serverSignedManifest is var (signedText, signature))
            yield return SignedManifestStore.Write_IE(PersistentPath, signedText, signature, Tag);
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
}
