/*
 * Collects one share in public fields that the constructor assigns unchecked; the picture is a
 * single string here, with no separate media object.
 */
namespace OrvixNS;

/// <summary>A share to Xiaohongshu, sent to the native side as its JSON form.</summary>
public class OrvixXHSSharedData
{
    public OrvixAppSharedCampaignType campaignType;
    public string? title;
    public string? description;
    public OrvixAppSharedMediaType mediaType;
    public OrvixAppSharedScene shareScene;
    public string? image;

    /// <summary>
    /// Title and description are both strings and can be swapped unnoticed, while the three enums
    /// have different types.
    /// </summary>
    public OrvixXHSSharedData(OrvixAppSharedCampaignType campaignType, string? title, string? description,
        OrvixAppSharedScene shareScene, OrvixAppSharedMediaType mediaType, string? image)
    {
        this.campaignType = campaignType;
        this.title = title;
        this.description = description;
        this.shareScene = shareScene;
        this.mediaType = mediaType;
        this.image = image;
    }
}
