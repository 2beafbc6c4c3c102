namespace OrvixNS;

/// <summary>The third-party accounts linked to an account.</summary>
public class OrvixSdkLinkedAccount
{
    public List<OrvixSdkThirdPartyAccount>? accounts;

    public OrvixSdkLinkedAccount(List<OrvixSdkThirdPartyAccount>? accounts)
    {
        this.accounts = accounts;
    }
}
