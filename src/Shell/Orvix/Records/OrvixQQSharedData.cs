/*
 * Collects the text, link, image and target of one QQ share, storing each constructor argument
 * unchanged.
 */
namespace OrvixNS;

/// <summary>A share to QQ, sent to the native side as its JSON form.</summary>
public class OrvixQQSharedData
{
    public OrvixAppSharedCampaignType campaignType;
    public string? title;
    public string? description;
    public string? targetUrl;
    public OrvixAppSharedMediaType mediaType;
    public OrvixAppSharedScene shareScene;
    public string? image;

    /// <summary>
    /// Takes shareScene before mediaType, the reverse of the field order. The neighbouring title,
    /// description and targetUrl are all strings, so swapping them still compiles.
    /// </summary>
    public OrvixQQSharedData(OrvixAppSharedCampaignType campaignType, string? title, string? description, string? targetUrl,
        OrvixAppSharedScene shareScene, OrvixAppSharedMediaType mediaType, string? image)
    {
        this.campaignType = campaignType;
        this.title = title;
        this.description = description;
        this.targetUrl = targetUrl;
        this.shareScene = shareScene;
        this.mediaType = mediaType;
        this.image = image;
    }
}
