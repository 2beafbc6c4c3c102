using System.Numerics;
using Raylib_cs;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Platform;
using RlColor = Raylib_cs.Color;

namespace Stormkins.Engine.Desktop;

/// <summary>
/// The desktop window: polls mouse and keyboard into the world's input at the start of each frame and
/// presents the world's draw list at its end. The frame is rendered at device resolution into an
/// offscreen target (what screenshots save) and shown scaled to the window, letterboxed if the aspects
/// differ. Closing the window, SIGINT, SIGTERM and losing the display quit the application with code 0.
/// Only one window exists per process.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static DesktopWindow? _open;
    private readonly World _world;
    private readonly DesktopOptions _options;
    private readonly DeviceProfile _originalDevice;
    private readonly DrawListRenderer _renderer;
    private readonly DesktopInput _input = new();
    private readonly QuitSignals? _signals;
    private readonly (int Width, int Height) _sizeWeSet;
    private (int Width, int Height) _windowSize;
    // No raylib value in this class's fields: loading the type must not need the raylib assembly.
    private readonly FrameTarget _target = new();
    private bool _closeSeen;
    private bool _disposed;

    private DesktopWindow(World world, DesktopOptions options)
    {
        _world = world;
        _options = options;
        _originalDevice = world.Screen.Profile;

        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The display is only known once the window library runs: open at the small-display size, then fit.
        var first = WindowLayout.InitialWindowSize(_originalDevice, 0, 0, options.WindowScale);
        Raylib.InitWindow(first.Width, first.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("no window could be opened (is there a display?)");
        DisplayLoss.Install(QuitOnLostDisplay);
        var monitor = Raylib.GetCurrentMonitor();
        int displayWidth = Raylib.GetMonitorWidth(monitor), displayHeight = Raylib.GetMonitorHeight(monitor);
        _sizeWeSet = WindowLayout.InitialWindowSize(_originalDevice, displayWidth, displayHeight, options.WindowScale);
        if (_sizeWeSet != first) Raylib.SetWindowSize(_sizeWeSet.Width, _sizeWeSet.Height);
        if (displayWidth > 0 && displayHeight > 0)
            Raylib.SetWindowPosition(Math.Max(0, (displayWidth - _sizeWeSet.Width) / 2), Math.Max(0, (displayHeight - _sizeWeSet.Height) / 2));
        _windowSize = _sizeWeSet;
        WarmUpSwapChain();
        Raylib.SetWindowMinSize(120, 200);
        // Escape is an editing key for the application, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);

        _renderer = new DrawListRenderer();
        world.PollInputStage = PollInput;
        world.PresentStage = Present;
        if (options.HandleSignals) _signals = new QuitSignals(world);
        _open = this;
        var stopHint = options.HandleSignals ? "close it or press Ctrl+C to stop" : "close it to stop";
        EngineLog.Info($"window {_sizeWeSet.Width}x{_sizeWeSet.Height} for device {_originalDevice} on the {displayWidth}x{displayHeight} display "
                       + $"{Environment.GetEnvironmentVariable("DISPLAY")}; {stopHint}");
    }

    // The resize lands in a later event poll, and the display's buffers at the full size are made on the
    // first presents after it: do those here, before the first frame, not in the frames that follow it.
    private static void WarmUpSwapChain()
    {
        for (var i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Opens the window and installs the world's input and present stages.</summary>
    public static DesktopWindow Open(World world, DesktopOptions? options = null)
    {
        if (_open is not null) throw new InvalidOperationException("a desktop window is already open");
        return new DesktopWindow(world, options ?? new DesktopOptions());
    }

    /// <summary>Opens a window, runs frames until the application quits, closes it; returns the exit code.</summary>
    public static int Run(World world, DesktopOptions options, Func<int?>? stopCheck = null, CancellationToken cancel = default) =>
        Open(world, options).Run(stopCheck, cancel);

    public int WindowWidth => _windowSize.Width;
    public int WindowHeight => _windowSize.Height;

    /// <summary>Frames presented so far.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Runs the world's frames at the options' pace until it quits, then closes the window.</summary>
    public int Run(Func<int?>? stopCheck = null, CancellationToken cancel = default)
    {
        var loop = new FrameLoop(_world, _options.FramesPerSecond) { StopCheck = stopCheck, FrameTimes = _options.FrameTimes };
        try { return loop.Run(cancel); }
        finally { Dispose(); }
    }

    /// <summary>A device-pixel point in window pixels (for tools that drive the window from outside).</summary>
    public Vector2 DeviceToWindow(Vector2 device) => CurrentViewport().ToWindow(device);

    /// <summary>The last presented frame at device resolution: RGBA, rows from the top, opaque.</summary>
    public byte[] CaptureFrame(out int width, out int height) => _target.Capture(out width, out height);

    public void SaveScreenshot(string path)
    {
        var pixels = CaptureFrame(out var w, out var h);
        PngFile.Write(path, pixels, w, h);
        EngineLog.Info($"screenshot of frame {_world.Time.FrameCount} ({w}x{h}) saved to {path}");
    }

    private FrameViewport CurrentViewport() =>
        WindowLayout.Fit(_world.Screen.Width, _world.Screen.Height, _windowSize.Width, _windowSize.Height);

    // The frame that was running stays unfinished; the quit notifications still run (unless the loss came
    // while closing, after them), then the process ends.
    private void QuitOnLostDisplay()
    {
        EngineLog.Info($"the display {Environment.GetEnvironmentVariable("DISPLAY")} went away; quitting");
        if (!_disposed) _world.NotifyQuit();
    }

    private void PollInput()
    {
        if (!_closeSeen && Raylib.WindowShouldClose())
        {
            _closeSeen = true;
            _world.Quit(0);
        }

        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != _windowSize && size.Item1 > 0 && size.Item2 > 0)
        {
            _windowSize = size;
            var device = size == _sizeWeSet
                ? _originalDevice
                : WindowLayout.FollowWindow(_world.Screen.Profile, _originalDevice, size.Item1, size.Item2);
            if (device != _world.Screen.Profile) _world.Screen.Apply(device);
        }

        _input.Poll(_world.Input, CurrentViewport());
    }

    private void Present()
    {
        int width = _world.Screen.Width, height = _world.Screen.Height;
        _target.Ensure(width, height);

        Raylib.BeginTextureMode(_target.RenderTexture);
        _renderer.Render(_world.Draw, width, height);
        Raylib.EndTextureMode();

        var frame = _world.Time.FrameCount;
        if (_options.ScreenshotPath is { } shot && _options.ShotAt(frame))
        {
            var path = _options.ShotPath(shot, frame);
            try { SaveScreenshot(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"screenshot could not be saved to {path}: {ex.Message}");
            }
        }

        var viewport = CurrentViewport();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        // Render targets are stored bottom row first: a negative source height shows them upright.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), Vector2.Zero, 0, RlColor.White);
        Raylib.EndDrawing();

        _input.SyncClipboard(_world.Input);
        PresentedFrames++;
        if (_options.ExitAfterFrames is { } last && frame >= last) _world.Quit(0);
    }

    /// <summary>Closes the window and removes the stages it installed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _signals?.Dispose();
        if (_world.PollInputStage == PollInput) _world.PollInputStage = null;
        if (_world.PresentStage == Present) _world.PresentStage = null;
        _renderer.Dispose();
        _target.Dispose();
        Raylib.CloseWindow();
        _open = null;
    }
}
