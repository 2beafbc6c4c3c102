using ICSharpCode.SharpZipLib.Zip;

/// <summary>Told about each entry while <see cref="Zip.DecompressFile(string, string, IUnzipCallback, string)"/> unpacks an archive.</summary>
public interface IUnzipCallback
{
    /// <summary>False skips the entry.</summary>
    bool PreUnzip(ZipEntry entry);

    /// <summary>The entry's file has been written.</summary>
    void PostUnzip(ZipEntry entry);

    /// <summary>Called exactly once per unpack; true when every entry went through.</summary>
    void FinishAllUnzip(bool result);
}
