namespace Bridge;

/// <summary>The payload of a successful reply: the server manifest as JSON text.</summary>
public class HotPatchResp
{
    public string? content;
    public string? gameVersion;

    /// <summary>The manifest's signature (JSON text of a <see cref="ManifestSignature"/>); absent from servers that sign nothing.</summary>
    public string? manifestSignature;
}
