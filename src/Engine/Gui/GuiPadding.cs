namespace Stormkins.Engine.Gui;

/// <summary>Space between a control's edge and its text, in pixels.</summary>
public readonly record struct GuiPadding(float Left, float Right, float Top, float Bottom)
{
    public static GuiPadding All(float value) => new(value, value, value, value);

    public static GuiPadding Symmetric(float horizontal, float vertical) => new(horizontal, horizontal, vertical, vertical);

    /// <summary>The rectangle left inside <paramref name="outer"/> (y down).</summary>
    public RectF Shrink(RectF outer) =>
        new(outer.X + Left, outer.Y + Top, MathF.Max(0, outer.Width - Left - Right), MathF.Max(0, outer.Height - Top - Bottom));
}
