using System.Security.Cryptography;
using System.Text;

/// <summary>
/// Checks a manifest against its signature for a build that holds a manifest key: the key links lead from
/// the build's key to the signing key, the statement is signed by that key and names this very manifest,
/// its key generation and sequence number are not below the installed ones, and it has not expired.
/// </summary>
public static class ManifestTrust
{
    /// <summary>
    /// The verdict on <paramref name="manifest"/> and its signature text under <paramref name="buildKeyPem"/>.
    /// <paramref name="installed"/> is what the data folder's signature says (null: nothing signed installed);
    /// <paramref name="digest"/> the manifest's digest when the caller has it already.
    /// </summary>
    public static ManifestVerdict Check(string? signatureText, HotUpdateConfig manifest, string buildKeyPem,
        InstalledSignature? installed, DateTimeOffset now, string? digest = null)
    {
        if (string.IsNullOrWhiteSpace(signatureText))
            return ManifestVerdict.Refuse(ManifestRefusal.Unsigned, "the manifest came without a signature and the build holds a manifest key");
        var signed = Verify(signatureText, buildKeyPem);
        if (!signed.Accepted) return signed;
        var statement = signed.Statement!;
        digest ??= ManifestDigest.Of(manifest);
        if (!string.Equals(statement.ManifestDigest, digest, StringComparison.Ordinal))
            return ManifestVerdict.Refuse(ManifestRefusal.NotTheSignedManifest,
                $"the signature (sequence {statement.Sequence}) is for manifest {statement.ManifestDigest}, not for this one ({digest})");
        if (installed is not null && signed.Generation < installed.Generation)
            return ManifestVerdict.Refuse(ManifestRefusal.RetiredKey,
                $"it is signed with key generation {signed.Generation}, retired by generation {installed.Generation} installed before");
        if (installed is not null && statement.Sequence < installed.Sequence)
            return ManifestVerdict.Refuse(ManifestRefusal.Rollback,
                $"its sequence number {statement.Sequence} is lower than the installed {installed.Sequence}");
        if (statement.Expires <= now)
            return ManifestVerdict.Refuse(ManifestRefusal.Expired,
                $"it expired at {statement.Expires.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC (sequence {statement.Sequence}); the device says {now.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC");
        return signed;
    }

    /// <summary>
    /// Whether the signature text is signed through the build's key, whatever manifest it names: the
    /// accepted verdict carries the statement and the signing key's generation.
    /// </summary>
    public static ManifestVerdict Verify(string signatureText, string buildKeyPem)
    {
        try
        {
            var signature = ManifestSignature.Parse(signatureText);
            var (key, generation) = SigningKey(signature, buildKeyPem);
            if (!CodeSignature.Verify(Encoding.UTF8.GetBytes(signature.Statement), signature.Signature, key))
                return ManifestVerdict.Refuse(ManifestRefusal.BadSignature,
                    generation == 0 ? "the statement's signature does not match the build's manifest key" : $"the statement's signature does not match key generation {generation}");
            return new ManifestVerdict(null, "signed", ManifestStatement.Parse(signature.Statement), generation);
        }
        catch (FormatException ex)
        {
            return ManifestVerdict.Refuse(ManifestRefusal.BadSignature, "the signature does not parse: " + ex.Message);
        }
        catch (CryptographicException ex)
        {
            return ManifestVerdict.Refuse(ManifestRefusal.BadSignature, "the signature cannot be checked: " + ex.Message);
        }
    }

    /// <summary>
    /// Follows the key links from the build's key to the key that signed the statement. The build's key may be
    /// one the links name (a newer build ships the rotated key): the links before it are not needed.
    /// </summary>
    private static (string Key, int Generation) SigningKey(ManifestSignature signature, string buildKeyPem)
    {
        var links = signature.Keys.Select(l => (Link: l, Named: l.Read())).ToList();
        var buildKey = KeyBytes(buildKeyPem);
        var start = links.FindLastIndex(l => KeyBytes(l.Named.PublicKeyPem).AsSpan().SequenceEqual(buildKey));
        var (key, generation) = start >= 0 ? links[start].Named : (buildKeyPem, links.Count > 0 ? links[0].Named.Generation - 1 : 0);
        foreach (var (link, named) in links.Skip(start + 1))
        {
            if (named.Generation != generation + 1)
                throw new FormatException($"key generation {named.Generation} follows generation {generation}");
            if (!CodeSignature.Verify(Encoding.UTF8.GetBytes(link.Statement), link.Signature, key))
                throw new FormatException($"key generation {named.Generation} is not signed by the key before it (generation {generation})");
            (key, generation) = named;
        }
        return (key, generation);
    }

    private static byte[] KeyBytes(string pem)
    {
        using var key = CodeSignature.ImportPublicKey(pem);
        return key.ExportSubjectPublicKeyInfo();
    }
}
