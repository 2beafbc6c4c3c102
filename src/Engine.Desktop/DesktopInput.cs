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

        foreach (var (raylibKey, key) in EditingKeys)
        {
            if (Raylib.IsKeyPressed(raylibKey) || Raylib.IsKeyPressedRepeat(raylibKey)) input.Press(key);
        }

        var command = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        if (!command) return;
        if (Raylib.IsKeyPressed(KeyboardKey.V))
        {
            // The system clipboard is read only when pasting: on X11 every read is a round trip.
            var text = Raylib.GetClipboardText_() ?? "";
            _clipboardSeen = text;
            input.Clipboard = text;
            input.Press(Key.Paste);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.C)) input.Press(Key.Copy);
        if (Raylib.IsKeyPressed(KeyboardKey.A)) input.Press(Key.SelectAll);
    }

    /// <summary>After the frame: what the frame copied goes to the system clipboard.</summary>
    public void SyncClipboard(InputState input)
    {
        if (input.Clipboard == _clipboardSeen) return;
        _clipboardSeen = input.Clipboard;
        Raylib.SetClipboardText(input.Clipboard);
    }
}
