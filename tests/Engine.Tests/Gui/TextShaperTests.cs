/*
 * Checks TextShaper against the font's own measurements, so the expectations hold no fixed pixel
 * widths. One test covers where lines break, one the mapping between caret positions and
 * characters, and one the cache, which drops entries as EndFrame is called without further use.
 */
using Stormkins.Engine.Gui;

namespace Engine.Tests.GuiControls;

public class TextShaperTests
{
    private const int Size = 30;

    /// <summary>The wrap width is the width of <paramref name="fits"/> (plus a pixel); lines are joined by '|'.</summary>
    [Theory]
    [InlineData("hello world", "hello world", "hello world")]
    [InlineData("hello world", "world", "hello |world")]
    [InlineData("你好世界", "你好", "你好|世界")]
    [InlineData("登录success你好", "登录success", "登录success|你好")]
    [InlineData("abcdefgh", "abc", "abc|def|gh")]
    [InlineData("one\ntwo\n\nthree", "one two three", "one|two||three")]
    [InlineData("a  b", "a", "a  |b")]
    public void Text_breaks_at_spaces_between_wide_characters_and_at_line_feeds(string text, string fits, string expected)
    {
        var font = GuiHarness.Font;
        var shaped = new TextShaper().Shape(font, text, Size, font.MeasureWidth(fits, Size) + 1);
        Assert.Equal(expected, string.Join('|', shaped.Lines.Select(l => text.Substring(l.Start, l.Length))));
        // A line of one character may exceed the limit, as it can't be split further. In the "a
        // |b" case the first line holds three characters yet must measure no wider than "a" plus a
        // pixel, so trailing spaces stay out of Width.
        foreach (var line in shaped.Lines)
            Assert.True(line.Width <= font.MeasureWidth(fits, Size) + 1 || line.Length == 1);
    }

    [Fact]
    public void Glyphs_are_placed_as_the_font_measures_them_and_the_caret_maps_back_to_characters()
    {
        var font = GuiHarness.Font;
        const string text = "AV 中文";
        // A width of 0 means no wrapping, hence the single line.
        var shaped = new TextShaper().Shape(font, text, Size, 0);
        var line = Assert.Single(shaped.Lines);
        Assert.Equal(font.MeasureWidth(text, Size), line.EndX, 2);
        for (var i = 0; i <= text.Length; i++)
        {
            var x = shaped.CaretX(0, i);
            // Half a pixel right of a caret position must still map to that same index, including
            // the one past the last character.
            Assert.Equal(i, shaped.IndexAt(0, x + 0.5f));
        }
    }

    [Fact]
    public void Shaping_the_same_text_again_reuses_the_result_until_it_goes_unused()
    {
        var shaper = new TextShaper();
        var font = GuiHarness.Font;
        var first = shaper.Shape(font, "缓存", Size, 0);
        Assert.Same(first, shaper.Shape(font, "缓存", Size, 0));
        for (var i = 0; i < 300; i++) shaper.EndFrame();
        Assert.Equal(0, shaper.CachedCount);
    }
}
