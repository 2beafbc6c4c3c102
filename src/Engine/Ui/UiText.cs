using System.Numerics;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;

namespace Stormkins.Engine.Ui;

/// <summary>
/// A text in the rectangle: font, size in reference pixels, colour, nine-way alignment, word wrap,
/// line spacing (a multiple of the font's line height) and, with rich text on, the tags &lt;b&gt; and
/// &lt;color=#hex&gt;. Any character renders, including ones first seen at run time. A paragraph that runs
/// over more than two lines reads from the left whatever the alignment.
/// </summary>
public sealed class UiText : UiVisual
{
    public string Text = "";
    public Font? Font;
    public float FontSize = 32f;
    public UiAlignment Alignment = UiAlignment.TopLeft;
    public bool WordWrap = true;
    public float LineSpacing = 1f;
    public bool RichText = true;
    /// <summary>The whole text in the bold face, as if wrapped in &lt;b&gt;.</summary>
    public bool Bold;
    public TextOverflow VerticalOverflow = TextOverflow.Overflow;
    public Color ShadowColor = Color.Clear;
    public Vector2 ShadowOffset = new(2, -2);

    private TextLayout? _layout;

    public UiText() => RaycastTarget = false;

    /// <summary>The lines of the last layout, for tests and tools.</summary>
    internal TextLayout? LastLayout => _layout;

    internal TextLayout? Layout(float width, float unitScale)
    {
        var font = Font ?? Fonts.DefaultOrNull;
        if (font is null) return null;
        var text = Text ?? "";
        if (_layout is null || !ReferenceEquals(_layout.Source, text) && _layout.Source != text || _layout.Rich != RichText)
            _layout = new TextLayout(text, RichText);
        var px = Math.Max(1, (int)MathF.Round(FontSize * unitScale));
        if (!_layout.Matches(font, px, width, WordWrap, LineSpacing, Bold)) _layout.Arrange(font, px, width, WordWrap, LineSpacing, Bold);
        return _layout;
    }

    internal override float? PreferredHeight(float width, float unitScale) => Layout(width, unitScale)?.Height ?? 0;

    /// <summary>
    /// The height the text wants at a width, both in reference pixels, with the font sized as on a canvas of
    /// that scale (screen pixels per reference pixel), so code can fit a box to it before the next layout.
    /// </summary>
    public float MeasureHeight(float width, float canvasScale = 1f)
    {
        var scale = MathF.Max(canvasScale, 1e-6f);
        return (Layout(width * scale, scale)?.Height ?? 0) / scale;
    }

    internal override void Draw(UiDrawContext context, RectF screenRect)
    {
        var layout = Layout(screenRect.Width, UnitScale);
        if (layout is null || layout.Lines.Count == 0) return;
        var lineCount = layout.Lines.Count;
        if (VerticalOverflow == TextOverflow.Truncate)
            while (lineCount > 1 && layout.HeightOf(lineCount) > screenRect.Height + 0.5f) lineCount--;
        var top = screenRect.Y + (screenRect.Height - layout.HeightOf(lineCount)) * Alignment.Vertical();
        var color = Color.Multiply(context.Tint);
        var boldShift = MathF.Max(1, MathF.Round(layout.PixelSize / 28f));
        var labelled = false;
        if (ShadowColor.A > 0)
        {
            var shadow = ShadowColor.WithAlpha(ShadowColor.A * color.A);
            var offset = new Vector2(ShadowOffset.X, -ShadowOffset.Y) * UnitScale;
            DrawLines(context, layout, screenRect, top + offset.Y, offset.X, lineCount, shadow, true, boldShift, ref labelled);
        }
        DrawLines(context, layout, screenRect, top, 0, lineCount, color, false, boldShift, ref labelled);
    }

    private void DrawLines(UiDrawContext context, TextLayout layout, RectF rect, float top, float dx, int lineCount,
        Color color, bool shadow, float boldShift, ref bool labelled)
    {
        var clip = context.Clip;
        for (var k = 0; k < lineCount; k++)
        {
            var line = layout.Lines[k];
            var baseline = MathF.Round(top + layout.Ascent + k * layout.LineStep);
            if (baseline + layout.Descent < clip.Y || baseline - layout.Ascent > clip.YMax) continue;
            var align = line.LongParagraph ? 0f : Alignment.Horizontal();
            var lineX = rect.X + dx + line.Indent + (rect.Width - line.Indent - line.Width) * align;
            for (var j = line.Start; j < line.End; j++)
            {
                var g = layout.GlyphAt(j);
                if (g.Page is null) continue;
                var style = layout.Styles[layout.Chars[j].StyleIndex];
                var c = shadow || style.Color is not { } tint ? color : tint.WithAlpha(tint.A * color.A);
                var bounds = new RectF(MathF.Round(lineX + layout.XAt(j) + g.OffsetX), baseline + g.OffsetY, g.Width, g.Height);
                context.List.Add(new DrawCommand
                {
                    Kind = DrawKind.Image, Bounds = bounds, Texture = g.Page, Source = g.Source, Color = c, Tag = Tag,
                    Text = labelled ? null : layout.PlainText,
                });
                labelled = true;
                if (layout.FauxBoldAt(j))
                    context.List.Add(new DrawCommand
                    {
                        Kind = DrawKind.Image, Bounds = bounds with { X = bounds.X + boldShift }, Texture = g.Page, Source = g.Source,
                        Color = c, Tag = Tag,
                    });
            }
        }
    }
}
