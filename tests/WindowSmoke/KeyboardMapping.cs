using System.Runtime.InteropServices;

namespace WindowSmoke;

/// <summary>
/// Gives characters outside the keyboard map (Chinese) keycodes of their own for the X session, so
/// xdotool types them with those keys instead of remapping one spare key per character, which races
/// with the window reading the keys.
/// </summary>
public static partial class KeyboardMapping
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayKeycodes(IntPtr display, out int min, out int max);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetKeyboardMapping(IntPtr display, byte first, int count, out int keysymsPerKeycode);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeKeyboardMapping(IntPtr display, int first, int keysymsPerKeycode, IntPtr[] keysyms, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Binds each distinct character of the text to an empty keycode; false when that is not possible.</summary>
    public static bool Bind(string text)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        try
        {
            XDisplayKeycodes(display, out var min, out var max);
            var map = XGetKeyboardMapping(display, (byte)min, max - min + 1, out var perKey);
            var free = new Queue<int>();
            for (var code = min; code <= max; code++)
            {
                var empty = true;
                for (var i = 0; i < perKey; i++)
                    if (Marshal.ReadIntPtr(map, ((code - min) * perKey + i) * IntPtr.Size) != IntPtr.Zero) empty = false;
                if (empty) free.Enqueue(code);
            }
            XFree(map);

            foreach (var rune in text.EnumerateRunes().Distinct())
            {
                if (free.Count == 0) return false;
                // Unicode keysyms are the code point with 0x01000000 set.
                var keysym = (IntPtr)(0x01000000 | rune.Value);
                XChangeKeyboardMapping(display, free.Dequeue(), 1, new[] { keysym }, 1);
            }
            XSync(display, 0);
            return true;
        }
        finally { XCloseDisplay(display); }
    }
}
