using System.Runtime.CompilerServices;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Tweening;

/// <summary>
/// Animates a float from its value at creation to a target over a duration of scaled game time, advanced
/// in the world's tween stage. A tween created during a frame starts moving in the next frame's tween stage,
/// so its duration counts from the frame after it was made. When it ends it sets the target exactly and calls
/// its complete callbacks; a tween stopped early (<see cref="Kill(bool)"/>, or its target destroyed) calls its
/// kill callbacks instead. Main thread only.
/// </summary>
public sealed class Tween
{
    private static readonly ConditionalWeakTable<World, Runner> Runners = new();

    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly long _createdFrame;
    private Action? _onComplete;
    private Action? _onKill;
    private readonly float _from;
    private float _elapsed;

    private Tween(World world, Func<float> get, Action<float> set, float to, float duration)
    {
        _get = get;
        _set = set;
        EndValue = to;
        Duration = MathF.Max(0f, duration);
        _createdFrame = world.Time.FrameCount;
        _from = get();
    }

    public float EndValue { get; }
    public float Duration { get; }
    public object? Target { get; private set; }
    public Func<float, float> Easing { get; private set; } = Ease.OutQuad;

    /// <summary>Still running (not completed and not killed).</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Makes the tween driven by this world's tween stage. A world installs it when it is made.</summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.TweenStage = Runners.GetValue(world, static w => new Runner(w)).Step;
    }

    /// <summary>Animates a value in the current world: <paramref name="get"/> reads where it starts, <paramref name="set"/> writes each step.</summary>
    public static Tween To(Func<float> get, Action<float> set, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var world = World.Current;
        var runner = RunnerOf(world);
        var t = new Tween(world, get, set, to, duration);
        runner.Add(t);
        return t;
    }

    /// <summary>Scales a scene object uniformly (its layout rectangle's scale); stops when the object is destroyed.</summary>
    public static Tween ScaleTo(SceneObject target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return To(() => target.Rect.Scale, v => target.Rect.Scale = v, to, duration).SetTarget(target);
    }

    /// <summary>Stops every running tween of the target in the current world; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        foreach (var t in RunnerOf(World.Current).Snapshot())
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        return n;
    }

    /// <summary>Running tweens in the current world.</summary>
    public static int ActiveCount => RunnerOf(World.Current).Snapshot().Count(t => t.IsActive);

    /// <summary>Ties the tween to a scene object or component: it stops when that is destroyed, and <see cref="Kill(object, bool)"/> finds it.</summary>
    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    public Tween SetEase(Func<float, float> easing)
    {
        Easing = easing ?? throw new ArgumentNullException(nameof(easing));
        return this;
    }

    /// <summary>Called once when the tween reaches its target.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Called once when the tween is stopped before reaching its target.</summary>
    public Tween OnKill(Action action)
    {
        _onKill += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the target and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        else End(_onKill);
    }

    private bool TargetGone => Target switch
    {
        SceneObject o => !o.Exists(),
        Component c => !c.Exists(),
        _ => false,
    };

    private void Advance(long frame, float dt)
    {
        if (TargetGone)
        {
            End(_onKill);
            return;
        }
        if (frame == _createdFrame) return;
        _elapsed += dt;
        if (_elapsed >= Duration)
        {
            Finish();
            return;
        }
        _set(_from + (EndValue - _from) * Easing(_elapsed / Duration));
    }

    private void Finish()
    {
        _set(EndValue);
        IsComplete = true;
        End(_onComplete);
    }

    private void End(Action? callbacks)
    {
        IsActive = false;
        _onComplete = _onKill = null;
        callbacks?.Invoke();
    }

    private static Runner RunnerOf(World world)
    {
        if (!Runners.TryGetValue(world, out var runner)) Install(world);
        return Runners.GetValue(world, static w => new Runner(w));
    }

    private sealed class Runner(World world)
    {
        private readonly List<Tween> _tweens = new();

        public void Add(Tween t) => _tweens.Add(t);

        public Tween[] Snapshot() => _tweens.ToArray();

        public void Step()
        {
            var frame = world.Time.FrameCount;
            var dt = world.Time.DeltaTime;
            // Tweens made by a callback during this walk join the list and move from the next frame.
            foreach (var t in _tweens.ToArray())
            {
                if (!t.IsActive) continue;
                try
                {
                    t.Advance(frame, dt);
                }
                catch (Exception ex)
                {
                    EngineLog.Error($"tween {(t.Target is null ? "" : "of " + t.Target + " ")}failed: {ex}");
                    t.IsActive = false;
                }
            }
            _tweens.RemoveAll(t => !t.IsActive);
        }
    }
}
