using ICSharpCode.SharpZipLib.Zip;

/// <summary>Told about each entry while <see cref="Zip.Compress"/> packs an archive.</summary>
public interface IZipCallback
{
    /// <summary>False skips the entry (a folder entry skips the whole folder).</summary>
    bool PreZip(ZipEntry entry);

    void PostZip(ZipEntry entry);

    void FinishAllZip(bool result);
}
