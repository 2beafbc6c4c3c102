namespace OrvixNS;

/// <summary>One account of another platform linked to the player's account.</summary>
public class OrvixSdkThirdPartyAccount
{
    public AccountType accountType;
    public string? id;

    public OrvixSdkThirdPartyAccount(AccountType accountType, string? id)
    {
        this.accountType = accountType;
        this.id = id;
    }
}
