using System.Numerics;
using System.Text;
using Stormkins.Engine.Collections;

namespace Stormkins.Engine.Input;

public enum Key
{
    Backspace,
    Delete,
    Enter,
    Escape,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Paste,
    Copy,
    SelectAll,
}

/// <summary>
/// The input of the current frame: one pointer (mouse or touch) in screen pixels, top-left origin,
/// y down; the wheel; typed text and editing keys. The window backend fills it before each frame;
/// tests and unattended runs inject into it the same way.
/// </summary>
public sealed class InputState
{
    private readonly StringBuilder _typed = new();
    private readonly ValueList<Key> _keys = new();
    private readonly Queue<Action<InputState>> _scripted = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float WheelDelta { get; private set; }
    public string TypedText => _typed.ToString();
    public IReadOnlyList<Key> KeysPressed => _keys;

    /// <summary>What paste inserts; the backend keeps it in step with the system clipboard.</summary>
    public string Clipboard { get; set; } = "";

    /// <summary>Starts a new frame's input: edges and typed text are cleared, the held state stays.</summary>
    public void BeginFrame()
    {
        PointerPressed = PointerReleased = false;
        PointerDelta = Vector2.Zero;
        WheelDelta = 0;
        _typed.Clear();
        _keys.Clear();
        if (_scripted.TryDequeue(out var step)) step(this);
    }

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void SetPointerDown(bool down)
    {
        if (down && !PointerDown) PointerPressed = true;
        if (!down && PointerDown) PointerReleased = true;
        PointerDown = down;
    }

    public void AddWheel(float delta) => WheelDelta += delta;
    public void Type(string text) => _typed.Append(text);
    public void Press(Key key) => _keys.Add(key);

    /// <summary>Queues input for coming frames, one step per frame (tests and unattended runs).</summary>
    public void Script(params Action<InputState>[] steps)
    {
        foreach (var s in steps) _scripted.Enqueue(s);
    }

    /// <summary>Queues a click at a point: press in one frame, release in the next.</summary>
    public void ScriptClick(Vector2 position) => Script(
        s => { s.MovePointer(position); s.SetPointerDown(true); },
        s => s.SetPointerDown(false));
}
