namespace Bridge;

/// <summary>Mini-game platform: the update status.</summary>
public class WxGameUpdateStatusResponse
{
    public int status;
}
