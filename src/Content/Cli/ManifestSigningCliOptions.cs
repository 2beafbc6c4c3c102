using System.CommandLine;
using Stormkins.Content.Signing;

namespace Stormkins.Content.Cli;

/// <summary>The options every command that signs a manifest takes: the key, its rotations, the sequence number and the expiry.</summary>
internal sealed class ManifestSigningCliOptions
{
    private readonly Option<FileInfo?> _key;
    private readonly Option<FileInfo?> _chain = new("--key-chain") { Description = "the manifest key's rotations (made by rotate-key); needed once the key has been rotated" };
    private readonly Option<long?> _sequence = new("--sequence") { Description = "sequence number (default: one above the highest signed in the packed root); must grow" };
    private readonly Option<string> _expires = new("--expires")
    {
        Description = "when players stop trusting the signature: a span (30d, 12h, 90m) or a UTC time (2027-02-01T00:00:00Z)",
        DefaultValueFactory = _ => "30d",
    };

    /// <param name="required">Whether the command always signs (else only when the key is given).</param>
    public ManifestSigningCliOptions(bool required, bool takesSequence = true)
    {
        _key = new Option<FileInfo?>("--manifest-key")
        {
            Description = "private key (PEM) of the studio's manifest key" + (required ? "" : "; signs the manifest (sequence number and expiry) when given"),
            Required = required,
        };
        TakesSequence = takesSequence;
    }

    private bool TakesSequence { get; }

    public void AddTo(Command command)
    {
        command.Options.Add(_key);
        command.Options.Add(_chain);
        if (TakesSequence) command.Options.Add(_sequence);
        command.Options.Add(_expires);
    }

    /// <summary>The signing asked for, or null when no key was given.</summary>
    public ManifestSigningOptions? Resolve(ParseResult parse) =>
        parse.GetValue(_key) is not { } key
            ? null
            : new ManifestSigningOptions
            {
                KeyFile = key.FullName,
                KeyChainFile = parse.GetValue(_chain)?.FullName,
                Sequence = TakesSequence ? parse.GetValue(_sequence) : null,
                Expires = ManifestSigner.ParseExpiry(parse.GetValue(_expires)!, DateTimeOffset.UtcNow),
            };
}
