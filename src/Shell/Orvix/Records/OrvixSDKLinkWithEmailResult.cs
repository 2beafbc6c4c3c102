namespace OrvixNS;

/// <summary>Marks that the account was linked with an e-mail address; the callback manager creates it when the native side reports it.</summary>
public class OrvixSDKLinkWithEmailResult
{
}
