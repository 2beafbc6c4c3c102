namespace OrvixNS;

/// <summary>A permission to ask for, with the reason shown to the player.</summary>
public class OrvixPermissionsInfo
{
    public string? purposeTitle;
    public string? permissionName;

    public OrvixPermissionsInfo(string? purposeTitle, string? permissionName)
    {
        this.purposeTitle = purposeTitle;
        this.permissionName = permissionName;
    }
}
