namespace Bridge;

/// <summary>Mini-game platform: a custom event.</summary>
public class WxCustomEventRequest
{
    public string? ev;
    public Dictionary<string, object>? otherParams;
}
