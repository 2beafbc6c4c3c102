using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Bridge;
using Bridge.Logger;
using ICSharpCode.SharpZipLib.Zip;
using Stormkins.Engine.Storage;

/// <summary>
/// The run's side of packages fetched by ranged reads: the packages are recorded as changing before their
/// folders do, in one write of the stored manifest for them all once each has planned (off the main thread
/// when it is large), each arrived range is unpacked on a lane as it comes, and the package counts as
/// unpacked once its fetching has ended and the last of its ranges is written.
/// </summary>
internal sealed partial class PackageDownloadRun : IPartialUpdateSink
{
    // Per package: its fetching (1 until it ends) plus its ranges queued and not yet written.
    private readonly Dictionary<string, StrongBox<int>> rangeWork = new(StringComparer.Ordinal);

    // The record of the ranged packages' change, one for them all: their plans, those that went another way,
    // the outcome per package, and the write in flight with the packages it records.
    private readonly Dictionary<string, (AssetHotUpdateData Asset, PackageFilePlan Plan)> planned = new(StringComparer.Ordinal);
    private readonly HashSet<string> otherWay = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> recorded = new(StringComparer.Ordinal);
    private Task<(HotUpdateConfig? Record, string? Problem)>? recordWrite;
    private List<string>? recordBatch;

    /// <summary>The run's packages that may be read in ranges.</summary>
    public List<PartialPackageDownload> Ranged { get; } = new();

    /// <summary>The run's total bytes: <paramref name="archiveBytes"/> (every archive whole) less what ranged reads spare.</summary>
    public long ExpectedBytes(long archiveBytes)
    {
        foreach (var ranged in Ranged) archiveBytes -= ranged.Asset.AssetSize - ranged.ExpectedBytes;
        return archiveBytes;
    }

    public IEnumerator BeforeChanging_IE(AssetHotUpdateData asset, PackageFilePlan plan, Action<bool> done)
    {
        var name = asset.AssetName!;
        planned[name] = (asset, plan);
        bool ok;
        while (!recorded.TryGetValue(name, out ok))
        {
            // One write for every ranged package of the run, once each has planned or gone another way.
            if (recordWrite is null && Ranged.TrueForAll(r => planned.ContainsKey(r.Asset.AssetName!) || otherWay.Contains(r.Asset.AssetName!)))
            {
                recordBatch = planned.Keys.Where(k => !recorded.ContainsKey(k)).ToList();
                // What stays true of each folder while it changes: the files left alone, and the dropped ones
                // (deleted below, or again on the next start if this one ends first).
                recordWrite = AppResHotUpdate.RecordPartialChanges(recordBatch.ConvertAll(k => (planned[k].Asset, (List<File2MD5Code>)[.. planned[k].Plan.Keep, .. planned[k].Plan.Delete])));
            }
            if (recordWrite is { IsCompleted: true })
            {
                var written = AppResHotUpdate.TakePartialRecord(recordWrite.GetAwaiter().GetResult(), recordBatch!);
                foreach (var k in recordBatch!) recorded[k] = written;
                recordWrite = null;
                continue;
            }
            yield return null;
        }
        if (ok)
        {
            var folder = Path.Join(AppResHotUpdate.PersistentPath, name);
            digests.Forget(plan.Fetch.Select(c => Path.Join(folder, c.fileName)));
            foreach (var dropped in plan.Delete) DeleteDropped(folder, dropped.fileName!);
            rangeWork[name] = new StrongBox<int>(1);
        }
        done(ok);
    }

    public void GoesWhole(AssetHotUpdateData asset) => otherWay.Add(asset.AssetName!);

    public void RangeArrived(AssetHotUpdateData asset, ArchiveWindow range, List<ZipEntry> entries)
    {
        var work = rangeWork[asset.AssetName!];
        Interlocked.Increment(ref work.Value);
        var folder = Path.Join(AppResHotUpdate.PersistentPath, asset.AssetName);
        var password = ResourceHotUpdate.ZipPassword;
        var name = asset.AssetName!;
        lanes.Queue(() =>
        {
            try
            {
                // As for a whole archive, the outcome is left to the verification.
                Zip.UnzipEntries(range, entries, folder, new UsualUzipCallback(name, null), password, digests.FileWritten);
            }
            catch (Exception ex)
            {
                Log.Error(Tag, $"unzip of {name}'s range at {range.Start} failed: {ex.Message}");
            }
            finally
            {
                range.Dispose();
                RangeWorkDone(work);
            }
        });
    }

    public void RangesFetched(AssetHotUpdateData asset, long bytes, int requests)
    {
        downloadFileCount--;
        Log.Info(Tag, string.Format(CultureInfo.InvariantCulture, "{0}: fetched {1} bytes by ranged reads in {2} requests", asset.AssetName, bytes, requests));
        RangeWorkDone(rangeWork[asset.AssetName!]);
    }

    public void RangesFailed(AssetHotUpdateData asset, string error)
    {
        Log.Error(Tag, $"download {asset.AssetName} failed: {error}");
        downloadFileCount--;
        downloadFailedAssets.Add(asset);
        otherWay.Add(asset.AssetName!);
        // A package that failed before its change was recorded has no range work: it only leaves the count.
        if (rangeWork.TryGetValue(asset.AssetName!, out var work)) RangeWorkDone(work);
        else Interlocked.Decrement(ref unzipFileCount);
    }

    private void RangeWorkDone(StrongBox<int> work)
    {
        if (Interlocked.Decrement(ref work.Value) == 0) Interlocked.Decrement(ref unzipFileCount);
    }

    private static void DeleteDropped(string folder, string fileName)
    {
        var path = Path.GetFullPath(Path.Join(folder, fileName));
        if (!PathContainment.IsWithin(Path.GetFullPath(folder), path)) return;
        try
        {
            FileSystem.Current.DeleteFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not in the new manifest, so nothing reads it: a leftover file, no wrong one.
            Log.Error(Tag, $"cannot delete {path}, which the new version dropped: {ex.Message}");
        }
    }
}
