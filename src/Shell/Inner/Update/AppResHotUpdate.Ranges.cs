using Bridge;
using Bridge.Logger;
using Stormkins.Engine.Storage;

/// <summary>
/// When a changed package is fetched by ranged reads of its new archive instead of whole, and the record
/// that keeps it safe under kills: before its folder changes, the stored manifest lists it as not installed
/// with only the files that stay true meanwhile, so a start after a kill keeps those and fetches the rest.
/// </summary>
public static partial class AppResHotUpdate
{
    // The stored manifest as last written by this update (null: as read at the start); main thread only.
    private static HotUpdateConfig? storedRecord;
    private static bool recordUnwritable;

    // Packages whose whole-archive unpack a kill cut short: their folders may hold half-written files of any name.
    private static readonly HashSet<string> unpackCutShort = new(StringComparer.Ordinal);

    private static HotUpdateConfig NewRecord() =>
        HotUpdateConfig.FromJson(localHotUpdateConfig?.ToJson()) ?? new HotUpdateConfig { ShopVer = serverHotUpdateConfig!.ShopVer };

    /// <summary>Notes the packages whose unpacked archive is still in "Temp": an unpack of it was cut short.</summary>
    private static void NoteCutShortUnpacks(List<AssetHotUpdateData> allAssets)
    {
        unpackCutShort.Clear();
        foreach (var asset in allAssets)
        {
            var cache = Path.Join(TempPath, HotUpdateDownload_ForApp.CacheNameOf(asset.AssetName));
            if (File.Exists(new HotUpdateDownload_ForApp("", cache, null, null).ArchivePath)) unpackCutShort.Add(asset.AssetName!);
        }
    }

    /// <summary>
    /// The files of the package's folder whose digests are known: those its stored entry lists (verified when
    /// it was installed, or kept true by a change a kill cut short) and that are there. Null when the package
    /// cannot be updated in place: ranged reads are off, its archive is small, it has no stored entry, or its
    /// folder's state is unknown.
    /// </summary>
    private static List<File2MD5Code>? HeldFiles(AssetHotUpdateData asset)
    {
        if (!BuildSettings.Current.PartialPackageUpdates || recordUnwritable || unpackCutShort.Contains(asset.AssetName!)) return null;
        // Reading the end of an archive this small fetches most of it: the whole one costs no more.
        if (asset.AssetSize <= 2L * ArchiveDirectory.TailBytes) return null;
        var earlier = (storedRecord ?? localHotUpdateConfig)?.GetAssetHotUpdateData(asset.AssetName!);
        var folder = ManifestCheck.PackageFolder(PersistentPath, asset.AssetName);
        if (earlier is null || folder is null || OwnFolder.IsLink(folder) || !Directory.Exists(folder)) return null;
        var root = Path.GetFullPath(folder);
        var held = earlier.MD5Codes.FindAll(c => c.fileName is not null && Path.GetFullPath(Path.Join(root, c.fileName)) is var path
            && PathContainment.IsWithin(root, path) && File.Exists(path));
        return held.Count > 0 ? held : null;
    }

    /// <summary>
    /// Lists each package as not installed, holding its files that stay true, in one write of the stored
    /// manifest: made and written on a pool thread when the manifest is large. Nothing changes the stored
    /// record meanwhile (the packages wait for the outcome before their folders change). The result goes to
    /// <see cref="TakePartialRecord"/> on the main thread.
    /// </summary>
    internal static Task<(HotUpdateConfig? Record, string? Problem)> RecordPartialChanges(List<(AssetHotUpdateData Asset, List<File2MD5Code> StillTrue)> changes)
    {
        if (recordUnwritable) return Task.FromResult<(HotUpdateConfig?, string?)>((null, null));
        var earlier = storedRecord;
        var path = Path.Join(PersistentPath, ResourceHotUpdate.HotUpdateConfigFileName);
        (HotUpdateConfig?, string?) Write()
        {
            var record = earlier ?? NewRecord();
            foreach (var (asset, stillTrue) in changes)
            {
                var mark = new AssetHotUpdateData { AssetName = asset.AssetName, FolderName = asset.FolderName, AssetVer = NotInstalledVersion, MD5Codes = stillTrue };
                var at = record.AllNormalAssets.FindIndex(a => a.AssetName == asset.AssetName);
                if (at >= 0) record.AllNormalAssets[at] = mark;
                else record.AllNormalAssets.Add(mark);
            }
            try
            {
                Files.WriteAllText(path, record.ToJson());
                return (record, null);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return (null, ex.Message);
            }
        }
        return ManifestOffThread.IsLarge(earlier ?? localHotUpdateConfig) ? Task.Run(Write) : Task.FromResult(Write());
    }

    /// <summary>Takes the outcome of <see cref="RecordPartialChanges"/> for <paramref name="names"/>: whether they are recorded as changing.</summary>
    internal static bool TakePartialRecord((HotUpdateConfig? Record, string? Problem) written, IReadOnlyCollection<string> names)
    {
        if (written.Record is not null)
        {
            storedRecord = written.Record;
            return true;
        }
        if (written.Problem is not null)
        {
            Log.Error(Tag, $"the stored manifest cannot record {string.Join(", ", names)} as changing, fetched whole: {written.Problem}");
            recordUnwritable = true;
        }
        return false;
    }

    /// <summary>
    /// The files of the package's folder a ranged update would keep (<see cref="HeldFiles"/>), or null when
    /// none would stay: reading the archive's end first could then only delay the whole archive. Reads the
    /// folders and the records, which nothing changes meanwhile: safe on a pool thread while the update waits.
    /// </summary>
    private static List<File2MD5Code>? HeldForRanges(AssetHotUpdateData asset) =>
        HeldFiles(asset) is { } held && PackageFilePlan.Of(held, asset.MD5Codes).Keep.Count > 0 ? held : null;

    /// <summary>The download of one package: by ranged reads when its folder holds files to keep (<paramref name="held"/>), else the whole archive.</summary>
    private static IDownload NewDownload(PackageDownloadRun run, AssetHotUpdateData asset, string url, List<File2MD5Code>? held)
    {
        var cachePath = Path.Join(TempPath, HotUpdateDownload_ForApp.CacheNameOf(asset.AssetName));
        HotUpdateDownload_ForApp? whole = null;
        whole = new HotUpdateDownload_ForApp(url, cachePath,
            archive =>
            {
                Log.Info(Tag, $"{asset.AssetName}: fetched {whole!.GetDownloadSize()} bytes as the whole archive");
                run.OnDownloaded(asset, archive);
            },
            error =>
            {
                Log.Error(Tag, $"download {asset.AssetName} failed: {error}");
                run.OnDownloadFailed(asset);
            })
        { CacheVersion = asset.AssetVer };
        if (held is null) return whole;
        var ranged = new PartialPackageDownload(url, TempPath, asset, held, run, whole);
        run.Ranged.Add(ranged);
        return ranged;
    }

    private static void ResetRangeState()
    {
        storedRecord = null;
        recordUnwritable = false;
        unpackCutShort.Clear();
    }
}
