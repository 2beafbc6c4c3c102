namespace OrvixNS;

/// <summary>A result marker, made by the callback manager: the account was linked with WeChat.</summary>
public class OrvixSDKLinkWithWeChatResult
{
}
