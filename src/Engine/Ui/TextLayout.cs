using System.Text;
using Stormkins.Engine.Collections;
using Stormkins.Engine.Text;

namespace Stormkins.Engine.Ui;

/// <summary>
/// A text broken into lines for one font, pixel size and width. Latin text breaks at spaces (a word
/// longer than the line breaks anywhere); Chinese, Japanese and Korean text breaks between any two
/// characters, except before closing and after opening punctuation and between a number and its unit.
/// A paragraph never ends on a line of one character and its punctuation, and the lines of a numbered
/// item after the first hang under its text. Bold characters take the font's bold face where it has them.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>A line: characters [Start, End), drawn from <paramref name="Indent"/> with <paramref name="Width"/>
    /// after it; <paramref name="LongParagraph"/> when its paragraph runs over more than two lines.</summary>
    internal readonly record struct Line(int Start, int End, float Width, float Indent = 0, bool LongParagraph = false);

    /// <summary>Units that follow a number and stay on its line whole.</summary>
    private static readonly string[] NumberUnits = ["元人民币", "周岁", "小时", "分钟", "秒钟", "个月", "人民币"];

    private readonly ValueList<RichText.StyledChar> _chars = new();
    private readonly ValueList<RichText.Style> _styles = new();
    private Glyph[] _glyphs = new Glyph[0];
    private Font[] _faces = Array.Empty<Font>();
    private bool[] _fauxBold = Array.Empty<bool>();
    private bool[] _glued = Array.Empty<bool>();
    private float[] _x = Array.Empty<float>();
    private readonly ValueList<Line> _lines = new();

    public TextLayout(string text, bool rich)
    {
        var plain = new StringBuilder(text.Length);
        RichText.Parse(text, rich, _chars, _styles, plain);
        PlainText = plain.ToString();
        Source = text;
        Rich = rich;
        MarkGluedUnits();
    }

    public string Source { get; }
    public bool Rich { get; }
    public string PlainText { get; }
    public Font? Font { get; private set; }
    public int PixelSize { get; private set; }
    public float Width { get; private set; } = -1;
    public bool Wrap { get; private set; }
    public float LineSpacing { get; private set; }
    public bool AllBold { get; private set; }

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

    /// <summary>True where a bold character has no bold face to take and is drawn twice instead.</summary>
    public bool FauxBoldAt(int i) => _fauxBold[i];

    /// <summary>Height of the first <paramref name="lines"/> lines: the first line's full height, then one step per line.</summary>
    public float HeightOf(int lines) => lines <= 0 ? 0 : Ascent + Descent + (lines - 1) * LineStep;

    public float Height => HeightOf(_lines.Count);

    public bool Matches(Font font, int pixelSize, float width, bool wrap, float lineSpacing, bool allBold = false) =>
        Font == font && PixelSize == pixelSize && Wrap == wrap && LineSpacing == lineSpacing && AllBold == allBold
        && (!wrap || MathF.Abs(Width - width) < 0.01f);

    public void Arrange(Font font, int pixelSize, float width, bool wrap, float lineSpacing, bool allBold = false)
    {
        if (Font != font || PixelSize != pixelSize || AllBold != allBold || _glyphs.Length != _chars.Count)
        {
            var n = _chars.Count;
            _glyphs = new Glyph[n];
            _faces = new Font[n];
            _fauxBold = new bool[n];
            for (var i = 0; i < n; i++)
            {
                var cp = _chars[i].Codepoint;
                var bold = allBold || _styles[_chars[i].StyleIndex].Bold;
                var face = bold ? font.BoldFor(cp) : font;
                _faces[i] = face;
                _fauxBold[i] = bold && face == font;
                _glyphs[i] = face.GetGlyph(cp, pixelSize);
            }
        }
        Font = font;
        PixelSize = pixelSize;
        Width = width;
        Wrap = wrap;
        LineSpacing = lineSpacing;
        AllBold = allBold;
        Ascent = font.Ascent(pixelSize);
        Descent = font.Descent(pixelSize);
        LineStep = font.LineHeight(pixelSize) * lineSpacing;
        BreakLines(width, wrap);
    }

    private void BreakLines(float width, bool wrap)
    {
        var n = _chars.Count;
        if (_x.Length != n) _x = new float[n];
        _lines.Clear();
        MaxLineWidth = 0;
        if (n == 0) return;
        var start = 0;
        for (var i = 0; i <= n; i++)
        {
            if (i < n && _chars[i].Codepoint != '\n') continue;
            BreakParagraph(start, i, width, wrap);
            start = i + 1;
        }
    }

    // Greedy breaking within one paragraph [start, end), then the short last line is given company.
    private void BreakParagraph(int start, int end, float width, bool wrap)
    {
        var first = _lines.Count;
        var indent = wrap ? HangingIndent(start, end, width) : 0;
        int lineStart = start, lastBreak = -1;
        float pen = 0;
        for (var i = start; i < end; i++)
        {
            var cp = _chars[i].Codepoint;
            _x[i] = pen + (i > lineStart ? KerningBefore(i) : 0);
            var right = _x[i] + _glyphs[i].Advance;
            var room = lineStart == start ? width : width - indent;
            if (wrap && right > room && i > lineStart && !IsSpace(cp))
            {
                var brk = lastBreak > lineStart ? lastBreak : i;
                AddLine(lineStart, brk, lineStart == start ? 0 : indent);
                lineStart = brk;
                right = Place(lineStart, i + 1);
                lastBreak = -1;
            }
            pen = right;
            if (i + 1 < end && CanBreakAt(i + 1)) lastBreak = i + 1;
        }
        AddLine(lineStart, end, lineStart == start ? 0 : indent);
        if (wrap) KeepLastLineCompany(first, width - indent);
        var count = _lines.Count - first;
        if (count > 2)
            for (var k = first; k < _lines.Count; k++) _lines[k] = _lines[k] with { LongParagraph = true };
    }

    /// <summary>
    /// A paragraph that would end on a line of one character (and its punctuation) takes the last break
    /// opportunity of the line before instead, so the last line carries at least two characters.
    /// </summary>
    private void KeepLastLineCompany(int firstLine, float room)
    {
        var last = _lines.Count - 1;
        if (last <= firstLine || CountedChars(_lines[last]) > 1) return;
        var before = _lines[last - 1];
        for (var b = before.End - 1; b > before.Start + 1; b--)
        {
            if (!CanBreakAt(b)) continue;
            var end = _lines[last].End;
            var trial = Place(b, end);
            if (trial > room)
            {
                // Too wide (a long word): the lines stay as they were.
                Place(before.Start, before.End);
                Place(_lines[last].Start, end);
                return;
            }
            var indent = _lines[last].Indent;
            _lines.RemoveRange(last - 1, 2);
            AddLine(before.Start, b, before.Indent);
            AddLine(b, end, indent);
            MaxLineWidth = 0;
            foreach (var l in _lines) MaxLineWidth = MathF.Max(MaxLineWidth, l.Indent + l.Width);
            return;
        }
    }

    private int CountedChars(Line line)
    {
        var count = 0;
        for (var i = line.Start; i < line.End; i++)
            if (!IsSpace(_chars[i].Codepoint) && !NoLineStart(_chars[i].Codepoint)) count++;
        return count;
    }

    /// <summary>Lays [from, to) out from a pen at zero and returns the right edge of the last character.</summary>
    private float Place(int from, int to)
    {
        float pen = 0;
        for (var j = from; j < to; j++)
        {
            _x[j] = pen + (j > from ? KerningBefore(j) : 0);
            pen = _x[j] + _glyphs[j].Advance;
        }
        return pen;
    }

    private float KerningBefore(int i) =>
        _faces[i] == _faces[i - 1] ? _faces[i].Kerning(_chars[i - 1].Codepoint, _chars[i].Codepoint, PixelSize) : 0;

    /// <summary>
    /// The width of a list marker that opens the paragraph ("1. ", "2、", "（3）", "• "): the item's
    /// later lines start there. None when the marker would take more than a third of the line.
    /// </summary>
    private float HangingIndent(int start, int end, float width)
    {
        var i = start;
        int Cp(int k) => k < end ? _chars[k].Codepoint : -1;
        if (Cp(i) is '（' or '(')
        {
            var k = i + 1;
            while (Cp(k) is >= '0' and <= '9') k++;
            if (k == i + 1 || Cp(k) is not ('）' or ')')) return 0;
            i = k + 1;
        }
        else if (Cp(i) is '•' or '·' or '-' && Cp(i + 1) == ' ') i += 1;
        else
        {
            var k = i;
            while (Cp(k) is >= '0' and <= '9') k++;
            if (k == i || k - i > 3 || Cp(k) is not ('.' or '、' or '．' or ')' or '）')) return 0;
            i = k + 1;
        }
        while (IsSpace(Cp(i))) i++;
        if (i >= end) return 0;
        var w = Place(start, i + 1) - _glyphs[i].Advance;
        return w < width / 3 ? w : 0;
    }

    private void AddLine(int start, int end, float indent)
    {
        var last = end - 1;
        while (last >= start && IsSpace(_chars[last].Codepoint)) last--;
        var w = last >= start ? _x[last] + _glyphs[last].Advance : 0;
        _lines.Add(new Line(start, end, w, indent));
        MaxLineWidth = MathF.Max(MaxLineWidth, indent + w);
    }

    private bool CanBreakAt(int i) => !_glued[i] && CanBreakBefore(_chars[i - 1].Codepoint, _chars[i].Codepoint);

    // A number keeps the Chinese unit after it: "16周岁", "50元", "20时".
    private void MarkGluedUnits()
    {
        var n = _chars.Count;
        _glued = new bool[n];
        for (var i = 1; i < n; i++)
        {
            if (!IsDigit(_chars[i - 1].Codepoint) || IsDigit(_chars[i].Codepoint) || !IsCjk(_chars[i].Codepoint)) continue;
            _glued[i] = true;
            foreach (var unit in NumberUnits)
            {
                if (!StartsWith(i, unit)) continue;
                for (var k = 1; k < unit.Length; k++) _glued[i + k] = true;
                break;
            }
        }
    }

    private bool StartsWith(int at, string s)
    {
        if (at + s.Length > _chars.Count) return false;
        for (var k = 0; k < s.Length; k++)
            if (_chars[at + k].Codepoint != s[k]) return false;
        return true;
    }

    private static bool IsDigit(int cp) => cp is >= '0' and <= '9';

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

    private static bool NoLineStart(int cp) => cp is >= 0 and <= 0xffff && ClosingMarks.Contains((char)cp);

    private static bool NoLineEnd(int cp) => cp is >= 0 and <= 0xffff && OpeningMarks.Contains((char)cp);
}
