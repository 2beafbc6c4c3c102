using System.Collections.Concurrent;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Input;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Tasks;
using Stormkins.Engine.Timing;

namespace Stormkins.Engine;

/// <summary>
/// The running engine: the scene's objects, the task scheduler, time, screen and the main-thread queue.
/// One world is current per process (tests make a new one per test).
/// <para>One frame (<see cref="Step"/>), in this order:</para>
/// <list type="number">
/// <item>advance the clock; begin the frame's input and let the backend poll into it;</item>
/// <item>deliver queued native messages, one at a time;</item>
/// <item>run work posted to the main thread (web-request completions among it);</item>
/// <item>start phase: apply queued component adds and removes, then start hooks;</item>
/// <item>per-frame hooks;</item>
/// <item>resume tasks whose wait is over;</item>
/// <item>advance tweens;</item>
/// <item>layout and draw the canvases;</item>
/// <item>the GUI pass;</item>
/// <item>resume end-of-frame waits;</item>
/// <item>destroy what was marked, then load a requested scene;</item>
/// <item>present.</item>
/// </list>
/// </summary>
public sealed class World
{
    private static World? _current;
    static World() => ClassWideState.Register(typeof(World), () => _current = null);
    private readonly List<SceneObject> _roots = new();
    private readonly List<object> _toDestroy = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly IClock _clock;
    private double _lastClock;
    private double _startClock;
    private bool _begun;

    /// <summary>Largest step of game time one frame may take, so a long stall does not jump the game ahead.</summary>
    public const float MaxDeltaTime = 0.25f;

    public World(IClock? clock = null, ScreenState? screen = null)
    {
        _clock = clock ?? new SystemClock();
        Lifecycle = new ComponentLifecycle(this);
        Tasks = new FrameTaskScheduler(this);
        Screen = screen ?? new ScreenState();
        Scenes = new SceneLoader(this);
        MainThreadId = Environment.CurrentManagedThreadId;
        _current = this;
        Java.NativeMessageChannel.Install(this);
        Tweening.Tween.Install(this);
    }

    /// <summary>The world the current code runs in.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("no engine world has been created");

    public static bool HasCurrent => _current is not null;

    public int MainThreadId { get; private set; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public ComponentLifecycle Lifecycle { get; }
    public FrameTaskScheduler Tasks { get; }
    public ScreenState Screen { get; }
    public SceneLoader Scenes { get; }
    public FrameTime Time { get; private set; }
    /// <summary>Scale of game time from the next frame on: 0 stops it, 1 is real time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be a finite number, 0 or more");
    }

    private float _timeScale = 1f;
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>This frame's pointer and keyboard input (the backend or a test fills it).</summary>
    public InputState Input { get; } = new();

    /// <summary>This frame's drawing (the UI writes it, the backend presents it, tests read it).</summary>
    public DrawList Draw { get; } = new();

    /// <summary>The backend's input poll, run right after the frame's input begins.</summary>
    public Action? PollInputStage { get; set; }

    /// <summary>Native messages (the Java side's channel) deliver here, one per call, at the start of a frame.</summary>
    public Func<bool>? DeliverNativeMessage { get; set; }

    /// <summary>Frame stages provided by other layers: tweens, canvas layout and draw, the GUI pass, the
    /// canvases drawn over the GUI, presenting.</summary>
    public Action? TweenStage { get; set; }
    public Action? DrawStage { get; set; }
    public Action? GuiStage { get; set; }
    public Action? AboveGuiStage { get; set; }
    public Action? PresentStage { get; set; }

    /// <summary>Set when the application asked to quit; the host ends the loop.</summary>
    public int? QuitRequested { get; private set; }

    /// <summary>Queues work to run on the main thread at the next frame; safe from any thread.</summary>
    public void Post(Action work) => _mainThread.Enqueue(work);

    /// <summary>
    /// Changes whenever an object is made, destroyed, moved in the tree or (de)activated, or a component
    /// is added, destroyed, enabled or disabled; what caches a search of the scene compares it.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion = unchecked(StructureVersion + 1);

    internal void AddRoot(SceneObject o)
    {
        _roots.Add(o);
        StructureChanged();
        Lifecycle.RegisterBatchRoot(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        StructureChanged();
    }

    internal void MarkForDestroy(object target)
    {
        if (target is SceneObject o)
        {
            if (o.PendingDestroy) return;
            o.PendingDestroy = true;
        }
        _toDestroy.Add(target);
    }

    /// <summary>Every component of the type on objects active in the hierarchy (or all, when asked), in tree order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectAll(list, includeInactive);
        return list;
    }

    /// <summary>Adds what <see cref="FindAll{T}"/> finds to a list the caller keeps.</summary>
    internal void CollectAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var r in _roots) r.CollectComponentsInChildren(into, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var t = r.GetComponentInChildren<T>(includeInactive);
            if (t is not null) return t;
        }
        return null;
    }

    public SceneObject? FindRoot(string name) => _roots.FirstOrDefault(r => !r.IsDestroyed && r.Name == name);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        AdvanceClock();
        Input.BeginFrame();
        PollInputStage?.Invoke();
        while (DeliverNativeMessage?.Invoke() == true) { }
        // Only what was queued before this point: work that posts more work waits for the next frame.
        for (var n = _mainThread.Count; n > 0 && _mainThread.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception ex) { EngineLog.Error($"main-thread work failed: {ex}"); }
        }
        Lifecycle.RunStartPhase();
        Lifecycle.RunFrameHooks();
        Tasks.ResumeReady();
        TweenStage?.Invoke();
        DrawStage?.Invoke();
        GuiStage?.Invoke();
        if (GuiStage is null) Lifecycle.RunGuiHooks();
        AboveGuiStage?.Invoke();
        Tasks.ResumeEndOfFrame();
        DestroyMarked();
        Scenes.ApplyPending();
        PresentStage?.Invoke();
    }

    /// <summary>The GUI stage calls this between opening and closing its pass.</summary>
    public void RunGuiHooks(Action? afterEach = null) => Lifecycle.RunGuiHooks(afterEach);

    private void AdvanceClock()
    {
        var now = _clock.Now;
        if (!_begun)
        {
            _begun = true;
            _startClock = _lastClock = now;
        }
        var real = (float)(now - _lastClock);
        _lastClock = now;
        var capped = MathF.Min(real, MaxDeltaTime);
        var scale = TimeScale;
        var prev = Time;
        Time = new FrameTime(
            prev.FrameCount + 1,
            capped * scale,
            capped,
            prev.GameTime + capped * scale,
            now - _startClock,
            scale);
    }

    private void DestroyMarked()
    {
        if (_toDestroy.Count == 0) return;
        var batch = _toDestroy.ToArray();
        _toDestroy.Clear();
        foreach (var t in batch)
        {
            if (t is SceneObject o) Lifecycle.DestroyObject(o);
            else if (t is Component c) Lifecycle.DestroyComponent(c);
        }
    }

    /// <summary>Asks the application to end with the given exit code after this frame; the first request's code wins.</summary>
    public void Quit(int exitCode = 0) => QuitRequested ??= exitCode;

    /// <summary>Sends the quit notification to every component (run once by the host before it exits).</summary>
    public void NotifyQuit() => Lifecycle.Broadcast(static c => c.OnQuit(), "quit");

    public void NotifyFocus(bool hasFocus) => Lifecycle.Broadcast(c => c.OnFocus(hasFocus), "focus");

    public void NotifyPause(bool paused) => Lifecycle.Broadcast(c => c.OnPause(paused), "pause");
}
