using Stormkins.Engine.Threading;

/// <summary>
/// Digests of a list of files taken on pool workers (one per core) in list order, for a main-thread check
/// that takes them in the same order as they are ready. A file the unpacking recorded is not read again.
/// Only for files nothing writes meanwhile: the verification starts once every unpacking worker has ended.
/// Crossing threads: the list and the recorded digests are read by the workers; each slot's result is
/// written once by a worker and read by the main thread (volatile); the next index and the stop are atomic.
/// </summary>
internal sealed class FileDigests
{
    private readonly string[] _paths;
    private readonly Result?[] _results;
    private readonly bool[] _unwanted;
    private readonly UnpackedDigests? _recorded;
    private int _next = -1;

    /// <summary>What a worker found at a path: the file's digest, or that it is missing.</summary>
    public sealed record Result(string? Md5Code)
    {
        public bool Missing => Md5Code is null;
    }

    public FileDigests(IReadOnlyList<string> paths, UnpackedDigests? recorded)
    {
        _paths = paths.ToArray();
        _results = new Result?[_paths.Length];
        _unwanted = new bool[_paths.Length];
        _recorded = recorded;
        var workers = Math.Clamp(Environment.ProcessorCount, 1, Math.Max(1, _paths.Length));
        WorkPool.EnsureThreads(workers);
        for (var w = 0; w < workers; w++) WorkPool.Queue(Work);
    }

    public int Count => _paths.Length;

    /// <summary>The result for the file at <paramref name="index"/> once a worker has it.</summary>
    public bool TryGet(int index, out Result result)
    {
        result = Volatile.Read(ref _results[index])!;
        return result is not null;
    }

    /// <summary>Waits at most <paramref name="timeout"/> for the result at <paramref name="index"/>.</summary>
    public bool TryGet(int index, TimeSpan timeout, out Result result)
    {
        if (TryGet(index, out result)) return true;
        Result? found = null;
        var ready = SpinWait.SpinUntil(() => (found = Volatile.Read(ref _results[index])) is not null, timeout);
        result = found!;
        return ready;
    }

    /// <summary>The files from <paramref name="from"/> up to (not including) <paramref name="to"/> are no longer asked for.</summary>
    public void Skip(int from, int to)
    {
        for (var i = from; i < to; i++) Volatile.Write(ref _unwanted[i], true);
    }

    /// <summary>Leaves the files not yet started alone.</summary>
    public void Stop() => Interlocked.Exchange(ref _next, _paths.Length);

    private void Work()
    {
        int i;
        while ((i = Interlocked.Increment(ref _next)) < _paths.Length)
        {
            if (Volatile.Read(ref _unwanted[i])) continue;
            var path = _paths[i];
            Volatile.Write(ref _results[i], !File.Exists(path) ? new Result(null)
                : _recorded is not null && _recorded.TryGet(path, out var known) ? new Result(known)
                : new Result(Of(path)));
        }
    }

    /// <summary>The file's digest, or a text saying why it cannot be read (which never equals a digest).</summary>
    public static string Of(string path)
    {
        try
        {
            return ExtensionForMD5.GetMD5HashFromFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "(unreadable: " + ex.Message + ")";
        }
    }
}
