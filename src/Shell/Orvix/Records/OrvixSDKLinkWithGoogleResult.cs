namespace OrvixNS;

/// <summary>Marks that the account was linked with Google; the callback manager creates it when the native side reports it.</summary>
public class OrvixSDKLinkWithGoogleResult
{
}
