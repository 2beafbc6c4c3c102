namespace OrvixNS;

/// <summary>A result marker, made by the callback manager: the account was linked with Game Center.</summary>
public class OrvixSDKLinkWithGameCenterResult
{
}
