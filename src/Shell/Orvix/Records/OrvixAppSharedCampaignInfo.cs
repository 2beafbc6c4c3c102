/*
 * Carries a campaign's type, name and time window together, storing the constructor's arguments
 * unchanged, so keeping startTime before endTime is up to the caller.
 */
namespace OrvixNS;

/// <summary>A sharing or invitation campaign and its time window (milliseconds).</summary>
public class OrvixAppSharedCampaignInfo
{
    public OrvixAppSharedCampaignType campaignType;
    public string? name;
    public long startTime;
    public long endTime;

    public OrvixAppSharedCampaignInfo(OrvixAppSharedCampaignType campaignType, string? name, long startTime, long endTime)
    {
        this.campaignType = campaignType;
        this.name = name;
        this.startTime = startTime;
        this.endTime = endTime;
    }
}
