using System.Buffers;
using System.Runtime.ExceptionServices;
using ICSharpCode.SharpZipLib.Zip;
using Stormkins.Engine.Threading;

/// <summary>
/// Writes the files of one archive: on the calling thread, or, for a large archive, shared out among the
/// calling thread and helpers on free unpacking lanes, each with its own reader over the archive file and
/// its own pooled buffer. Each reader writes four files at a time (<see cref="InterleavedUnpack"/>), taking
/// them in archive order; the first failure stops every reader (the files already written stay) and is
/// raised on the calling thread once all have stopped.
/// Crossing threads: the file list (complete before it is shared), the next index and the first failure
/// (atomic), the helper count and the closing (under a lock), and the callback and the digest sink, which then take calls from every reader (each entry's
/// calls in order, on one reader).
/// </summary>
internal sealed class SharedExtraction(Stream archive, byte[]? passwordBytes, IUnzipCallback callback, Action<string, string>? fileWritten)
    : IDisposable
{
    // Below this much data a second reader costs more than it saves.
    private const long ShareFromBytes = 8 << 20;
    private const long BytesPerReader = 4 << 20;

    private readonly List<(ZipEntry Entry, string Target)> _files = new();
    private byte[]? _buffer;
    private readonly object _gate = new();
    private int _next = -1;
    private int _helpers;
    private bool _closed;
    private Exception? _failure;

    public static bool WorthSharing(List<ZipEntry> entries)
    {
        long bytes = 0;
        var files = 0;
        foreach (var entry in entries)
        {
            if (entry.IsDirectory) continue;
            files++;
            bytes += entry.CompressedSize;
        }
        return files > 1 && bytes >= ShareFromBytes;
    }

    /// <summary>
    /// Writes on the calling thread the file of each entry <paramref name="next"/> hands out, until null. When
    /// <paramref name="next"/> throws, the files in progress are finished first.
    /// </summary>
    public void Extract(Func<(ZipEntry Entry, string Target)?> next) => Unpack(archive, _buffer ??= Rent(), next);

    /// <summary>Keeps a file for <see cref="RunShared"/>.</summary>
    public void Add(ZipEntry entry, string target) => _files.Add((entry, target));

    /// <summary>
    /// Writes the kept files with as many readers as the archive's size is worth and the lanes allow; a lane
    /// that frees meanwhile joins as a reader while files are left to take.
    /// </summary>
    public void RunShared(string archivePath, UnpackLanes lanes)
    {
        long bytes = 0;
        foreach (var (entry, _) in _files) bytes += entry.CompressedSize;
        var wanted = (int)Math.Min(_files.Count - 1, bytes / BytesPerReader - 1);
        for (var helpers = 0; helpers < wanted && lanes.TryTake(); helpers++)
        {
            if (!TryJoin())
            {
                lanes.Return();
                break;
            }
            WorkPool.Queue(() =>
            {
                try
                {
                    Help(archivePath);
                }
                finally
                {
                    lanes.Return();
                }
            });
        }
        Func<bool> joinLate = () => TryJoin() && Help(archivePath);
        lanes.Offer(joinLate);
        try
        {
            Work(archive, _buffer ??= Rent());
        }
        finally
        {
            lanes.Withdraw(joinLate);
            CloseToHelpers();
        }
        if (_failure is not null) ExceptionDispatchInfo.Throw(_failure);
    }

    /// <summary>Whether a helper may still join: files are left to take and the extraction is not closing; counts it in when so.</summary>
    private bool TryJoin()
    {
        lock (_gate)
        {
            if (_closed || Volatile.Read(ref _next) + 1 >= _files.Count || Volatile.Read(ref _failure) is not null) return false;
            _helpers++;
            return true;
        }
    }

    /// <summary>Reads as a helper (counted in by <see cref="TryJoin"/>) with its own reader and buffer until no file is left; true.</summary>
    private bool Help(string archivePath)
    {
        var buffer = Rent();
        try
        {
            using var reader = new FileStream(archivePath, FileMode.Open, FileAccess.Read, FileShare.Read, Zip.ArchiveReadBufferSize);
            Work(reader, buffer);
        }
        catch (Exception ex)
        {
            Interlocked.CompareExchange(ref _failure, ex, null);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            lock (_gate)
                if (--_helpers == 0) Monitor.PulseAll(_gate);
        }
        return true;
    }

    /// <summary>Lets no more helpers join and waits for those at work.</summary>
    private void CloseToHelpers()
    {
        lock (_gate)
        {
            _closed = true;
            while (_helpers > 0) Monitor.Wait(_gate);
        }
    }

    private void Work(Stream reader, byte[] buffer)
    {
        try
        {
            Unpack(reader, buffer, () =>
            {
                int i;
                return Volatile.Read(ref _failure) is null && (i = Interlocked.Increment(ref _next)) < _files.Count ? _files[i] : null;
            });
        }
        catch (Exception ex)
        {
            Interlocked.CompareExchange(ref _failure, ex, null);
        }
    }

    private void Unpack(Stream reader, byte[] buffer, Func<(ZipEntry Entry, string Target)?> next) =>
        new InterleavedUnpack(reader, passwordBytes, buffer, fileWritten is not null).Run(next, (entry, target, md5Code) =>
        {
            if (md5Code is not null) fileWritten!(target, md5Code);
            callback.PostUnzip(entry);
        });

    private static byte[] Rent() => ArrayPool<byte>.Shared.Rent(Zip.CopyBufferSize);

    public void Dispose()
    {
        if (_buffer is not null) ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = null;
    }
}
