namespace Stormkins.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A filled rectangle, optionally rounded, optionally with a vertical gradient and a border.</summary>
    Rect,
    /// <summary>A part of a texture stretched over a rectangle, tinted.</summary>
    Image,
    /// <summary>Restricts later commands to the intersection of <see cref="DrawCommand.Bounds"/> and the current clip.</summary>
    PushClip,
    PopClip,
}

/// <summary>
/// One drawing primitive, in screen pixels with the origin at the top-left and y growing downwards.
/// Glyphs are images that sample a font atlas page.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawKind Kind { get; init; }
    public RectF Bounds { get; init; }
    public Color Color { get; init; }
    /// <summary>For <see cref="DrawKind.Rect"/>: the colour at the bottom edge when a gradient is wanted.</summary>
    public Color? BottomColor { get; init; }
    public float CornerRadius { get; init; }
    /// <summary>For <see cref="DrawKind.Rect"/>: pixels over which the edge fades out, on either side of it (soft shadows and glows).</summary>
    public float Softness { get; init; }
    public float BorderWidth { get; init; }
    public Color BorderColor { get; init; }
    public Texture? Texture { get; init; }
    /// <summary>The sampled part of the texture in its pixels (x, y from the top-left).</summary>
    public RectF Source { get; init; }
    /// <summary>What drew it (an object path or a GUI control), for tests and debugging.</summary>
    public string? Tag { get; init; }
    /// <summary>For glyph runs, the text they draw, so tests can find a label in the list.</summary>
    public string? Text { get; init; }
}
