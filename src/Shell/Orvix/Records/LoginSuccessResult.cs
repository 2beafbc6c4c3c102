namespace OrvixNS;

/// <summary>What every login delivers: the new access token.</summary>
public class LoginSuccessResult
{
    public OrvixSdkAccessToken? accessToken;

    public LoginSuccessResult(OrvixSdkAccessToken? accessToken)
    {
        this.accessToken = accessToken;
    }
}
