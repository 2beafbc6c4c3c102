namespace Stormkins.Bench.Soak;

/// <summary>
/// When a run is killed: a moment after the player writes <see cref="Trigger"/> (or after the start when
/// there is none), with <see cref="Signal"/>; a run that never writes the trigger is killed at
/// <see cref="CapSeconds"/> all the same, unless it has ended by itself.
/// </summary>
internal sealed record KillPlan(string Phase, string? Trigger, double DelaySeconds, int Signal, double CapSeconds)
{
    /// <summary>Whether a log line is the trigger: its parts between '*' appear in order.</summary>
    public bool Matches(string line)
    {
        if (Trigger is null) return false;
        var at = 0;
        foreach (var part in Trigger.Split('*'))
        {
            var found = line.IndexOf(part, at, StringComparison.Ordinal);
            if (found < 0) return false;
            at = found + part.Length;
        }
        return true;
    }

    public override string ToString() => $"{Signals.Name(Signal)} {Phase}";
}
