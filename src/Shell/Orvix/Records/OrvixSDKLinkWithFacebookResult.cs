namespace OrvixNS;

/// <summary>A result marker, made by the callback manager: the account was linked with Facebook.</summary>
public class OrvixSDKLinkWithFacebookResult
{
}
