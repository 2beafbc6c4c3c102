using System.Security.Cryptography;
using Bridge;

/// <summary>
/// Which keys downloaded code must be signed with: the studio's production key of the build settings, and
/// the dev-only key of the repository only where the settings say this is a development run (the player
/// serving its sample content itself, or an explicit setting). With neither, downloaded code is refused.
/// </summary>
public static class CodeTrust
{
    /// <summary>The public keys (PEM) a downloaded code image may be signed with under <paramref name="settings"/>.</summary>
    public static List<string> TrustedKeys(BuildSettings settings)
    {
        var keys = new List<string>();
        if (!string.IsNullOrWhiteSpace(settings.CodeSigningPublicKey)) keys.Add(settings.CodeSigningPublicKey);
        if (settings.TrustDevCodeSigningKey && !string.IsNullOrWhiteSpace(settings.DevCodeSigningPublicKey)) keys.Add(settings.DevCodeSigningPublicKey);
        return keys;
    }

    /// <summary>Why the downloaded image <paramref name="fileName"/> is refused, or null when a trusted key signs exactly these bytes.</summary>
    public static string? Problem(byte[] image, byte[]? signature, string fileName)
    {
        var keys = TrustedKeys(BuildSettings.Current);
        if (keys.Count == 0) return "no code-signing key is set for downloaded code (CodeSigningPublicKey)";
        if (signature is null) return "it has no signature file " + fileName + CodeSignature.FileExtension;
        string? unusable = null;
        foreach (var key in keys)
        {
            try
            {
                if (CodeSignature.Verify(image, signature, key)) return null;
            }
            catch (CryptographicException ex)
            {
                unusable ??= ex.Message;
            }
        }
        return unusable is null ? "its signature does not match the code-signing key" : "the code-signing key cannot be used (" + unusable + ")";
    }
}
