using Stormkins.Engine.Hosting;

namespace Stormkins.Engine.Desktop;

/// <summary>How the desktop window runs: pacing, size, screenshots and the frame limit.</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Stormkins";

    /// <summary>Frame pacing; 0 runs frames as fast as possible.</summary>
    public int FramesPerSecond { get; init; } = 60;

    /// <summary>Window size as a fraction of the device size; null fits the window to the display.</summary>
    public float? WindowScale { get; init; }

    /// <summary>When set, every frame's work time (the world's step, rendering and presenting included) is recorded there.</summary>
    public FrameTimeLog? FrameTimes { get; init; }

    /// <summary>When set, frame <see cref="ScreenshotFrame"/> of the device-resolution picture is saved here as PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public long ScreenshotFrame { get; init; } = 1;

    /// <summary>When set, the application quits (code 0) after this many frames.</summary>
    public long? ExitAfterFrames { get; init; }

    /// <summary>SIGINT and SIGTERM quit the application like closing the window.</summary>
    public bool HandleSignals { get; init; } = true;
}
