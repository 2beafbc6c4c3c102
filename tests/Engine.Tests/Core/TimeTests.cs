/*
 * Drives a World with a ManualClock and checks the times it reports: scaled and unscaled delta,
 * game time, real time and frame count. Time moves only by Advance, and a Step must follow before
 * the world shows it. The first Step of a world has a zero delta, so the tests take it as a
 * baseline before they measure.
 */
using Stormkins.Engine;
using Stormkins.Engine.Timing;

namespace Engine.Tests.Core;

public class TimeTests
{
    /// <summary>
    /// The cap comes before the scale: 5 s at scale 0.5 gives MaxDeltaTime * 0.5 scaled, while the
    /// unscaled delta stays at MaxDeltaTime.
    /// </summary>
    public static TheoryData<double, float, float, float> Steps => new()
    {
        // real seconds elapsed, time scale, expected scaled delta, expected unscaled delta
        { 0.5 / 30, 1f, 0.5f / 30, 0.5f / 30 },
        { 0.1, 2f, 0.2f, 0.1f },
        { 0.1, 0f, 0f, 0.1f },
        { 5.0, 1f, World.MaxDeltaTime, World.MaxDeltaTime },
        { 5.0, 0.5f, World.MaxDeltaTime * 0.5f, World.MaxDeltaTime },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_frame_takes_the_scaled_real_step_capped_after_a_stall(double real, float scale, float delta, float unscaled)
    {
        var clock = new ManualClock();
        var w = new World(clock);
        w.Step();
        w.TimeScale = scale;
        clock.Advance(real);
        w.Step();

        Assert.Equal(delta, w.Time.DeltaTime, 5);
        Assert.Equal(unscaled, w.Time.UnscaledDeltaTime, 5);
        Assert.Equal(delta, w.Time.GameTime, 5);
        // Real time is not capped, so a 5 s stall counts in full here.
        Assert.Equal(real, w.Time.RealTimeSinceStart, 9);
        Assert.Equal(2, w.Time.FrameCount);
        Assert.Equal(scale, w.Time.TimeScale);
    }

    [Fact]
    public void The_static_time_reads_the_current_world_and_its_scale_applies_from_the_next_frame()
    {
        var clock = new ManualClock();
        var w = new World(clock);
        w.Step();
        Assert.Equal(1, Time.FrameCount);
        Assert.Equal(0f, Time.DeltaTime);
        Time.Scale = 3f;
        // The new scale waits for the next Step; the current frame keeps the 1 it began with.
        Assert.Equal(1f, w.Time.TimeScale);
        clock.Advance(0.1);
        w.Step();
        Assert.Equal(0.3f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Neither_the_manual_clock_nor_game_time_goes_back()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ManualClock().Advance(-1));
        var w = new World(new ManualClock());
        Assert.Throws<ArgumentOutOfRangeException>(() => w.TimeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.TimeScale = float.NaN);
        Assert.Equal(1f, w.TimeScale);
    }
}
