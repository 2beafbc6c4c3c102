/*
 * Collects the text, thumbnail, scene and media of one share in public fields, which the
 * constructor assigns without checking that mediaObject suits mediaType.
 */
namespace OrvixNS;

/// <summary>A share to WeChat, sent to the native side as its JSON form.</summary>
public class OrvixWechatSharedData
{
    public OrvixAppSharedCampaignType campaignType;
    public string? title;
    public string? description;
    public string? thumbData;
    public OrvixAppSharedMediaType mediaType;
    public OrvixAppSharedScene shareScene;
    public OrvixWechatSharedMediaObject? mediaObject;

    /// <summary>
    /// Here shareScene comes before mediaType, the reverse of the field order; their enum types
    /// differ, so swapped variables do not compile.
    /// </summary>
    public OrvixWechatSharedData(OrvixAppSharedCampaignType campaignType, string? title, string? description, string? thumbData,
        OrvixAppSharedScene shareScene, OrvixAppSharedMediaType mediaType,
        OrvixWechatSharedMediaObject? mediaObject)
    {
        this.campaignType = campaignType;
        this.title = title;
        this.description = description;
        this.thumbData = thumbData;
        this.shareScene = shareScene;
        this.mediaType = mediaType;
        this.mediaObject = mediaObject;
    }
}
