using Stormkins.Content.Serving.Faults;

namespace Stormkins.Content.Serving;

public sealed class DevServerOptions
{
    /// <summary>The packed content folder (one folder per version, optional "rules.json").</summary>
    public required string ContentRoot { get; init; }

    /// <summary>Port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The address to listen on: 127.0.0.1 unless another (0.0.0.0 for every interface) is asked for.</summary>
    public System.Net.IPAddress ListenAddress { get; init; } = System.Net.IPAddress.Loopback;

    /// <summary>When set, every known request gets this version, whatever the rules say.</summary>
    public string? ForcedVersion { get; init; }

    /// <summary>Rules given in code or on the command line instead of the rules file.</summary>
    public ServeRules? Rules { get; init; }

    /// <summary>Faults armed from the start (the command line's); the rules file and "/faults" can add and lift faults.</summary>
    public IReadOnlyList<FaultRule> Faults { get; init; } = [];

    /// <summary>The archive password, needed only to re-pack a package for a wrong-password fault.</summary>
    public string? ArchivePassword { get; init; }

    /// <summary>Where the one-line request log goes.</summary>
    public Action<string> Log { get; init; } = Console.WriteLine;
}
