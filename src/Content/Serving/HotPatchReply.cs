using System.Text.Json.Nodes;

namespace Stormkins.Content.Serving;

/// <summary>
/// The hot-patch reply envelope, as the dev server answers and as a static host serves it ("release"):
/// {"state":{"code","msg"},"data":{"content","gameVersion"[,"manifestSignature"]}}, data null on a refusal.
/// </summary>
public static class HotPatchReply
{
    // Chinese messages and manifest text stay readable in the reply; it is never embedded in HTML.
    private static readonly System.Text.Json.JsonSerializerOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Text(int code, string msg, string? content = null, string? gameVersion = null, string? signature = null)
    {
        var data = content is null ? null : new JsonObject { ["content"] = content, ["gameVersion"] = gameVersion };
        // Only a signed version's reply carries the key: an unsigned server answers as it always has.
        if (data is not null && signature is not null) data["manifestSignature"] = signature;
        var envelope = new JsonObject
        {
            ["state"] = new JsonObject { ["code"] = code, ["msg"] = msg },
            ["data"] = data,
        };
        return envelope.ToJsonString(Relaxed);
    }

    /// <summary>The reply that hands out a packed version as it was packed (its addresses unchanged).</summary>
    public static string For(PackedVersion version) => Text(0, "ok", version.ManifestText, version.Name, version.SignatureText());
}
