namespace OrvixNS;

/// <summary>The player's real-name verification state.</summary>
public class OrvixSDKRealnameInfo
{
    /// <summary>The birthday given when the SDK reports none.</summary>
    private const string UnknownBirthday = "0000-00-00";

    public OrvixSDKRealnameStatus status;
    public string? birthday;

    public OrvixSDKRealnameInfo(OrvixSDKRealnameStatus status)
        : this(status, UnknownBirthday)
    {
    }

    public OrvixSDKRealnameInfo(OrvixSDKRealnameStatus status, string? birthday)
    {
        this.status = status;
        this.birthday = birthday;
    }
}
