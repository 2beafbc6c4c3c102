namespace Stormkins.Content.Signing;

/// <summary>How <see cref="ManifestSigner"/> signs a packed version's manifest.</summary>
public sealed class ManifestSigningOptions
{
    /// <summary>The manifest key's private half (PEM).</summary>
    public required string KeyFile { get; init; }

    /// <summary>The key links from the build's manifest key to <see cref="KeyFile"/>; none before the first rotation.</summary>
    public string? KeyChainFile { get; init; }

    /// <summary>The sequence number; one above the highest in the packed root when null.</summary>
    public long? Sequence { get; init; }

    public required DateTimeOffset Expires { get; init; }
}
