namespace OrvixNS;

/// <summary>One invitation bonus and whether it has been accepted.</summary>
public class OrvixInviteBonus
{
    public string? inviteId;
    public string? pkey;
    public bool accept;

    public OrvixInviteBonus(string? inviteId, string? pkey, bool accept)
    {
        this.inviteId = inviteId;
        this.pkey = pkey;
        this.accept = accept;
    }
}
