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

    /// <summary>More than one: a frame sequence from <see cref="ScreenshotFrame"/>, one every <see cref="ScreenshotEvery"/> frames, each file named with its frame number.</summary>
    public int ScreenshotCount { get; init; } = 1;

    public int ScreenshotEvery { get; init; } = 1;

    /// <summary>Whether the frame is one to save.</summary>
    internal bool ShotAt(long frame)
    {
        var since = frame - ScreenshotFrame;
        var every = Math.Max(1, ScreenshotEvery);
        return since >= 0 && since % every == 0 && since / every < Math.Max(1, ScreenshotCount);
    }

    /// <summary>Where the frame's shot goes: the given path, or in a sequence the path with "-" and the frame number before its extension.</summary>
    internal string ShotPath(string path, long frame) =>
        ScreenshotCount <= 1 ? path : System.IO.Path.ChangeExtension(path, null) + "-" + frame.ToString("D5", System.Globalization.CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(path);

    /// <summary>When set, the application quits (code 0) after this many frames.</summary>
    public long? ExitAfterFrames { get; init; }

    /// <summary>SIGINT and SIGTERM quit the application like closing the window.</summary>
    public bool HandleSignals { get; init; } = true;
}
