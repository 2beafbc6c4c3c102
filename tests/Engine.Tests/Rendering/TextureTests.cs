/*
 * Tests how a Texture tells the rendering backend which part of its pixels to upload, and how font
 * atlas pages use that. MarkChanged gathers rectangles, and TakeChangedRegion returns the area
 * that covers them and starts afresh. The atlas tests load the bundled font and check that a new
 * glyph marks only its own cells and that the page around it is transparent white.
 */
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void The_backend_takes_the_union_of_the_rectangles_changed_since_its_last_upload_or_the_whole_picture()
    {
        var t = new Texture(100, 50);
        // A new texture has never been uploaded, so its whole picture is due without any
        // MarkChanged.
        Assert.Equal((0, 0, 100, 50), t.TakeChangedRegion());

        t.MarkChanged(10, 5, 4, 4);
        t.MarkChanged(30, 20, 10, 10);
        Assert.Equal(2, t.Version);
        // The rectangles span x 10 to 40 and y 5 to 30, hence a size of 30 by 25. The version
        // counts the two marks; the earlier take did not raise it.
        Assert.Equal((10, 5, 30, 25), t.TakeChangedRegion());

        // A rectangle past the edge is cut to the picture; a plain change is the whole picture.
        t.MarkChanged(95, 45, 20, 20);
        Assert.Equal((95, 45, 5, 5), t.TakeChangedRegion());
        t.MarkChanged(2, 2, 2, 2);
        t.MarkChanged();
        Assert.Equal((0, 0, 100, 50), t.TakeChangedRegion());
    }

    [Fact]
    public void A_glyph_added_to_an_atlas_page_marks_only_its_own_cells()
    {
        var font = Stormkins.Engine.Text.Font.Load(Fonts.FindBundled());
        var first = font.GetGlyph('风', 40);
        var page = first.Page!;
        // Taking here discards what the new page and its first glyph had marked, so the next take
        // shows the second glyph alone.
        page.TakeChangedRegion();
        var second = font.GetGlyph('暴', 40);
        var (x, y, w, h) = page.TakeChangedRegion();
        Assert.Same(page, second.Page);
        Assert.Equal((second.Source.X, second.Source.Y, second.Source.Width, second.Source.Height), (x, y, w, h));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_atlas_page_is_transparent_white_around_its_glyphs_whether_reserved_ahead_or_not(bool reserved)
    {
        var font = Stormkins.Engine.Text.Font.Load(Fonts.FindBundled());
        if (reserved)
        {
            font.ReserveAtlas();
            // A second reservation must not add another page.
            font.ReserveAtlas();
            Assert.Single(font.Pages);
        }
        var glyph = font.GetGlyph('风', 40);
        var page = Assert.Single(font.Pages);
        Assert.Same(page, glyph.Page);
        // The last pixel is far from the first glyph: white with no cover, so filtering never darkens an edge.
        Assert.Equal(new byte[] { 255, 255, 255, 0 }, page.Pixels[^4..]);
        var (x, y) = ((int)glyph.Source.X, (int)glyph.Source.Y);
        // Pixels are four bytes with alpha last, so some alpha above 0 inside the glyph's
        // rectangle shows that it was really drawn.
        Assert.Contains(Enumerable.Range(0, (int)glyph.Source.Height), row =>
            Enumerable.Range(0, (int)glyph.Source.Width).Any(col => page.Pixels[((y + row) * page.Width + x + col) * 4 + 3] > 0));
    }
}
