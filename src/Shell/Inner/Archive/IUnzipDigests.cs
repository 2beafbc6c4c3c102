/// <summary>
/// An unzip callback that also takes the MD5 code of each file it has written, hashed from the very bytes
/// written on their way to the disk, so nothing has to read the file again to know its digest.
/// </summary>
public interface IUnzipDigests
{
    /// <summary>The file at <paramref name="path"/> (full path) is complete and has <paramref name="md5Code"/> (lower-case hexadecimal).</summary>
    void FileWritten(string path, string md5Code);
}
