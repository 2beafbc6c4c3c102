namespace OrvixNS;

/// <summary>Whether a share belongs to a sharing or an invitation campaign.</summary>
public enum OrvixAppSharedCampaignType
{
    share = 0,
    invite = 1,
}
