namespace Bridge;

/// <summary>Mini-game platform: the announcements.</summary>
public class WxNoticeRespon
{
    public ZeltoSingleNotice[]? notices;
}
