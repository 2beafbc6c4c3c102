/// <summary>One unpacked file of a package and the MD5 digest it must have (32 lower-case hex digits).</summary>
public class File2MD5Code
{
    /// <summary>Path relative to the package's folder; may contain sub-folders.</summary>
    public string? fileName;
    public string? md5Code;

    public File2MD5Code(string? fileName, string? md5Code)
    {
        this.fileName = fileName;
        this.md5Code = md5Code;
    }
}
