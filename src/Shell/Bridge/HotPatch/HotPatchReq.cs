namespace Bridge;

/// <summary>The body posted to "/getBunble"; field order is the key order, "gameVresion" spelled so.</summary>
public class HotPatchReq
{
    public int timestamp;
    public string os = "";
    public string gameId = "";
    public string puid = "";
    public int pnVersion;
    public int gameVresion;
    public string distributor = "";
    public string pn = "";
}
