using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;

namespace Stormkins.Content.Signing;

/// <summary>
/// Signs packed content versions' manifests with the studio's manifest key: a statement of the manifest's
/// digest, a sequence number above every one signed in the same packed root, and an expiry, written as
/// "HotUpdateConfig.json.sig" beside the version's manifest (replaced whole). Signing again (a later expiry,
/// a rotated key, a roll-back to older content) always takes a new, higher sequence number.
/// </summary>
public static class ManifestSigner
{
    /// <summary>Signs the packed version in <paramref name="versionFolder"/>; returns the statement signed.</summary>
    /// <param name="name">The version's name in the log (default: the folder's).</param>
    public static ManifestStatement SignPacked(string versionFolder, ManifestSigningOptions options, string? name = null, Action<string>? log = null)
    {
        log ??= Console.WriteLine;
        var manifestPath = Path.Combine(versionFolder, PackedVersion.ManifestFileName);
        if (!File.Exists(manifestPath)) throw new FileNotFoundException($"no packed manifest at {manifestPath}");
        var manifest = HotUpdateConfig.FromJson(File.ReadAllText(manifestPath))
                       ?? throw new InvalidDataException($"{manifestPath} is not a manifest");
        var root = Path.GetDirectoryName(Path.GetFullPath(versionFolder).TrimEnd(Path.DirectorySeparatorChar))!;
        var latest = Latest(root);
        var highest = latest?.Statement.Sequence ?? 0;
        var sequence = options.Sequence ?? highest + 1;
        if (sequence <= highest)
            throw new ArgumentException($"sequence {sequence} is not above {highest}, the highest signed in {root}: players would refuse it as old content");
        var statement = new ManifestStatement(ManifestDigest.Of(manifest), sequence, options.Expires);
        var signature = Sign(statement, options.KeyFile, options.KeyChainFile);
        // Players that installed the latest signature refuse what an older key generation signs.
        if (latest is { } last && signature.Keys.Count < last.Signature.Keys.Count)
            throw new ArgumentException($"sequence {highest} was signed through {last.Signature.Keys.Count} key rotation(s), this one through {signature.Keys.Count}: "
                                        + "sign with the newest key and --key-chain");
        var target = Path.Combine(versionFolder, ManifestSignature.FileName);
        var writing = target + ".writing";
        File.WriteAllText(writing, signature.ToJson());
        File.Move(writing, target, overwrite: true);
        if (options.Expires <= DateTimeOffset.UtcNow)
            log($"[sign] warning: the expiry {Format(options.Expires)} has passed: players with the manifest key refuse this manifest");
        log($"[sign] {name ?? Path.GetFileName(versionFolder)}: sequence {sequence}, expires {Format(options.Expires)}, key generation {signature.Keys.Count switch { 0 => "of the build", _ => signature.Keys[^1].Read().Generation.ToString(CultureInfo.InvariantCulture) }}");
        return statement;
    }

    /// <summary>The statement signed with the private key in <paramref name="keyFile"/>, with the key links of <paramref name="chainFile"/>.</summary>
    public static ManifestSignature Sign(ManifestStatement statement, string keyFile, string? chainFile)
    {
        var chain = chainFile is null ? [] : KeyChain.Load(chainFile);
        using var signer = CodeSigner.FromFile(keyFile);
        if (chain.Count > 0 && !signer.PublicKeyPem.Equals(chain[^1].Read().PublicKeyPem, StringComparison.Ordinal))
            throw new CryptographicException($"{keyFile} is not the newest key of {chainFile} (generation {chain[^1].Read().Generation}): sign with that key");
        var text = statement.ToJson();
        return new ManifestSignature(text, signer.Sign(Encoding.UTF8.GetBytes(text)), chain);
    }

    /// <summary>The signature with the highest sequence number among the packed versions of <paramref name="packedRoot"/>; null when none is signed.</summary>
    private static (ManifestSignature Signature, ManifestStatement Statement)? Latest(string packedRoot)
    {
        (ManifestSignature, ManifestStatement)? latest = null;
        if (!Directory.Exists(packedRoot)) return latest;
        foreach (var folder in Directory.GetDirectories(packedRoot))
        {
            var path = Path.Combine(folder, ManifestSignature.FileName);
            if (!File.Exists(path)) continue;
            try
            {
                var signature = ManifestSignature.Parse(File.ReadAllText(path));
                var statement = ManifestStatement.Parse(signature.Statement);
                if (latest is not { } l || statement.Sequence > l.Item2.Sequence) latest = (signature, statement);
            }
            catch (FormatException ex)
            {
                throw new InvalidDataException($"{path} is not a manifest signature: {ex.Message}", ex);
            }
        }
        return latest;
    }

    /// <summary>"30d", "12h" or "90m" from now, or a UTC time such as 2027-02-01T00:00:00Z.</summary>
    public static DateTimeOffset ParseExpiry(string text, DateTimeOffset now)
    {
        if (text.Length > 1 && long.TryParse(text.AsSpan(0, text.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            switch (text[^1])
            {
                case 'd': return Whole(now.AddDays(n));
                case 'h': return Whole(now.AddHours(n));
                case 'm': return Whole(now.AddMinutes(n));
            }
        }
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at))
            return Whole(at);
        throw new ArgumentException($"expiry '{text}' is neither a span such as 30d, 12h or 90m nor a UTC time such as 2027-02-01T00:00:00Z");
    }

    // The statement keeps whole seconds.
    private static DateTimeOffset Whole(DateTimeOffset t) => new(t.UtcTicks - t.UtcTicks % TimeSpan.TicksPerSecond, TimeSpan.Zero);

    private static string Format(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
}
