using Stormkins.Engine.Threading;

/// <summary>
/// Digests of files computed ahead on workers, in the order they will be asked for, so a check that
/// takes one file per frame finds each digest ready instead of hashing on the main thread. Only for files
/// nothing writes meanwhile: the verification starts once every unpacking worker has finished.
/// </summary>
internal sealed class FileDigests
{
    private readonly string[] _paths;
    private readonly string?[] _digests;
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private int _next = -1;

    /// <param name="known">Digests already taken of files nothing has written since; those are not read again.</param>
    public FileDigests(IEnumerable<string> paths, IReadOnlyDictionary<string, string>? known = null)
    {
        _paths = paths.ToArray();
        _digests = new string?[_paths.Length];
        for (var i = 0; i < _paths.Length; i++)
        {
            _index.TryAdd(_paths[i], i);
            if (known is not null && known.TryGetValue(_paths[i], out var digest)) _digests[i] = digest;
        }
        var workers = Math.Clamp(Environment.ProcessorCount - 1, 1, Math.Max(1, _paths.Length));
        for (var w = 0; w < workers; w++) WorkPool.Queue(Work);
    }

    /// <summary>The digest of <paramref name="path"/> once a worker has it; unreadable files give a text saying why.</summary>
    public bool TryGet(string path, out string digest)
    {
        digest = "";
        if (!_index.TryGetValue(path, out var i)) return false;
        var value = Volatile.Read(ref _digests[i]);
        if (value is null) return false;
        digest = value;
        return true;
    }

    public bool Knows(string path) => _index.ContainsKey(path);

    /// <summary>Leaves the files not yet started alone.</summary>
    public void Stop() => Interlocked.Exchange(ref _next, _paths.Length);

    private void Work()
    {
        int i;
        while ((i = Interlocked.Increment(ref _next)) < _paths.Length)
            if (Volatile.Read(ref _digests[i]) is null) Volatile.Write(ref _digests[i], Of(_paths[i]));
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
