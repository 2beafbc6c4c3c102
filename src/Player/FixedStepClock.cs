using Stormkins.Engine.Timing;

namespace Stormkins.Player;

/// <summary>
/// A clock that moves by one fixed step each time the world reads it (once per frame), so frame N is
/// at the same game time in every run however slow the machine is: screenshots of animations.
/// </summary>
public sealed class FixedStepClock(double step) : IClock
{
    private double _now;

    public double Now
    {
        get
        {
            var now = _now;
            _now += step;
            return now;
        }
    }
}
