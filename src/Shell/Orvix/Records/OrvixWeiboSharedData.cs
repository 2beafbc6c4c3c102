namespace OrvixNS;

/// <summary>A share to Weibo, sent to the native side as its JSON form.</summary>
public class OrvixWeiboSharedData
{
    public OrvixAppSharedCampaignType campaignType;
    public string? description;
    public OrvixAppSharedMediaType mediaType;
    public OrvixAppSharedScene shareScene;
    public string? image;

    public OrvixWeiboSharedData(OrvixAppSharedCampaignType campaignType, string? description, OrvixAppSharedScene shareScene,
        OrvixAppSharedMediaType mediaType, string? image)
    {
        this.campaignType = campaignType;
        this.description = description;
        this.shareScene = shareScene;
        this.mediaType = mediaType;
        this.image = image;
    }
}
