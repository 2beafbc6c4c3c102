/*
 * Advances the manual clock by 1/60 s before each step, so frames run back to back without real
 * waiting, and times only the step itself, after warm-up frames that are not recorded.
 */
using System.Diagnostics;
using Stormkins.Engine;
using Stormkins.Engine.Timing;

namespace Stormkins.Bench.Engine;

/// <summary>Steps a headless world on a manual clock and reports the median frame time.</summary>
public static class FrameTimer
{
    public static double MedianFrameMilliseconds(World world, ManualClock clock, int frames, int warmup = 300)
    {
        for (var i = 0; i < warmup; i++) { clock.Advance(1 / 60.0); world.Step(); }
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(1 / 60.0);
            var start = Stopwatch.GetTimestamp();
            world.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        // Needs at least one frame; 5,000 frames read index 2500.
        return times[frames / 2];
    }
}
