using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// What signs one content version's manifest: a statement (<see cref="ManifestStatement"/>, kept as the exact
/// text that was signed), its ECDSA P-256 signature (DER, base64) and the key links from the build's manifest
/// key to the key that signed (<see cref="KeyLink"/>, empty until the key is first rotated). It travels as
/// JSON text: beside the manifest in the hot-patch reply ("manifestSignature"), in the packed version's
/// folder, and in the data folder with the installed manifest.
/// </summary>
public sealed class ManifestSignature
{
    /// <summary>The file beside a packed version's manifest.</summary>
    public const string FileName = "HotUpdateConfig.json.sig";

    // Quotes inside the signed texts stay readable; the text never goes into HTML.
    internal static readonly JsonSerializerOptions Readable = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public ManifestSignature(string statement, byte[] signature, IReadOnlyList<KeyLink> keys)
    {
        Statement = statement;
        Signature = signature;
        Keys = keys;
    }

    /// <summary>The statement's JSON text, as signed (its UTF-8 bytes).</summary>
    public string Statement { get; }

    public byte[] Signature { get; }

    /// <summary>Each a newer key signed by the one before; the last one's key signed the statement.</summary>
    public IReadOnlyList<KeyLink> Keys { get; }

    /// <summary>Reads the signature's JSON text; throws <see cref="FormatException"/> when it is not one.</summary>
    public static ManifestSignature Parse(string text)
    {
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("it is not a JSON object");
            var keys = new List<KeyLink>();
            if (root["keys"] is JsonArray links)
                foreach (var link in links) keys.Add(KeyLink.FromJson(link));
            else if (root["keys"] is not null) throw new FormatException("\"keys\" is not a list");
            return new ManifestSignature(TextOf(root, "statement"), Base64Of(root, "signature"), keys);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            throw new FormatException(ex.Message, ex);
        }
    }

    public string ToJson()
    {
        var keys = new JsonArray();
        foreach (var link in Keys) keys.Add(link.ToJsonObject());
        return new JsonObject { ["statement"] = Statement, ["signature"] = Convert.ToBase64String(Signature), ["keys"] = keys }
            .ToJsonString(ManifestSignature.Readable);
    }

    internal static string TextOf(JsonNode? node, string key) =>
        (node as JsonObject)?[key] is JsonValue value && value.TryGetValue<string>(out var text)
            ? text
            : throw new FormatException($"\"{key}\" is missing or not a text");

    internal static byte[] Base64Of(JsonNode? node, string key)
    {
        var text = TextOf(node, key);
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new FormatException($"\"{key}\" is not base64");
        }
    }
}
