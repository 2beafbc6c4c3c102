namespace Stormkins.Game;

/// <summary>One stage of the storm: from a score on, how often sparks fall, how fast, and how many are golden.</summary>
public sealed class Wave
{
    public int FromScore;
    public string Title = "";
    /// <summary>Seconds between two sparks.</summary>
    public float SpawnInterval = 1.2f;
    /// <summary>Reference pixels per second.</summary>
    public float FallSpeed = 360f;
    /// <summary>Share of golden sparks (worth <see cref="GoldenValue"/>), 0 to 1.</summary>
    public float GoldenChance;
    public int GoldenValue = 3;
    public string SparkColor = "#5fd4ff";
}
