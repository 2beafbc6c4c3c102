using System.Globalization;
using Bridge;
using Bridge.Logger;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Threading;

/// <summary>The state of one download run of the resource update; a retry is a run of its own.</summary>
internal sealed partial class PackageDownloadRun(int packages, UnpackedDigests digests)
{
    private const string Tag = "AppResHotUpdate";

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
        var folder = Path.Join(AppResHotUpdate.PersistentPath, asset.AssetName);
        var password = ResourceHotUpdate.ZipPassword;
        var name = asset.AssetName!;
        lanes.Queue(() =>
        {
            var reserved = 0L;
            try
            {
                if (!ReserveDisk(archive, name, out reserved)) return;
                OwnFolder.Ensure(folder);
                // On the lane: many packages of thousands of files may arrive in one frame.
                digests.Forget(asset.MD5Codes.Select(c => Path.Join(folder, c.fileName)));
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
        var needM = AppResHotUpdate.NeedMebibytes(pending);
        var freeM = DiskSpace.FreeMebibytes(AppResHotUpdate.PersistentPath);
        if (AppResHotUpdate.Fits(needM, freeM)) return true;
        Log.Error(Tag, string.Format(CultureInfo.InvariantCulture,
            "{0} not unpacked: it unpacks to {1} byte, need size : {2} M, diskRemain : {3} M", name, declared, needM, freeM));
        diskTooSmall = true;
        return false;
    }

    private static void TryDeleteArchive(string archive)
    {
        try
        {
            FileSystem.Current.DeleteFile(archive);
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
