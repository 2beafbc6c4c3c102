namespace OrvixNS;

/// <summary>Marks that the account was linked with Facebook; the callback manager creates it when the native side reports it.</summary>
public class OrvixSDKLinkWithFacebookResult
{
}
