using System.Runtime.InteropServices;
using Stormkins.Engine.Hosting;

namespace Stormkins.Engine.Desktop;

/// <summary>
/// Turns a lost X11 display into a clean quit instead of X11's "X connection ... broken" line and exit code 1.
/// Ctrl+C under xvfb-run loses it: the virtual server and the application get the signal together and the
/// server usually goes first. Going back into the GL driver after that is no option (it renders into buffers
/// of a size it could not read), so the quit runs where the loss is found, inside the X11 call.
/// Where the display cannot be reached this way (no X11, an older X11, no GLX context) nothing changes.
/// </summary>
internal static class DisplayLoss
{
    private static Action? _onLost;
    static DisplayLoss() => ClassWideState.Register(typeof(DisplayLoss), () => _onLost = null);

    /// <summary>
    /// Call on the window's thread once the window is open (its GL context names the display).
    /// <paramref name="onLost"/> runs on the thread that found the loss and must end the process.
    /// </summary>
    public static unsafe void Install(Action onLost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setHandler) ||
            !NativeLibrary.TryGetExport(x11, "XSetIOErrorExitHandler", out var setExitHandler) ||
            !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay))
            return;
        var display = ((delegate* unmanaged<nint>)currentDisplay)();
        if (display == 0) return;
        _onLost = onLost;
        // X11's own handler prints the "broken" line, its exit handler then exits with 1: both are replaced.
        ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setHandler)(&OnIOError);
        ((delegate* unmanaged<nint, delegate* unmanaged<nint, nint, void>, nint, void>)setExitHandler)(display, &OnExit, 0);
    }

    [UnmanagedCallersOnly]
    private static int OnIOError(nint display) => 0;

    [UnmanagedCallersOnly]
    private static void OnExit(nint display, nint userData)
    {
        try { _onLost?.Invoke(); }
        catch (Exception)
        {
            // Nothing may escape into native code; the process ends below either way.
        }
        Environment.Exit(0);
    }
}
