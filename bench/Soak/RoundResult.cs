namespace Stormkins.Bench.Soak;

/// <summary>How one round went: its problems (none when it ended correct) and what it cost.</summary>
internal sealed class RoundResult
{
    public required RoundPlan Plan { get; init; }
    public List<string> Problems { get; } = new();
    public Dictionary<string, int> Injected { get; } = new();
    public List<(string Signal, string Phase)> Kills { get; } = new();
    public int Runs { get; set; }
    public long ServedBytes { get; set; }
    public long UpdateBytes { get; set; }
    public long SkippedBytes { get; set; }
    public long ResumedRequests { get; set; }

    /// <summary>Packages updated by ranged reads of their archives, and the bytes those reads fetched, over the round's runs.</summary>
    public int RangedPackages { get; set; }
    public long RangedBytes { get; set; }

    /// <summary>Packages that read an archive's end and then took the whole archive.</summary>
    public int WholeAfterEnd { get; set; }
    public TimeSpan Elapsed { get; set; }
    public string? KeptAt { get; set; }
    public bool Correct => Problems.Count == 0;
}
