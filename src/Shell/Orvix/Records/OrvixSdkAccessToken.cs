namespace OrvixNS;

/// <summary>The account's access token from a login; its JSON form is what the native side sends.</summary>
public class OrvixSdkAccessToken
{
    public string? accountID;
    public string? sessionToken;
    public OrvixSdkLinkedAccount? linkedAccount;
    public string? lastLoginTimestamp;
    public string? currentNickName;

    public OrvixSdkAccessToken(string? accountID, string? sessionToken, string? lastLoginTimestamp, string? currentNickName,
        OrvixSdkLinkedAccount? linkedAccount)
    {
        this.accountID = accountID;
        this.sessionToken = sessionToken;
        this.lastLoginTimestamp = lastLoginTimestamp;
        this.currentNickName = currentNickName;
        this.linkedAccount = linkedAccount;
    }
}
