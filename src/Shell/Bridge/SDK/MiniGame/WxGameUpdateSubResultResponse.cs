namespace Bridge;

/// <summary>Mini-game platform: the subscription result.</summary>
public class WxGameUpdateSubResultResponse
{
    public bool confirm;
    public int errCode;
}
