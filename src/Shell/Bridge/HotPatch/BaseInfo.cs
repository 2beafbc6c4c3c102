namespace Bridge;

/// <summary>The player's identity as the hot-patch service needs it, read from the SDK facade.</summary>
public class BaseInfo
{
    public string? gameId;
    public string? pn;
    public string? os;
    public string? puid;
    public string? pnVersion;
    public string? distributor;

    public BaseInfo(string? gameId, string? pn, string? os, string? puid, string? pnVersion, string? distributor)
    {
        this.gameId = gameId;
        this.pn = pn;
        this.os = os;
        this.puid = puid;
        this.pnVersion = pnVersion;
        this.distributor = distributor;
    }
}
