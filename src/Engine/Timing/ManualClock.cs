namespace Stormkins.Engine.Timing;

/// <summary>A clock that moves only when told to; tests step frames with it, without sleeping.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
