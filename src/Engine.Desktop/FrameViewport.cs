using System.Numerics;

namespace Stormkins.Engine.Desktop;

/// <summary>Where the device-resolution frame sits in the window: top-left offset and scale, in window pixels.</summary>
internal readonly record struct FrameViewport(float X, float Y, float Scale, float FrameWidth, float FrameHeight)
{
    public float Width => FrameWidth * Scale;
    public float Height => FrameHeight * Scale;

    /// <summary>A window point in device pixels (y down), as the UI and hit tests use them.</summary>
    public Vector2 ToDevice(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 ToWindow(Vector2 device) => new(X + device.X * Scale, Y + device.Y * Scale);
}
