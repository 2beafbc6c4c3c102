namespace OrvixNS;

/// <summary>The ad network's description of a shown ad.</summary>
public class OrvixAdInfo
{
    public string? networkType;
    public string? adUnitId;
    public string? placementId;

    public OrvixAdInfo(string? networkType, string? adUnitId, string? placementId)
    {
        this.networkType = networkType;
        this.adUnitId = adUnitId;
        this.placementId = placementId;
    }
}
