using System.Runtime.InteropServices;

namespace Stormkins.Engine.Desktop;

/// <summary>
/// Tells whether a window can open before the window library is touched: the bundled library reaches the
/// display through X11 only, and without one it crashes the process instead of failing. The probe opens and
/// closes an X11 connection itself, which fails cleanly.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can open; otherwise why not, in a few words.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        // Left loaded: the window library loads the same one next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return "the X11 library cannot open a display";
        var connection = OpenDisplay(open);
        if (connection == 0) return $"the display {display} cannot be opened";
        CloseDisplay(close, connection);
        return null;
    }

    private static unsafe nint OpenDisplay(nint open) => ((delegate* unmanaged<nint, nint>)open)(0);

    private static unsafe void CloseDisplay(nint close, nint connection) => ((delegate* unmanaged<nint, int>)close)(connection);
}
