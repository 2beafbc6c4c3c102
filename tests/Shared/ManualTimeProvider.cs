/*
 * Holds a clock with a fixed start and a list of the timers made from it. Advance moves the clock
 * first and then fires the armed timers that have come due, so their callbacks already see the new
 * time.
 */
namespace Tests.Shared;

/// <summary>Time that moves only when the test says; due timers fire on the test's thread.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly List<ManualTimer> _timers = new();
    private DateTimeOffset _now = new(2024, 5, 6, 7, 8, 9, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public int PendingTimers => _timers.Count(t => t.Due is not null);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new ManualTimer(this, callback, state);
        t.Change(dueTime, period);
        _timers.Add(t);
        return t;
    }

    public void Advance(TimeSpan by)
    {
        _now += by;
        // The copy lets a callback create timers during the loop; those wait for a later Advance.
        foreach (var t in _timers.ToArray())
            if (t.Due is { } due && due <= _now)
            {
                // Disarmed before the callback, so a Change made inside it stays in force.
                t.Due = null;
                t.Fire();
            }
    }

    private sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? Due;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            // A zero due time still waits for the next Advance, even an Advance of zero.
            Due = dueTime == Timeout.InfiniteTimeSpan ? null : owner._now + dueTime;
            return true;
        }

        public void Dispose() => Due = null;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
