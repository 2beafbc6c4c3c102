/// <summary>One asset package of a manifest.</summary>
public class AssetHotUpdateData
{
    /// <summary>The package's key, its folder under the persistent-data folder and its download cache name.</summary>
    public string? AssetName;
    public long AssetSize;
    /// <summary>Compared as text, exactly, between manifests.</summary>
    public string? AssetVer;
    public string? FolderName;
    public string? LocalUrl;
    /// <summary>Address template: "{0}" stands for <see cref="FolderName"/>.</summary>
    public string? DownloadUrl;
    public string? DownloadUrl_Backup;
    public string? DownloadUrl_Oversea;
    public string? DownloadUrl_Backup_Oversea;
    public List<File2MD5Code> MD5Codes = new();
}
