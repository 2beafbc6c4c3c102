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
    public TimeSpan Elapsed { get; set; }
    public string? KeptAt { get; set; }
    public bool Correct => Problems.Count == 0;
}
