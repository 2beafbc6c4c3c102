namespace OrvixNS;

/// <summary>A result marker, made by the callback manager: the account was linked with an e-mail address.</summary>
public class OrvixSDKLinkWithEmailResult
{
}
