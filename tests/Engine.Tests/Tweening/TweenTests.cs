/*
 * Checks the life of a Tween: it starts from the getter's current value, follows an out-quad curve
 * in scaled time, and ends by completing, being killed, losing its object or failing in its
 * setter. FrameStepper advances a world frame by frame, mostly in quarter seconds, so a one-second
 * tween takes four steps and the expected values can be worked out by hand.
 */
using Engine.Tests.Core;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    private sealed class StartsTweenEachFrame : Component
    {
        public float Value;
        public Tween? Made;

        /// <summary>
        /// Runs each frame but makes a tween only the first time, so Made stays the same one.
        /// </summary>
        protected internal override void OnFrame() => Made ??= Tween.To(() => Value, v => Value = v, 1f, 1f);
    }

    [Theory]
    [InlineData(1f, 0.25f, 2, 0.75f)]   // out-quad: half the time, three quarters of the way
    [InlineData(1f, 0.25f, 1, 0.4375f)]
    [InlineData(0.5f, 0.25f, 4, 0.75f)] // half time scale: twice the frames
    public void A_value_moves_from_where_it_was_along_out_quad_in_scaled_time(float timeScale, float frameSeconds, int frames, float fraction)
    {
        var f = new FrameStepper(frameSeconds);
        f.World.TimeScale = timeScale;
        f.Step();
        var value = 2f;
        Tween.To(() => value, v => value = v, 6f, 1f);
        f.Step(frames);
        // Out-quad is 1 - (1 - t)². One frame of 0.25 gives t = 0.25 and a fraction of 0.4375, so
        // the value goes from 2 to 3.75.
        Assert.Equal(2f + 4f * fraction, value, 4);
    }

    [Fact]
    public void It_lands_exactly_on_the_target_and_completes_once()
    {
        var f = new FrameStepper(0.25);
        f.Step();
        var value = 0f;
        var completed = 0;
        var killed = 0;
        var t = Tween.To(() => value, v => value = v, 1f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        // At three quarters of the time the value is 0.9375, so the tween is still running.
        f.Step(3);
        Assert.True(t.IsActive);
        Assert.True(value < 1f);
        f.Step();
        Assert.Equal((1f, 1, 0, false, true), (value, completed, killed, t.IsActive, t.IsComplete));
        f.Step(3);
        // Killing a completed tween does nothing: neither callback runs again or late.
        t.Kill();
        Assert.Equal((1, 0), (completed, killed));
        Assert.Equal(0, Tween.ActiveCount);
    }

    /// <summary>
    /// A plain kill after one step leaves the value at 0.4375 and calls OnKill. Killing with
    /// complete jumps to the target and calls OnComplete instead.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4375f, 0, 1)]
    [InlineData(true, 1f, 1, 0)]
    public void Killing_stops_it_and_calls_the_right_callbacks(bool complete, float expected, int completes, int kills)
    {
        var f = new FrameStepper(0.25);
        f.Step();
        var value = 0f;
        var (c, k) = (0, 0);
        var t = Tween.To(() => value, v => value = v, 1f, 1f).OnComplete(() => c++).OnKill(() => k++);
        f.Step();
        t.Kill(complete);
        // The second call must have no effect, or the callback counts would reach 2.
        t.Kill(complete);
        f.Step(3);
        Assert.Equal((expected, completes, kills, false), (value, c, k, t.IsActive));
    }

    [Fact]
    public void Scale_follows_the_object_and_stops_when_it_is_destroyed()
    {
        var f = new FrameStepper(0.25);
        var icon = new SceneObject(f.World, "Icon");
        icon.Rect.Scale = 0.5f;
        f.Step();
        var killed = false;
        var t = Tween.ScaleTo(icon, 1f, 1f).OnKill(() => killed = true);
        f.Step(2);
        Assert.Equal(0.5f + 0.5f * 0.75f, icon.Rect.Scale, 4);
        SceneObject.DestroyNow(icon);
        // The tween is checked for a destroyed object when the frame runs, so this step gives it
        // the chance to end.
        f.Step();
        Assert.True(killed);
        Assert.False(t.IsActive);

        var other = new SceneObject(f.World, "Other");
        Tween.ScaleTo(other, 2f, 1f);
        Tween.ScaleTo(other, 3f, 1f);
        // Returns how many tweens of the object were ended. Both jump to their targets, and the
        // later one's 3 is what remains.
        Assert.Equal(2, Tween.Kill(other, complete: true));
        Assert.Equal(3f, other.Rect.Scale);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_moving_in_the_next_one()
    {
        var f = new FrameStepper(0.25);
        var c = new SceneObject(f.World, "o").AddComponent<StartsTweenEachFrame>();
        f.Step();
        // The frame that made the tween does not move it. Three more bring it to 0.9375 and the
        // fourth to 1.
        Assert.Equal(0f, c.Value);
        f.Step(3);
        Assert.True(c.Value < 1f);
        f.Step();
        Assert.Equal(1f, c.Value);
        Assert.True(c.Made!.IsComplete);
    }

    [Fact]
    public void A_failing_setter_ends_only_its_tween()
    {
        using var log = new LogCapture();
        var f = new FrameStepper(0.25);
        f.Step();
        var good = 0f;
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter bug"), 1f, 1f);
        Tween.To(() => good, v => good = v, 1f, 1f);
        f.Step(4);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, good);
        // A single error over four frames shows that the setter was not called again after it
        // threw.
        Assert.Contains("setter bug", Assert.Single(log.Errors));
    }
}
