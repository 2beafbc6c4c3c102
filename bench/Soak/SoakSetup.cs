namespace Stormkins.Bench.Soak;

/// <summary>What every lane shares: the player, the content, the work folder, the settings laid over the player's, the installed start states.</summary>
internal sealed class SoakSetup
{
    public required string PlayerDir { get; init; }
    public required string WorkDir { get; init; }
    public required SampleContent Content { get; init; }
    public required string SettingsFile { get; init; }
    public required string ConfigFile { get; init; }
    public bool Keep { get; init; }

    /// <summary>Data folders with a version installed by a clean run of the player, by version.</summary>
    public Dictionary<string, string> Installed { get; } = new();
}
