namespace OrvixNS;

/// <summary>The identity card data the SDK holds for the player.</summary>
public class OrvixSDKIdCardInfo
{
    public string? birthday;

    public OrvixSDKIdCardInfo(string? birthday)
    {
        this.birthday = birthday;
    }
}
