using Stormkins.Engine.Text;

namespace Stormkins.Engine.Gui;

/// <summary>A character of a shaped text: its glyph and its pen position from the start of its line.</summary>
internal readonly record struct PlacedGlyph(Glyph Glyph, float X, int CharIndex);

/// <summary>
/// One line of a shaped text: the characters [Start, Start + Length) and their glyphs. Width leaves out
/// the space the line was broken at (alignment uses it); EndX is the pen after the last character.
/// </summary>
internal readonly record struct ShapedLine(int Start, int Length, float Width, float EndX, int FirstGlyph, int GlyphCount)
{
    public int End => Start + Length;
}

/// <summary>A text broken into lines at one font size and width, with every character placed.</summary>
internal sealed class ShapedText
{
    public ShapedText(ShapedLine[] lines, PlacedGlyph[] glyphs, float lineHeight, float ascent)
    {
        Lines = lines;
        Glyphs = glyphs;
        LineHeight = lineHeight;
        Ascent = ascent;
        foreach (var l in lines) Width = MathF.Max(Width, l.Width);
    }

    public ShapedLine[] Lines { get; }
    public PlacedGlyph[] Glyphs { get; }
    public float LineHeight { get; }
    public float Ascent { get; }
    public float Width { get; }
    public float Height => Lines.Length * LineHeight;
    internal long LastUsed;

    /// <summary>The line that shows a caret at <paramref name="index"/>: a caret on a wrap point starts the next line.</summary>
    public int LineOf(int index)
    {
        var li = 0;
        while (li + 1 < Lines.Length && Lines[li + 1].Start <= index) li++;
        return li;
    }

    /// <summary>The caret's x from the start of its line.</summary>
    public float CaretX(int line, int index)
    {
        var l = Lines[line];
        for (var g = l.FirstGlyph; g < l.FirstGlyph + l.GlyphCount; g++)
            if (Glyphs[g].CharIndex >= index) return Glyphs[g].X;
        return l.EndX;
    }

    /// <summary>The caret index nearest a point of the line (x from the line start).</summary>
    public int IndexAt(int line, float x)
    {
        var l = Lines[line];
        var last = l.FirstGlyph + l.GlyphCount;
        for (var g = l.FirstGlyph; g < last; g++)
        {
            var next = g + 1 < last ? Glyphs[g + 1].X : l.EndX;
            if (x < (Glyphs[g].X + next) / 2) return Glyphs[g].CharIndex;
        }
        return l.End;
    }
}
