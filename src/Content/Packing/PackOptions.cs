namespace Stormkins.Content.Packing;

/// <summary>What <see cref="ContentPacker"/> packs and where to.</summary>
public sealed class PackOptions
{
    /// <summary>The source of one content version: one folder per package.</summary>
    public required string SourceDir { get; init; }

    /// <summary>The packed root; the version lands in its own folder below it.</summary>
    public required string OutDir { get; init; }

    /// <summary>Base address the download templates are made under (scheme and host, no trailing slash needed).</summary>
    public required string BaseUrl { get; init; }

    /// <summary>The archive password; must equal the player's build setting.</summary>
    public required string Password { get; init; }

    /// <summary>Name of the content version's folder; the source folder's name when null.</summary>
    public string? Name { get; init; }

    /// <summary>Version text given to every package; a content hash per package when null.</summary>
    public string? Version { get; init; }

    /// <summary>Private key (PEM) that signs the code images; they stay unsigned when null.</summary>
    public string? SignKeyFile { get; init; }

    /// <summary>
    /// The player's code-signing public key (PEM), from its settings: code images must then be signed, with its
    /// private half. Null or empty: not checked.
    /// </summary>
    public string? TrustedPublicKey { get; init; }

    /// <summary>The store build the manifest belongs to; the shipped manifest must carry the same value.</summary>
    public int ShopVer { get; init; } = 1;

    /// <summary>How the manifest is signed; unsigned when null.</summary>
    public Signing.ManifestSigningOptions? ManifestSigning { get; init; }

    public Action<string> Log { get; init; } = Console.WriteLine;
}
