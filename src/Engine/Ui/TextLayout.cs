using System.Text;
using Stormkins.Engine.Text;

namespace Stormkins.Engine.Ui;

/// <summary>
/// A text broken into lines for one font, pixel size and width. Latin text breaks at spaces (a word
/// longer than the line breaks anywhere); Chinese, Japanese and Korean text breaks between any two
/// characters, except before closing and after opening punctuation.
/// </summary>
internal sealed class TextLayout
{
    internal readonly record struct Line(int Start, int End, float Width);

    private readonly List<RichText.StyledChar> _chars = new();
    private readonly List<RichText.Style> _styles = new();
    private Glyph[] _glyphs = Array.Empty<Glyph>();
    private float[] _x = Array.Empty<float>();
    private readonly List<Line> _lines = new();

    public TextLayout(string text, bool rich)
    {
        var plain = new StringBuilder(text.Length);
        RichText.Parse(text, rich, _chars, _styles, plain);
        PlainText = plain.ToString();
        Source = text;
        Rich = rich;
    }

    public string Source { get; }
    public bool Rich { get; }
    public string PlainText { get; }
    public Font? Font { get; private set; }
    public int PixelSize { get; private set; }
    public float Width { get; private set; } = -1;
    public bool Wrap { get; private set; }
    public float LineSpacing { get; private set; }

    public float Ascent { get; private set; }
    public float Descent { get; private set; }
    /// <summary>Baseline-to-baseline distance including the line spacing.</summary>
    public float LineStep { get; private set; }
    public IReadOnlyList<Line> Lines => _lines;
    public float MaxLineWidth { get; private set; }

    public IReadOnlyList<RichText.StyledChar> Chars => _chars;
    public IReadOnlyList<RichText.Style> Styles => _styles;
    public Glyph GlyphAt(int i) => _glyphs[i];
    public float XAt(int i) => _x[i];

    /// <summary>Height of the first <paramref name="lines"/> lines: the first line's full height, then one step per line.</summary>
    public float HeightOf(int lines) => lines <= 0 ? 0 : Ascent + Descent + (lines - 1) * LineStep;

    public float Height => HeightOf(_lines.Count);

    public bool Matches(Font font, int pixelSize, float width, bool wrap, float lineSpacing) =>
        Font == font && PixelSize == pixelSize && Wrap == wrap && LineSpacing == lineSpacing && (!wrap || MathF.Abs(Width - width) < 0.01f);

    public void Arrange(Font font, int pixelSize, float width, bool wrap, float lineSpacing)
    {
        if (Font != font || PixelSize != pixelSize)
        {
            _glyphs = new Glyph[_chars.Count];
            for (var i = 0; i < _chars.Count; i++) _glyphs[i] = font.GetGlyph(_chars[i].Codepoint, pixelSize);
        }
        Font = font;
        PixelSize = pixelSize;
        Width = width;
        Wrap = wrap;
        LineSpacing = lineSpacing;
        Ascent = font.Ascent(pixelSize);
        Descent = font.Descent(pixelSize);
        LineStep = font.LineHeight(pixelSize) * lineSpacing;
        BreakLines(font, width, wrap);
    }

    private void BreakLines(Font font, float width, bool wrap)
    {
        var n = _chars.Count;
        if (_x.Length != n) _x = new float[n];
        _lines.Clear();
        MaxLineWidth = 0;
        if (n == 0) return;
        int lineStart = 0, lastBreak = -1;
        float pen = 0;
        for (var i = 0; i < n; i++)
        {
            var cp = _chars[i].Codepoint;
            if (cp == '\n')
            {
                AddLine(lineStart, i);
                lineStart = i + 1;
                lastBreak = -1;
                pen = 0;
                continue;
            }
            var kern = i > lineStart ? font.Kerning(_chars[i - 1].Codepoint, cp, PixelSize) : 0;
            _x[i] = pen + kern;
            var right = _x[i] + _glyphs[i].Advance;
            if (wrap && right > width && i > lineStart && !IsSpace(cp))
            {
                var brk = lastBreak > lineStart ? lastBreak : i;
                AddLine(lineStart, brk);
                lineStart = brk;
                var shift = _x[lineStart];
                for (var j = lineStart; j <= i; j++) _x[j] -= shift;
                lastBreak = -1;
                right = _x[i] + _glyphs[i].Advance;
            }
            pen = right;
            if (i + 1 < n && CanBreakBefore(cp, _chars[i + 1].Codepoint)) lastBreak = i + 1;
        }
        AddLine(lineStart, n);
    }

    private void AddLine(int start, int end)
    {
        var last = end - 1;
        while (last >= start && IsSpace(_chars[last].Codepoint)) last--;
        var w = last >= start ? _x[last] + _glyphs[last].Advance : 0;
        _lines.Add(new Line(start, end, w));
        MaxLineWidth = MathF.Max(MaxLineWidth, w);
    }

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0xA0;

    internal static bool CanBreakBefore(int prev, int cur)
    {
        if (IsSpace(cur)) return false;
        if (IsSpace(prev)) return true;
        if (NoLineStart(cur) || NoLineEnd(prev)) return false;
        if (IsCjk(prev) || IsCjk(cur)) return true;
        return prev == '-' && char.IsLetterOrDigit((char)Math.Min(cur, 0xffff));
    }

    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    private const string ClosingMarks = "，。、！？；：）」』》〉】〕”’…—～·ー々,.!?;:)]}%";
    private const string OpeningMarks = "（「『《〈【〔“‘([{";

    private static bool NoLineStart(int cp) => cp <= 0xffff && ClosingMarks.Contains((char)cp);

    private static bool NoLineEnd(int cp) => cp <= 0xffff && OpeningMarks.Contains((char)cp);
}
