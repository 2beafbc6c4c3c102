using System.Runtime.CompilerServices;
using Stormkins.Engine.Collections;
using Stormkins.Engine.Text;

namespace Stormkins.Engine.Gui;

/// <summary>
/// Breaks text into lines and places its glyphs. Results are cached, because an immediate-mode GUI asks
/// for the same labels every frame; entries not asked for in a while are dropped.
/// </summary>
internal sealed class TextShaper
{
    private const int KeepFrames = 120;
    private readonly Dictionary<Key, ShapedText> _cache = new();
    private readonly ValueList<ShapedLine> _lines = new();
    private readonly ValueList<PlacedGlyph> _glyphs = new(64);
    private readonly List<Key> _stale = new();
    private readonly Key _probe = new();
    private long _frame;

    /// <summary>
    /// A class, and one reused for lookups: the framework's dictionary over a struct key of ours would be
    /// compiled at every start. Keys in the cache are never changed.
    /// </summary>
    private sealed class Key : IEquatable<Key>
    {
        public Font Font { get; private set; } = null!;
        public string Text { get; private set; } = "";
        public int Size { get; private set; }
        public float WrapWidth { get; private set; }

        public Key Set(Font font, string text, int size, float wrapWidth)
        {
            Font = font;
            Text = text;
            Size = size;
            WrapWidth = wrapWidth;
            return this;
        }

        public Key Copy() => new Key().Set(Font, Text, Size, WrapWidth);

        public bool Equals(Key? other) => other is not null && ReferenceEquals(Font, other.Font) && Text == other.Text
            && Size == other.Size && WrapWidth.Equals(other.WrapWidth);

        public override bool Equals(object? obj) => Equals(obj as Key);

        public override int GetHashCode() => ((RuntimeHelpers.GetHashCode(Font) * 31 + Text.GetHashCode()) * 31 + Size) * 31 + WrapWidth.GetHashCode();
    }

    public int CachedCount => _cache.Count;

    /// <summary>Shapes <paramref name="text"/>; <paramref name="wrapWidth"/> &lt;= 0 keeps each line whole.</summary>
    public ShapedText Shape(Font font, string text, int size, float wrapWidth)
    {
        var key = _probe.Set(font, text, size, wrapWidth > 0 ? MathF.Round(wrapWidth) : 0);
        if (!_cache.TryGetValue(key, out var shaped))
        {
            shaped = Build(font, text, size, key.WrapWidth);
            _cache[key.Copy()] = shaped;
        }
        shaped.LastUsed = _frame;
        return shaped;
    }

    /// <summary>Called once per pass: drops what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0) return;
        foreach (var (k, v) in _cache)
            if (_frame - v.LastUsed > KeepFrames) _stale.Add(k);
        foreach (var k in _stale) _cache.Remove(k);
        _stale.Clear();
    }

    private ShapedText Build(Font font, string text, int size, float wrapWidth)
    {
        _lines.Clear();
        _glyphs.Clear();
        BreakLines(font, text, size, wrapWidth);
        return new ShapedText(_lines.ToArray(), _glyphs.ToArray(), font.LineHeight(size), font.Ascent(size));
    }

    /// <summary>
    /// Adds at least one line: empty text gives one empty line, and "a\n" gives "a" followed by an
    /// empty line.
    /// </summary>
    private void BreakLines(Font font, string text, int size, float wrapWidth)
    {
        var wrap = wrapWidth > 0;
        var lineStart = 0;
        var i = 0;
        while (true)
        {
            // Pen position, glyph count and the last place the line may break, for the line being built.
            float x = 0;
            // Starting without a previous character keeps kerning from reaching across a line
            // break.
            var prev = -1;
            var firstGlyph = _glyphs.Count;
            int breakAt = -1, breakGlyphs = 0;
            float breakWidth = 0, inkEnd = 0;
            var lineEnded = false;
            while (i < text.Length)
            {
                var ch = text[i];
                if (ch == '\n')
                {
                    AddLine(lineStart, i, x, x, firstGlyph);
                    lineStart = ++i;
                    lineEnded = true;
                    break;
                }
                if (ch == '\r') { i++; continue; }
                int cp = ch, len = 1;
                if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(ch, text[i + 1]);
                    len = 2;
                }
                var glyph = font.GetGlyph(cp, size);
                var kern = prev >= 0 ? font.Kerning(prev, cp, size) : 0;
                var cjk = IsWideScript(cp);
                // If this same character overflows below, the break falls right before it and no
                // glyph has to be removed.
                if (cjk && i > lineStart) { breakAt = i; breakWidth = x; breakGlyphs = _glyphs.Count; }
                // A space may hang past the edge without wrapping. The first character of a line
                // is accepted even when it is too wide, otherwise a narrow width would loop
                // forever.
                if (wrap && cp != ' ' && i > lineStart && x + kern + glyph.Advance > wrapWidth)
                {
                    // With no break place on the line, the word itself is cut before the character
                    // that overflows.
                    var end = breakAt > lineStart ? breakAt : i;
                    if (breakAt > lineStart)
                    {
                        // Drop the glyphs placed after the break; they start the next line.
                        _glyphs.RemoveRange(breakGlyphs, _glyphs.Count - breakGlyphs);
                        // With advances of 10, no kerning and a width of 45, "ab cde" overflows at
                        // d. The glyph of c is removed, the line keeps "ab " with width 20 and end
                        // 30, and c starts the next line.
                        var endX = _glyphs.Count > firstGlyph ? _glyphs[^1].X + _glyphs[^1].Glyph.Advance : 0;
                        AddLine(lineStart, end, breakWidth, MathF.Max(breakWidth, endX), firstGlyph);
                    }
                    else AddLine(lineStart, end, x, x, firstGlyph);
                    // Going back to the break measures the removed characters again from x = 0.
                    i = end;
                    while (i < text.Length && text[i] == ' ') i++;
                    lineStart = i;
                    lineEnded = true;
                    break;
                }
                x += kern;
                _glyphs.Add(new PlacedGlyph(glyph, x, i));
                x += glyph.Advance;
                prev = cp;
                i += len;
                if (cp == ' ') { breakAt = i; breakWidth = inkEnd; breakGlyphs = _glyphs.Count; }
                else
                {
                    inkEnd = x;
                    if (cjk) { breakAt = i; breakWidth = x; breakGlyphs = _glyphs.Count; }
                }
            }
            if (!lineEnded)
            {
                AddLine(lineStart, text.Length, x, x, firstGlyph);
                return;
            }
        }
    }

    /// <summary>
    /// Counts the glyphs up to the end of the list, so glyphs past a break must be removed before
    /// this call.
    /// </summary>
    private void AddLine(int start, int end, float width, float endX, int firstGlyph) =>
        _lines.Add(new ShapedLine(start, end - start, width, endX, firstGlyph, _glyphs.Count - firstGlyph));

    /// <summary>Chinese, Japanese and Korean text may break between any two characters.</summary>
    private static bool IsWideScript(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;
}
