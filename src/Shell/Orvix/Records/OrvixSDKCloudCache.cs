namespace OrvixNS;

/// <summary>A cloud save and its version.</summary>
public class OrvixSDKCloudCache
{
    public long fileVersion;
    public string? fileData;

    public OrvixSDKCloudCache(long fileVersion, string? fileData)
    {
        this.fileVersion = fileVersion;
        this.fileData = fileData;
    }
}
