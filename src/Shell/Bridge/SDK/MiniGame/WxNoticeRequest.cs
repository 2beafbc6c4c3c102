namespace Bridge;

/// <summary>Mini-game platform: an announcement query.</summary>
public class WxNoticeRequest
{
    public string? server_id;
    public int level;
    public int days;
    public int seconds;
    public long timestamp;
}
