using System.Runtime.InteropServices;
using StbTrueTypeSharp;
using Stormkins.Engine.Collections;
using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Text;

/// <summary>
/// A TrueType font rasterised on demand: any character is turned into a glyph the first time it is
/// drawn at a size, packed into atlas pages that the renderer uploads when they change. Metrics are the
/// same with or without a window, so headless layout matches what a person sees.
/// </summary>
public sealed class Font
{
    private const int PageSize = 1024;
    private const int Padding = 1;
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly byte[] _data;
    // Glyphs by (size, codepoint) packed in one number, as indices into a list: the framework's dictionary over
    // a tuple key or a struct value of ours would be compiled at every start.
    private readonly Dictionary<long, int> _glyphIndex = new();
    private readonly ValueList<Glyph> _glyphs = new(128);
    private readonly List<Texture> _pages = new();
    private int _penX, _penY, _rowHeight;
    private readonly int _ascent, _descent, _lineGap;
    private readonly object _gate = new();

    private Font(byte[] data, string name)
    {
        _data = data;
        Name = name;
        _info = StbTrueType.CreateFont(data, 0) ?? throw new FormatException($"'{name}' is not a TrueType font");
        unsafe
        {
            int a, d, g;
            StbTrueType.stbtt_GetFontVMetrics(_info, &a, &d, &g);
            _ascent = a; _descent = d; _lineGap = g;
        }
    }

    public string Name { get; }

    /// <summary>
    /// The real bold face drawn for bold text, where it has the character; without one (or for a
    /// character it lacks) bold text is this face drawn twice, a little apart.
    /// </summary>
    public Font? BoldFace { get; set; }

    /// <summary>The face bold text of a character is drawn in: the bold face when it has the character.</summary>
    public Font BoldFor(int codepoint) => BoldFace is { } bold && (codepoint <= ' ' || bold.HasGlyph(codepoint)) ? bold : this;
    public IReadOnlyList<Texture> Pages => _pages;
    public int GlyphCount => _glyphs.Count;

    public static Font Load(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public static Font FromBytes(byte[] data, string name = "font") => new(data, name);

    private float Scale(float pixelSize) => StbTrueType.stbtt_ScaleForPixelHeight(_info, pixelSize);

    /// <summary>Distance from the baseline up to the top of the tallest glyphs.</summary>
    public float Ascent(float pixelSize) => _ascent * Scale(pixelSize);

    /// <summary>Distance from the baseline down to the bottom of the lowest glyphs (positive).</summary>
    public float Descent(float pixelSize) => -_descent * Scale(pixelSize);

    /// <summary>Baseline-to-baseline distance of single-spaced lines.</summary>
    public float LineHeight(float pixelSize) => (_ascent - _descent + _lineGap) * Scale(pixelSize);

    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;

    public float Kerning(int left, int right, float pixelSize) =>
        StbTrueType.stbtt_GetCodepointKernAdvance(_info, left, right) * Scale(pixelSize);

    /// <summary>The glyph of a character at a whole pixel size, rasterised on first use.
    /// A character the font lacks is drawn as '?'.</summary>
    public Glyph GetGlyph(int codepoint, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        lock (_gate)
        {
            var key = (long)pixelSize << 32 | (uint)codepoint;
            if (_glyphIndex.TryGetValue(key, out var index)) return _glyphs[index];
            var g = codepoint > ' ' && !HasGlyph(codepoint) && codepoint != '?' ? GetGlyph('?', pixelSize) : Rasterise(codepoint, pixelSize);
            _glyphIndex[key] = _glyphs.Count;
            _glyphs.Add(g);
            return g;
        }
    }

    public float MeasureWidth(ReadOnlySpan<char> text, int pixelSize)
    {
        float w = 0;
        int prev = -1;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (prev >= 0) w += Kerning(prev, cp, pixelSize);
            w += GetGlyph(cp, pixelSize).Advance;
            prev = cp;
        }
        return w;
    }

    private unsafe Glyph Rasterise(int codepoint, int pixelSize)
    {
        var scale = Scale(pixelSize);
        int advance, lsb, x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointHMetrics(_info, codepoint, &advance, &lsb);
        StbTrueType.stbtt_GetCodepointBitmapBox(_info, codepoint, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || char.IsWhiteSpace((char)Math.Min(codepoint, 0xffff)))
            return new Glyph(null, default, 0, 0, 0, 0, advance * scale);

        var bitmap = new byte[w * h];
        fixed (byte* p = bitmap)
            StbTrueType.stbtt_MakeCodepointBitmap(_info, p, w, h, w, scale, scale, codepoint);

        var (page, px, py) = Allocate(w, h);
        var pixels = page.Pixels;
        for (var row = 0; row < h; row++)
        {
            for (var col = 0; col < w; col++)
            {
                var o = ((py + row) * PageSize + px + col) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = bitmap[row * w + col];
            }
        }
        page.MarkChanged(px, py, w, h);
        return new Glyph(page, new RectF(px, py, w, h), x0, y0, w, h, advance * scale);
    }

    private (Texture Page, int X, int Y) Allocate(int w, int h)
    {
        if (w + Padding * 2 > PageSize || h + Padding * 2 > PageSize)
            throw new InvalidOperationException("glyph larger than an atlas page");
        if (_pages.Count == 0) NewPage();
        if (_penX + w + Padding > PageSize)
        {
            _penX = Padding;
            _penY += _rowHeight + Padding;
            _rowHeight = 0;
        }
        if (_penY + h + Padding > PageSize) NewPage();
        var at = (_pages[^1], _penX, _penY);
        _penX += w + Padding;
        _rowHeight = Math.Max(_rowHeight, h);
        return at;
    }

    /// <summary>
    /// Makes the first atlas page now, when none is made yet: a 4 MB picture that the first text drawn would
    /// otherwise wait for. A font loaded on a pool thread for the first frame does this there.
    /// </summary>
    public void ReserveAtlas()
    {
        lock (_gate)
            if (_pages.Count == 0) NewPage();
    }

    private void NewPage()
    {
        // Every byte is written below: the page need not be zeroed first.
        var page = new Texture(PageSize, PageSize, GC.AllocateUninitializedArray<byte>(PageSize * PageSize * 4), $"{Name}-atlas-{_pages.Count}") { Smooth = true };
        // Transparent white, so linear filtering at glyph edges never bleeds a dark fringe.
        MemoryMarshal.Cast<byte, uint>(page.Pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
        _pages.Add(page);
        _penX = _penY = Padding;
        _rowHeight = 0;
    }
}
