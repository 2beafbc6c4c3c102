/// <summary>The usual unpacking of a package, which also keeps the digest of every file it wrote.</summary>
public sealed class DigestingUnzipCallback(string assetName) : UsualUzipCallback(assetName, null), IUnzipDigests
{
    private readonly Dictionary<string, string> _digests = new(StringComparer.Ordinal);

    /// <summary>The digest of the file at <paramref name="path"/> as this unpack wrote it, if it did.</summary>
    public bool TryGetDigest(string path, out string md5Code) => _digests.TryGetValue(Path.GetFullPath(path), out md5Code!);

    public void FileWritten(string path, string md5Code) => _digests[path] = md5Code;
}
