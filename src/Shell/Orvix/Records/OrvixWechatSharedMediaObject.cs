/*
 * Holds the fields of both kinds of media object, all null until one of the two setters fills its
 * own group.
 */
namespace OrvixNS;

/// <summary>What a WeChat share shows: a picture or a mini program.</summary>
public class OrvixWechatSharedMediaObject
{
    public string? webPageUrl;
    public string? originId;
    public string? path;
    public string? imageData;
    public string? imageFilePath;

    /// <summary>
    /// Leaves the mini program fields untouched, so an object reused for a picture keeps them.
    /// </summary>
    public void setImage(string? imageData, string? imageFilePath)
    {
        this.imageData = imageData;
        this.imageFilePath = imageFilePath;
    }

    public void setMiniProgram(string? webPageUrl, string? originId, string? path)
    {
        this.webPageUrl = webPageUrl;
        this.originId = originId;
        this.path = path;
    }
}
