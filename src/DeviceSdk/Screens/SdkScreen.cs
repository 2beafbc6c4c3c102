using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// One of the SDK's own screens, drawn over the game on the stand-in's overlay canvas. A modal screen dims
/// the game and takes every press. With a script, the screen answers itself: each planned step (a press of
/// one of its buttons) runs the script's delay after the one before. A screen knows nothing of the SDK's
/// services: whoever opens it fills in what it shows and hears what the player chose through its outcome
/// callbacks.
/// </summary>
internal abstract class SdkScreen : Component
{
    private readonly Queue<(Func<bool> Ready, Action Step)> _steps = new();
    private double _waited;

    private Overlay _overlay = null!;

    /// <summary>The script answering the screen, if any.</summary>
    protected DeviceScript? Script { get; private set; }

    /// <summary>The game's name as players see it (empty when the build gives none).</summary>
    protected string GameName => _overlay.GameName;

    /// <summary>One of the screens' pictures (null when it cannot be read).</summary>
    protected Texture? Art(string name) => _overlay.Art[name];

    /// <summary>What moves in and out: everything but the dim (the safe area's box and what hangs from the screen's edges).</summary>
    protected SceneObject Stage { get; private set; } = null!;

    /// <summary>Reference pixels below its place the screen rises from (negative: above, coming down).</summary>
    protected virtual float RiseFrom => 72f;

    /// <summary>Whether the card fades with the dim; a sheet sliding in from the edge stays opaque.</summary>
    protected virtual bool CardFades => true;

    /// <summary>The part of the screen inside the safe area (reference pixels; the canvas fits 1080 wide).</summary>
    protected SceneObject Safe { get; private set; } = null!;

    /// <summary>Whether the screen dims the game and blocks it.</summary>
    protected virtual bool Modal => true;

    internal bool IsModal => Modal;

    protected virtual Color DimColor => SdkLook.Dim;

    internal bool IsClosed { get; private set; }

    internal void Open(Overlay overlay, DeviceScript? script)
    {
        _overlay = overlay;
        Script = script;
        var dim = Modal ? SdkUi.Fill(Owner, "Dim") : null;
        if (dim is not null) SdkUi.Blocker(dim, DimColor);
        Stage = SdkUi.Fill(Owner, "Stage");
        Safe = SdkUi.Fill(Stage, "Safe");
        FitSafeArea();
        Build();
        Owner.AddComponent<ScreenTransition>().Begin(dim, Stage, RiseFrom, CardFades);
        OnOpened();
        if (script is not null) Plan(script);
    }

    protected abstract void Build();

    /// <summary>Runs once the screen is built (its open events go out here).</summary>
    protected virtual void OnOpened() { }

    /// <summary>The script's answer, as steps (<see cref="Then"/>).</summary>
    protected virtual void Plan(DeviceScript script) { }

    /// <summary>Plans a step of the script's answer: after the delay, once <paramref name="ready"/> holds.</summary>
    protected void Then(Action step, Func<bool>? ready = null) => _steps.Enqueue((ready ?? (() => true), step));

    /// <summary>Presses a button as a player would (nothing happens when it is hidden or disabled).</summary>
    protected static void Press(Button button) => button.Click();

    protected override void OnFrame()
    {
        if (IsClosed) return;
        var dt = Owner.World.Time.UnscaledDeltaTime;
        FitSafeArea();
        Tick(dt);
        if (IsClosed || _steps.Count == 0) return;
        _waited += dt;
        var (ready, step) = _steps.Peek();
        if (_waited < Script!.DelaySeconds || !ready()) return;
        _steps.Dequeue();
        _waited = 0;
        step();
    }

    /// <summary>Per-frame work of the screen (countdowns, animation), in real seconds.</summary>
    protected virtual void Tick(float seconds) { }

    /// <summary>Runs when the screen goes, however it goes (its close events go out here).</summary>
    protected virtual void OnClosing() { }

    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        OnClosing();
        _overlay.Remove(this);
    }

    /// <summary>The safe area's bottom inset in reference pixels (for what hangs from the screen's bottom edge).</summary>
    protected float BottomInset => Owner.World.Screen.SafeArea.Y / CanvasScale();

    private float CanvasScale()
    {
        var screen = Owner.World.Screen;
        return Owner.Root.GetComponent<CanvasScaler>()?.ScaleFor(screen.Width, screen.Height) ?? 1f;
    }

    private void FitSafeArea()
    {
        var screen = Owner.World.Screen;
        var scale = CanvasScale();
        var safe = screen.SafeArea;
        Safe.Rect.OffsetMin = new Vector2(0, safe.Y / scale);
        Safe.Rect.OffsetMax = new Vector2(0, -(screen.Height - safe.Y - safe.Height) / scale);
    }
}
