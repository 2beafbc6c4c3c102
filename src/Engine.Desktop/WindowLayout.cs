using Stormkins.Engine.Platform;

namespace Stormkins.Engine.Desktop;

/// <summary>
/// Window geometry without any window library, so it is tested headless. The frame is always drawn at
/// device resolution; the window shows it scaled, letterboxed when the aspects differ. When the person
/// resizes the window, the device keeps its width and its height follows the window's aspect, so the
/// layout reflows instead of shrinking into bars; but never squatter than 16 : 9 (or than the device it
/// started as, when that was squatter) nor taller than 2.4 : 1 (or than the device), since screens are
/// designed for phones held upright. Beyond those, the frame is letterboxed.
/// </summary>
internal static class WindowLayout
{
    /// <summary>Displays lower than this get at most a half-size window (540 x 960 for the default device).</summary>
    public const int SmallDisplayHeight = 1200;

    /// <summary>Room left around the window for a title bar and a task bar.</summary>
    public const int DisplayMargin = 64;

    /// <summary>Tallest and squarest aspects (height / width) that resizing may give the device.</summary>
    public const float MaxAspect = 2.4f;
    public const float MinAspect = 16f / 9f;

    public static (int Width, int Height) InitialWindowSize(DeviceProfile device, int displayWidth, int displayHeight, float? scaleOverride = null)
    {
        float scale;
        if (scaleOverride is > 0) scale = scaleOverride.Value;
        else
        {
            // An unknown display is treated as a small one.
            if (displayWidth <= 0 || displayHeight <= 0) (displayWidth, displayHeight) = (1280, 1024);
            scale = MathF.Min(1f, MathF.Min(
                (displayWidth - DisplayMargin) / (float)device.Width,
                (displayHeight - DisplayMargin) / (float)device.Height));
            if (displayHeight < SmallDisplayHeight) scale = MathF.Min(scale, 0.5f);
        }
        return (Math.Max(1, (int)MathF.Round(device.Width * scale)), Math.Max(1, (int)MathF.Round(device.Height * scale)));
    }

    /// <summary>The device after the window was resized: same width and insets, height from the window's aspect.</summary>
    public static DeviceProfile FollowWindow(DeviceProfile device, DeviceProfile original, int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return device;
        var originalAspect = original.Height / (float)original.Width;
        var aspect = Math.Clamp(windowHeight / (float)windowWidth,
            MathF.Min(originalAspect, MinAspect), MathF.Max(originalAspect, MaxAspect));
        var height = (int)MathF.Round(device.Width * aspect);
        height = Math.Max(height, device.TopInset + device.BottomInset + 1);
        return device with { Height = height };
    }

    /// <summary>The frame scaled to fit inside the window, centred.</summary>
    public static FrameViewport Fit(int frameWidth, int frameHeight, int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / (float)frameWidth, windowHeight / (float)frameHeight);
        if (scale <= 0 || float.IsNaN(scale)) scale = 1;
        var w = frameWidth * scale;
        var h = frameHeight * scale;
        return new FrameViewport(MathF.Round((windowWidth - w) / 2), MathF.Round((windowHeight - h) / 2), scale, frameWidth, frameHeight);
    }
}
