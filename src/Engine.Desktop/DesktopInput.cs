using Raylib_cs;
using Stormkins.Engine.Input;

namespace Stormkins.Engine.Desktop;

/// <summary>
/// Moves the window's mouse and keyboard into the frame's <see cref="InputState"/>. Only real changes are
/// reported, so input scripted into the same state (unattended runs) is not overwritten by an idle mouse.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] EditingKeys =
    {
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
    };

    private System.Numerics.Vector2 _lastMouse = new(float.NaN);
    private string _clipboardSeen = "";
    private readonly List<KeyboardKey> _pressed = new();
    private bool _commandWasDown;

    public void Poll(InputState input, FrameViewport viewport)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            input.MovePointer(viewport.ToDevice(mouse));
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.SetPointerDown(true);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.SetPointerDown(false);

        // Positive is the wheel turned away from the person (content scrolls up).
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);

        // Characters arrive composed, input-method text (Chinese) included.
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) and not 0x7F)
                input.Type(char.ConvertFromUtf32(cp));
        }

        // Presses come from raylib's queue, not from the key state, so a key pressed and released
        // within one frame (a slow frame, a quick typist) is still seen.
        _pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)k);
        // Control counts when it was down at any point of the frame: pressed in it, held at its end, or
        // held at the previous frame's end (released in this one, maybe right after the letter).
        var commandDown = IsCommand(k => Raylib.IsKeyDown(k));
        var command = commandDown || _commandWasDown || IsCommand(_pressed.Contains);
        _commandWasDown = commandDown;
        var pasted = false;
        foreach (var pressed in _pressed)
        {
            if (EditingKey(pressed) is { } key) input.Press(key);
            else if (!command) continue;
            else if (pressed == KeyboardKey.V && !pasted)
            {
                // The system clipboard is read only when pasting: on X11 every read is a round trip.
                var text = Raylib.GetClipboardText_() ?? "";
                _clipboardSeen = text;
                input.Clipboard = text;
                input.Press(Key.Paste);
                pasted = true;
            }
            else if (pressed == KeyboardKey.C) input.Press(Key.Copy);
            else if (pressed == KeyboardKey.A) input.Press(Key.SelectAll);
        }
        foreach (var (raylibKey, key) in EditingKeys)
        {
            if (Raylib.IsKeyPressedRepeat(raylibKey)) input.Press(key);
        }
    }

    private static bool IsCommand(Func<KeyboardKey, bool> held) =>
        held(KeyboardKey.LeftControl) || held(KeyboardKey.RightControl) || held(KeyboardKey.LeftSuper) || held(KeyboardKey.RightSuper);

    private static Key? EditingKey(KeyboardKey k)
    {
        foreach (var (raylibKey, key) in EditingKeys)
            if (raylibKey == k) return key;
        return null;
    }

    /// <summary>After the frame: what the frame copied goes to the system clipboard.</summary>
    public void SyncClipboard(InputState input)
    {
        if (input.Clipboard == _clipboardSeen) return;
        _clipboardSeen = input.Clipboard;
        Raylib.SetClipboardText(input.Clipboard);
    }
}
