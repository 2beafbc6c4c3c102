using System.Formats.Asn1;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bridge;

namespace Stormkins.Player;

/// <summary>
/// The studio's own files of a store build, beside the player: its build settings ("store-settings.json",
/// laid over the shipped settings.json) and its project configuration overrides ("store-config.json").
/// </summary>
public static class StoreSettings
{
    public const string SettingsFileName = "store-settings.json";
    public const string ConfigFileName = "store-config.json";

    /// <summary>The shipped settings with the studio's laid over them; the build always ships that file.</summary>
    public static BuildSettings LayStudioSettings(BuildSettings shipped, string appDir)
    {
        var path = Path.Combine(appDir, SettingsFileName);
        if (!File.Exists(path)) throw new IOException($"this store build lacks its studio settings ({path})");
        return shipped.WithOverrides(File.ReadAllText(path));
    }

    public static string? ConfigFile(string appDir)
    {
        var path = Path.Combine(appDir, ConfigFileName);
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// What keeps these settings from making a store build that works, or null: a store build has no local
    /// server to fall back on, and without the studio's key it would refuse every downloaded code image.
    /// </summary>
    public static string? Problem(BuildSettings settings)
    {
        if (!Uri.TryCreate(settings.HotPatchProductionHost, UriKind.Absolute, out var host) || host.Scheme is not ("http" or "https"))
            return $"the build settings' HotPatchProductionHost \"{settings.HotPatchProductionHost}\" is not an http(s) address: a store build needs the studio's hot-patch service";
        if (string.IsNullOrWhiteSpace(settings.CodeSigningPublicKey))
            return "the build settings set no CodeSigningPublicKey: a store build needs the studio's code-signing key (the content tool's keygen prints the line)";
        return KeyProblem(settings.CodeSigningPublicKey) is { } problem
            ? $"the build settings' CodeSigningPublicKey is not a P-256 public key in PEM form: {problem}"
            : null;
    }

    private const string EcPublicKeyOid = "1.2.840.10045.2.1";
    private const string P256Oid = "1.2.840.10045.3.1.7";

    /// <summary>
    /// Reads the key's structure (SubjectPublicKeyInfo of an uncompressed P-256 point) without the platform's
    /// cryptography, which not every system that runs the player has for this curve (Wine's has none).
    /// </summary>
    private static string? KeyProblem(string pem)
    {
        try
        {
            var fields = PemEncoding.Find(pem);
            if (pem[fields.Label] != "PUBLIC KEY") return $"its label is {pem[fields.Label]}, not PUBLIC KEY";
            var info = new AsnReader(Convert.FromBase64String(pem[fields.Base64Data]), AsnEncodingRules.DER).ReadSequence();
            var algorithm = info.ReadSequence();
            if (algorithm.ReadObjectIdentifier() != EcPublicKeyOid || algorithm.ReadObjectIdentifier() != P256Oid) return "not a key on the P-256 curve";
            var point = info.ReadBitString(out _);
            return point is [4, ..] && point.Length == 65 ? null : "its point is not an uncompressed P-256 point";
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or AsnContentException)
        {
            return ex.Message;
        }
    }

    /// <summary>Lays the keys of one JSON object over another's (null: none yet).</summary>
    public static string Merge(string? under, string over)
    {
        if (under is null) return over;
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var merged = JsonNode.Parse(under, documentOptions: options) as JsonObject ?? throw new JsonException("the overrides are not a JSON object");
        var top = JsonNode.Parse(over, documentOptions: options) as JsonObject ?? throw new JsonException("the overrides are not a JSON object");
        foreach (var (key, value) in top) merged[key] = value?.DeepClone();
        return merged.ToJsonString();
    }
}
