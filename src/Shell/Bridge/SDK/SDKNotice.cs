namespace Bridge;

/// <summary>The announcement the SDK adapter hands over before the update.</summary>
public class SDKNotice
{
    public string? type;
    public string? title;
    public string? content;
    public string? imageUrl;
}
