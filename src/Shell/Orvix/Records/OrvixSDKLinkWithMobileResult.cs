namespace OrvixNS;

/// <summary>A result marker, made by the callback manager: the account was linked with a phone number.</summary>
public class OrvixSDKLinkWithMobileResult
{
}
