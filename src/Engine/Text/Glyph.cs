using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Text;

/// <summary>
/// A rasterised glyph at one pixel size. <see cref="OffsetX"/> and <see cref="OffsetY"/> place the
/// bitmap's top-left relative to the pen on the baseline (y down); <see cref="Page"/> is null for
/// glyphs with nothing to draw, such as a space.
/// </summary>
public readonly record struct Glyph(Texture? Page, RectF Source, float OffsetX, float OffsetY, float Width, float Height, float Advance);
