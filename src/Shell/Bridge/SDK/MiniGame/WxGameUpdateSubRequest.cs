namespace Bridge;

/// <summary>Mini-game platform: an update subscription request.</summary>
public class WxGameUpdateSubRequest
{
    public string? title;
    public string? content;
}
