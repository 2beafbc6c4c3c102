using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// What a manifest signature says: the digest of the manifest (<see cref="ManifestDigest"/>), a sequence
/// number that grows with every signing, and the time after which nobody may trust it.
/// </summary>
public sealed record ManifestStatement(string ManifestDigest, long Sequence, DateTimeOffset Expires)
{
    public string ToJson() => new JsonObject
    {
        ["manifest"] = ManifestDigest,
        ["sequence"] = Sequence,
        ["expires"] = Expires.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
    }.ToJsonString(ManifestSignature.Readable);

    /// <summary>Reads a statement's text; throws <see cref="FormatException"/> when it is not one.</summary>
    public static ManifestStatement Parse(string text)
    {
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the statement is not a JSON object");
            var digest = ManifestSignature.TextOf(root, "manifest");
            var sequence = root["sequence"] is JsonValue s && s.TryGetValue<long>(out var n) && n >= 0
                ? n
                : throw new FormatException("the sequence number is missing or negative");
            var expires = DateTimeOffset.TryParseExact(ManifestSignature.TextOf(root, "expires"), "yyyy-MM-dd'T'HH:mm:ss'Z'",
                CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var e)
                ? e
                : throw new FormatException("the expiry is not a UTC time such as 2027-02-01T00:00:00Z");
            return new ManifestStatement(digest, sequence, expires);
        }
        catch (JsonException ex)
        {
            throw new FormatException("the statement is not JSON: " + ex.Message, ex);
        }
    }
}
