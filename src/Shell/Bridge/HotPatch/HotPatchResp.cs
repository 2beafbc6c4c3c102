namespace Bridge;

/// <summary>The payload of a successful reply: the server manifest as JSON text.</summary>
public class HotPatchResp
{
    public string? content;
    public string? gameVersion;
}
