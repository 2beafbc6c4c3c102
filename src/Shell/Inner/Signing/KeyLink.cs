using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// One step of a key rotation: a statement naming the new public key (PEM) and its generation (one more than
/// the key that signs it), signed by the key before. A player that trusts the old key trusts the new one
/// through it, and from then on refuses what the retired generations sign.
/// </summary>
public sealed class KeyLink
{
    public KeyLink(string statement, byte[] signature)
    {
        Statement = statement;
        Signature = signature;
    }

    /// <summary>{"key": PEM, "generation": N} as signed (its UTF-8 bytes).</summary>
    public string Statement { get; }

    public byte[] Signature { get; }

    public JsonObject ToJsonObject() => new() { ["statement"] = Statement, ["signature"] = Convert.ToBase64String(Signature) };

    /// <summary>A link as <see cref="ToJsonObject"/> writes it; throws <see cref="FormatException"/> when it is not one.</summary>
    public static KeyLink FromJson(JsonNode? node) =>
        new(ManifestSignature.TextOf(node, "statement"), ManifestSignature.Base64Of(node, "signature"));

    public static string StatementOf(string publicKeyPem, int generation) =>
        new JsonObject { ["key"] = publicKeyPem, ["generation"] = generation }.ToJsonString(ManifestSignature.Readable);

    /// <summary>The key and generation this link names; throws <see cref="FormatException"/> when the statement is not one.</summary>
    public (string PublicKeyPem, int Generation) Read()
    {
        try
        {
            var root = JsonNode.Parse(Statement);
            var generation = root?["generation"] is JsonValue g && g.TryGetValue<int>(out var n) && n > 0
                ? n
                : throw new FormatException("the key link's generation is missing or not above 0");
            return (ManifestSignature.TextOf(root, "key"), generation);
        }
        catch (JsonException ex)
        {
            throw new FormatException("a key link's statement is not JSON: " + ex.Message, ex);
        }
    }
}
