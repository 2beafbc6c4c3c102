/*
 * Holds the reply's identity strings without validation; each stays null until something assigns
 * it.
 */
namespace Bridge;

/// <summary>Mini-game platform: the initialisation reply.</summary>
public class WxInitRespon
{
    public string? puid;
    public string? uid;
    public string? openId;
    public string? sessionToken;
    public string? authCode;
    public string? usk;
    public string? channel;
}
