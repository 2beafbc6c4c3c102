/*
 * Checks that GuiStyle copies are complete and independent, and that style values reach what is
 * drawn. The copy tests work on plain objects; the drawing tests render labels through GuiHarness
 * and read colour, size and position from the resulting commands. Expected positions are ranges,
 * because glyph bounds depend on the font's shapes.
 */
using System.Reflection;
using Stormkins.Engine;
using Stormkins.Engine.Gui;

namespace Engine.Tests.GuiControls;

public class GuiStyleTests
{
    /// <summary>
    /// Each value must differ from that of a blank GuiStyle. A new public property has to be set
    /// here too, or the reflection loop fails on it.
    /// </summary>
    private static GuiStyle EveryPropertySet() => new()
    {
        Font = GuiHarness.Font,
        FontSize = 41,
        TextColor = Color.FromHex("#123456"),
        WordWrap = true,
        Alignment = GuiAlignment.LowerRight,
        ClipText = true,
        Padding = new GuiPadding(1, 2, 3, 4),
        Background = Color.FromHex("#010203"),
        HoverBackground = Color.FromHex("#040506"),
        ActiveBackground = Color.FromHex("#070809"),
        FocusedBackground = Color.FromHex("#0a0b0c"),
        CornerRadius = 7,
        BorderWidth = 3,
        BorderColor = Color.FromHex("#0d0e0f"),
        FocusedBorderColor = Color.FromHex("#101112"),
    };

    [Fact]
    public void A_copy_carries_every_property_and_changes_independently()
    {
        var original = EveryPropertySet();
        var blank = new GuiStyle();
        var copy = new GuiStyle(original);
        foreach (var p in typeof(GuiStyle).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // This guards the next check: a property left at its default would compare equal even
            // if the copy constructor forgot it.
            Assert.NotEqual(p.GetValue(blank), p.GetValue(original));
            Assert.Equal(p.GetValue(original), p.GetValue(copy));
        }

        copy.FontSize = 12;
        copy.TextColor = Color.White;
        copy.WordWrap = false;
        Assert.Equal((41, Color.FromHex("#123456"), true), (original.FontSize, original.TextColor, original.WordWrap));
    }

    [Fact]
    public void Changing_a_copy_of_a_skin_style_leaves_the_skin_alone()
    {
        var skin = new GuiSkin();
        // The copy constructor runs first and the initializer then overrides three values, so
        // Background still comes from the skin.
        var field = new GuiStyle(skin.TextField) { TextColor = Color.White, FontSize = 30, WordWrap = true };
        Assert.Equal(28, skin.TextField.FontSize);
        Assert.False(skin.TextField.WordWrap);
        Assert.Equal(skin.TextField.Background, field.Background);
        Assert.NotEqual(skin.Button.Background, new GuiStyle().Background);
    }

    [Fact]
    public void The_style_sets_size_colour_background_and_alignment_of_what_is_drawn()
    {
        var small = new GuiStyle { FontSize = 20, TextColor = Color.FromHex("#ff0000") };
        var big = new GuiStyle(small) { FontSize = 60, Alignment = GuiAlignment.MiddleCenter, Background = Color.FromHex("#00ff00"), CornerRadius = 9 };
        var area = new RectF(0, 0, 1000, 200);
        var gui = new GuiHarness(() =>
        {
            Gui.Label(area, "HH", small);
            // The label covers y 300 to 500, so its middle is at (500, 400), which the centre
            // checks below allow 20 px around.
            Gui.Label(area with { Y = 300 }, "WW", big);
        });
        gui.Step();
        var s = gui.Run("HH");
        var b = gui.Run("WW");
        Assert.All(s, c => Assert.Equal(Color.FromHex("#ff0000"), c.Color));
        // The font size is three times as large; 2.5 leaves room for the different shapes of the
        // letters.
        Assert.True(b[0].Bounds.Height > s[0].Bounds.Height * 2.5f);
        Assert.InRange(s[0].Bounds.X, 0, 5);
        var centre = (b[0].Bounds.X + b[^1].Bounds.XMax) / 2;
        Assert.InRange(centre, 480, 520);
        Assert.InRange((b[0].Bounds.Y + b[0].Bounds.YMax) / 2, 380, 420);
        // Only the big style sets a background, so just one label command has no texture.
        var bg = Assert.Single(gui.Tagged("Gui.Label"), c => c.Texture is null);
        Assert.Equal((Color.FromHex("#00ff00"), 9f), (bg.Color, bg.CornerRadius));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void Word_wrap_breaks_a_long_label_into_lines(bool wrap, int lines)
    {
        var style = new GuiStyle { FontSize = 30, WordWrap = wrap };
        var text = "push init success: 推送初始化成功 token abcdef";
        // At 1/2.5 of the text's width the label cannot fit on two lines, so wrapping needs at
        // least three.
        var width = GuiHarness.Font.MeasureWidth(text, 30) / 2.5f;
        var gui = new GuiHarness(() => Gui.Label(new RectF(0, 0, width, 400), text, style));
        gui.Step();
        var lineHeight = GuiHarness.Font.LineHeight(30);
        var run = gui.Run(text);
        // Dividing a glyph's middle by the line height gives its line index; the number of
        // distinct indexes is the number of lines.
        Assert.Equal(lines, run.Select(c => (int)((c.Bounds.Y + c.Bounds.Height / 2) / lineHeight)).Distinct().Count());
        // Without wrapping, at least one glyph must run past the width.
        Assert.Equal(wrap, run.All(c => c.Bounds.XMax <= width + 1));
    }
}
