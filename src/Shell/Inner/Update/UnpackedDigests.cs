using System.Collections.Concurrent;

/// <summary>
/// The MD5 codes that the unpacking workers of one update took of the files they wrote, hashed from the
/// very bytes on their way to the disk, so the verification need not read those files again. One per
/// update; workers add to it while they unpack, the verification reads it once every unpack has ended.
/// Keys are full paths.
/// </summary>
internal sealed class UnpackedDigests
{
    private readonly ConcurrentDictionary<string, string> _digests = new(StringComparer.Ordinal);

    /// <summary>Called on the unpacking worker as each file is complete.</summary>
    public void FileWritten(string path, string md5Code) => _digests[Path.GetFullPath(path)] = md5Code;

    /// <summary>The package is about to be unpacked again: what was recorded of its files no longer holds.</summary>
    public void Forget(IEnumerable<string> paths)
    {
        foreach (var path in paths) _digests.TryRemove(Path.GetFullPath(path), out _);
    }

    public bool TryGet(string path, out string md5Code) => _digests.TryGetValue(Path.GetFullPath(path), out md5Code!);
}
