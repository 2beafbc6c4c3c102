using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;

namespace Stormkins.Engine.Platform;

/// <summary>Free space on the volume that holds a path, in whole mebibytes (rounded down).</summary>
public static class DiskSpace
{
    private const long Mebibyte = 1024 * 1024;

    /// <summary>When set, answers every query instead of the file system (tests, and runs that simulate a full disk).</summary>
    public static Func<string, long>? Override { get; set; }
    static DiskSpace() => ClassWideState.Register(typeof(DiskSpace), () => Override = null);

    public static long FreeMebibytes(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Override is { } answer) return answer(path);
        try
        {
            // The folder asked about may not exist yet (the first download creates it); its nearest
            // existing ancestor is on the same volume.
            var dir = Path.GetFullPath(path);
            while (!Directory.Exists(dir) && Path.GetDirectoryName(dir) is { } parent) dir = parent;
            return new DriveInfo(dir).AvailableFreeSpace / Mebibyte;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error($"free disk space of {path} unknown: {ex.Message}");
            return 0;
        }
    }
}
