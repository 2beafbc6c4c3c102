using Stormkins.Engine;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;

namespace WindowSmoke;

/// <summary>Lays a line of text out as glyph images (the smoke screen has no retained UI of its own).</summary>
public static class TextPainter
{
    public static float Width(Font font, string text, int size) => font.MeasureWidth(text, size);

    /// <summary>Draws one line with its baseline at <paramref name="baseline"/>; returns the pen's end.</summary>
    public static float Draw(DrawList list, Font font, string text, float x, float baseline, int size, Color color, string? tag = null)
    {
        var pen = x;
        var prev = -1;
        var first = true;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (prev >= 0) pen += font.Kerning(prev, cp, size);
            var g = font.GetGlyph(cp, size);
            if (g.Page is not null)
            {
                list.Add(new DrawCommand
                {
                    Kind = DrawKind.Image,
                    Bounds = new RectF(pen + g.OffsetX, baseline + g.OffsetY, g.Width, g.Height),
                    Texture = g.Page,
                    Source = g.Source,
                    Color = color,
                    Tag = tag,
                    Text = first ? text : null,
                });
                first = false;
            }
            pen += g.Advance;
            prev = cp;
        }
        return pen;
    }

    /// <summary>Draws a line centred on a point (horizontally on x, vertically on the line's box).</summary>
    public static void DrawCentred(DrawList list, Font font, string text, float cx, float cy, int size, Color color, string? tag = null)
    {
        var w = Width(font, text, size);
        var baseline = cy + (font.Ascent(size) - font.Descent(size)) / 2;
        Draw(list, font, text, cx - w / 2, baseline, size, color, tag);
    }
}
