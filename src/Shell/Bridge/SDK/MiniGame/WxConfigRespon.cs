/*
 * Carries the launch configuration as bare public fields with no checks, so one left unset reads
 * null, 0 or false.
 */
namespace Bridge;

/// <summary>Mini-game platform: the launch configuration reply.</summary>
public class WxConfigRespon
{
    public string? pnVersion;
    public int versionCode;
    public string? channel;
    public string? system;
    public string? miniGameEnv;
    public string? debugEnv;
    public bool hasShareTicket;
    public string? shareTicket;
    public bool isEnterFromGroupWithShareTicket;
    public string? placementId;
}
