/*
 * Checks how UiText breaks, aligns, colours and draws text, using the bundled fonts in a headless
 * world. Label builds a canvas with one text box and steps one frame, after which a test reads the
 * layout through Lines or the draw commands tagged with the label's path. A test that changes a
 * property afterwards must step again before it looks at the result. Box widths are mostly derived
 * from measured text, so the expected breaks follow the font's own advances.
 */
using System.Text;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

public class TextTests
{
    /// <summary>
    /// Steps once before returning, so LastLayout and the draw list are already filled. The
    /// defaults give a canvas scale of 1, which lets widths from Advance be used directly as box
    /// widths.
    /// </summary>
    private static (UiWorld Ui, SceneObject Obj, UiText Text) Label(string text, float width, float height = 600,
        float fontSize = 40, int screenWidth = 1080, int screenHeight = 1920)
    {
        var ui = new UiWorld(screenWidth, screenHeight);
        var canvas = ui.Canvas();
        var o = UiWorld.Box(canvas, "Label", 540, 960, width, height);
        var t = o.AddComponent<UiText>();
        t.FontSize = fontSize;
        t.Text = text;
        ui.Step();
        return (ui, o, t);
    }

    /// <summary>
    /// Rebuilds each line from its range of laid-out characters, End being exclusive. Spaces kept
    /// at the end of a line show up here, as in "the quick brown |fox".
    /// </summary>
    private static List<string> Lines(UiText t)
    {
        var layout = t.LastLayout!;
        return layout.Lines.Select(l =>
        {
            var sb = new StringBuilder();
            for (var i = l.Start; i < l.End; i++) sb.Append(char.ConvertFromUtf32(layout.Chars[i].Codepoint));
            return sb.ToString();
        }).ToList();
    }

    /// <summary>
    /// Measures at size 40 because that is Label's default font size; a label of another size would
    /// need its own measure.
    /// </summary>
    private static float Advance(string s) => Fonts.LoadBundled().MeasureWidth(s, 40);

    /// <summary>
    /// Each case gives the text, the longest string that must fit on a line, and the expected lines
    /// joined by "|". For "你好，世界" two characters fit, but the comma would then open the second
    /// line, so 好 moves down with it: "你", "好，", "世界".
    /// </summary>
    [Theory]
    // Chinese breaks between any two characters.
    [InlineData("一二三四五六七八九十", "一二三四", "一二三四|五六七八|九十")]
    // Closing punctuation never starts a line: the comma goes with the character before it.
    [InlineData("你好，世界", "你好", "你|好，|世界")]
    // Latin breaks at spaces; the spaces at a break are not drawn at the line's start.
    [InlineData("the quick brown fox", "the quick brown", "the quick brown |fox")]
    // A word longer than the line breaks anywhere.
    [InlineData("abcdefghij", "abcd", "abcd|efgh|ij")]
    // Mixed text: words stay whole, Chinese breaks freely.
    [InlineData("更新 hotfix 完成了", "更新 hotfix", "更新 hotfix |完成了")]
    // Hard line breaks always break.
    [InlineData("上\n下", "上下上下", "上|下")]
    public void Word_wrap_breaks_Chinese_anywhere_and_Latin_at_spaces(string text, string fits, string expected)
    {
        // The half pixel keeps float rounding from pushing out text that just fits, and is far too
        // little to let another character in.
        var (_, _, t) = Label(text, Advance(fits) + 0.5f);
        Assert.Equal(expected, string.Join("|", Lines(t)));
    }

    /// <summary>
    /// With room for six characters, "一二三四五六七。" would plainly break into "一二三四五六" and "七。"; 六 moves
    /// down so that the last line has two characters. In the first case 16周 would fit, but that
    /// would split 周岁, so the whole of 16周岁 goes to the next line.
    /// </summary>
    [Theory]
    // A number keeps the unit after it, two-character units too.
    [InlineData("未满16周岁的用户", "未满16周", "未满|16周岁的|用户")]
    [InlineData("超过200元人民币", "超过200元人", "超过|200元人民币")]
    // A paragraph never ends on one character and its full stop: the line before gives one up.
    [InlineData("一二三四五六七。", "一二三四五六", "一二三四五|六七。")]
    // A one-line paragraph of its own is left alone.
    [InlineData("一二三四五六\n七", "一二三四五六", "一二三四五六|七")]
    public void Chinese_line_breaking_keeps_numbers_with_units_and_no_lone_last_character(string text, string fits, string expected)
    {
        var (_, _, t) = Label(text, Advance(fits) + 0.5f);
        Assert.Equal(expected, string.Join("|", Lines(t)));
    }

    [Fact]
    public void Numbered_items_hang_and_a_centred_paragraph_over_two_lines_reads_from_the_left()
    {
        var (ui, o, t) = Label("1. 一二三四五六七八九十\n短句", Advance("1. 一二三四") + 0.5f);
        // Top centres each line horizontally, yet the numbered item must still read from the left
        // because it wraps; only the one-line paragraph shows the centring.
        t.Alignment = UiAlignment.Top;
        ui.Step();
        var lines = t.LastLayout!.Lines;
        Assert.Equal(["1. 一二三四", "五六七八", "九十", "短句"], Lines(t));
        // The wrapped lines are indented by the width of "1. ", which leaves them room for the
        // same four characters as the first line.
        Assert.All(lines.Skip(1).Take(2), l => Assert.Equal(Advance("1. "), l.Indent, 1));
        Assert.Equal([true, true, true, false], lines.Select(l => l.LongParagraph));
        var rect = ui.Down(o);
        var glyphs = ui.CommandsOf(o).ToList();
        // The item's first glyph sits at the left edge, its second line under the text (the space draws nothing), the short line centred.
        Assert.InRange(glyphs[0].Bounds.X - rect.X, 0, 6);
        // The first line draws six glyphs, "1", "." and four characters, at indexes 0 to 5, so
        // index 6 is 五.
        var second = glyphs[6];
        Assert.InRange(second.Bounds.X - rect.X - Advance("1. "), -1, 6);
        // The second glyph from the end is 短. The box is as wide as "1. " plus four characters, so
        // centring two of them leaves half of "1. " plus one character on the left, more than the
        // one character checked for.
        var last = glyphs[^2];
        Assert.True(last.Bounds.X - rect.X > Advance("一"), "the short paragraph stays centred");
    }

    [Fact]
    public void Without_word_wrap_a_line_runs_past_the_rectangle()
    {
        var (ui, _, t) = Label("the quick brown fox", 50);
        Assert.True(Lines(t).Count > 1);
        t.WordWrap = false;
        ui.Step();
        Assert.Single(Lines(t));
    }

    [Fact]
    public void Rich_text_draws_bold_twice_without_a_bold_face_colours_runs_and_keeps_unknown_tags_as_text()
    {
        var (ui, o, t) = Label("<b>粗</b><color=#ff0000>红</color>白<i>", 800);
        // The bundled font has a bold face, which would draw 粗 once; a font without one forces the
        // doubled drawing.
        t.Font = RegularOnly.Value;
        ui.Step();
        Assert.Equal("粗红白<i>", t.LastLayout!.PlainText);
        var glyphs = ui.CommandsOf(o).ToList();
        // 粗 twice (bold, one pixel apart), then 红, 白, and the literal '<', 'i', '>'.
        Assert.Equal(7, glyphs.Count);
        Assert.Equal(glyphs[0].Bounds.X + 1, glyphs[1].Bounds.X);
        Assert.Equal(glyphs[0].Source, glyphs[1].Source);
        Assert.Equal(new Color(1, 0, 0), glyphs[2].Color);
        Assert.Equal(Color.White, glyphs[3].Color);
        Assert.Equal("粗红白<i>", glyphs[0].Text);
        // Only the label's first command carries its text, so the whole string is found once in
        // the draw list and not once per glyph.
        Assert.All(glyphs.Skip(1), g => Assert.Null(g.Text));

        t.RichText = false;
        ui.Step();
        Assert.Equal("<b>粗</b><color=#ff0000>红</color>白<i>", t.LastLayout!.PlainText);
    }

    [Fact]
    public void Bold_text_is_drawn_once_in_the_bold_face_and_falls_back_to_doubling_for_a_character_it_lacks()
    {
        var bundled = Fonts.LoadBundled();
        var bold = Assert.IsType<Stormkins.Engine.Text.Font>(bundled.BoldFace);
        // Guards the fallback case below: if the bold face had this character, nothing would be
        // doubled.
        Assert.False(bold.HasGlyph('龘'));
        var (ui, o, t) = Label("<b>风暴</b>精", 800);
        var glyphs = ui.CommandsOf(o).ToList();
        Assert.Equal(3, glyphs.Count);
        // The texture tells which font drew a glyph, since each font keeps its own pages.
        Assert.All(glyphs.Take(2), g => Assert.Contains(g.Texture!, bold.Pages));
        Assert.Contains(glyphs[2].Texture!, bundled.Pages);

        t.Text = "精<b>龘</b>";
        t.Bold = false;
        ui.Step();
        // One command for 精 and two for 龘, which the bold face lacks.
        Assert.Equal(3, ui.CommandsOf(o).Count());
        // The whole-text switch reads as one bold run.
        t.Text = "风暴";
        t.Bold = true;
        ui.Step();
        Assert.All(ui.CommandsOf(o), g => Assert.Contains(g.Texture!, bold.Pages));
    }

    /// <summary>
    /// Loaded straight from the font file, so it has no bold face, unlike the font from
    /// LoadBundled.
    /// </summary>
    private static readonly Lazy<Stormkins.Engine.Text.Font> RegularOnly = new(() => Stormkins.Engine.Text.Font.Load(Fonts.FindBundled()));

    [Theory]
    [InlineData(UiAlignment.TopLeft)]
    [InlineData(UiAlignment.Top)]
    [InlineData(UiAlignment.TopRight)]
    [InlineData(UiAlignment.Left)]
    [InlineData(UiAlignment.Center)]
    [InlineData(UiAlignment.Right)]
    [InlineData(UiAlignment.BottomLeft)]
    [InlineData(UiAlignment.Bottom)]
    [InlineData(UiAlignment.BottomRight)]
    public void Alignment_places_the_text_nine_ways(UiAlignment alignment)
    {
        var (ui, o, t) = Label("检查游戏更新", 800, 300);
        t.Alignment = alignment;
        ui.Step();
        var rect = ui.Down(o);
        var ink = Ink(ui.CommandsOf(o));
        // Relies on the enum running row by row from TopLeft at 0. Bottom is 7, so 7 % 3 = 1 means
        // centred across and 7 / 3 = 2 means the lower edge.
        int h = (int)alignment % 3, v = (int)alignment / 3;
        // Horizontal: the ink touches the named edge or is centred; vertical likewise, within the font's leading.
        Assert.InRange(h switch { 0 => ink.X - rect.X, 1 => MathF.Abs(ink.Center.X - rect.Center.X), _ => rect.XMax - ink.XMax }, 0, 6);
        Assert.InRange(v switch { 0 => ink.Y - rect.Y, 1 => MathF.Abs(ink.Center.Y - rect.Center.Y), _ => rect.YMax - ink.YMax }, 0, 16);
    }

    [Fact]
    public void Glyphs_are_rasterised_at_font_size_times_canvas_scale_and_the_label_is_findable()
    {
        var (ui, o, t) = Label("资源更新完成", 800, fontSize: 40, screenWidth: 540, screenHeight: 960);
        // The screen is half the size of the default one, so the scale is 0.5 and size 40 becomes
        // 20 pixels.
        Assert.Equal(20, t.LastLayout!.PixelSize);
        Assert.Contains("资源更新完成", ui.Draw.Texts);
        Assert.All(ui.CommandsOf(o), c => Assert.Equal(DrawKind.Image, c.Kind));
        Assert.All(ui.CommandsOf(o), c => Assert.Equal(c.Bounds.X, MathF.Round(c.Bounds.X)));
    }

    [Fact]
    public void Line_spacing_sets_the_baseline_step_and_truncation_drops_lines_that_do_not_fit()
    {
        var (ui, o, t) = Label("一\n二\n三\n四\n五", 800, 150);
        t.LineSpacing = 1.4f;
        ui.Step();
        var font = Fonts.LoadBundled();
        Assert.Equal(font.LineHeight(40) * 1.4f, t.LastLayout!.LineStep, 3);
        Assert.Equal(5, ui.CommandsOf(o).Count());

        t.VerticalOverflow = TextOverflow.Truncate;
        ui.Step();
        // The first line is kept even when the box is too low for it, hence n == 1; otherwise this
        // takes the largest count whose height is within the box's 150.
        var fitting = Enumerable.Range(1, 5).Last(n => n == 1 || t.LastLayout.HeightOf(n) <= 150);
        Assert.Equal(fitting, ui.CommandsOf(o).Count());
        Assert.InRange(fitting, 1, 2);
    }

    /// <summary>
    /// The smallest rectangle round all the glyphs. Min and Max throw on an empty list, so a label
    /// that drew nothing fails the test.
    /// </summary>
    private static RectF Ink(IEnumerable<DrawCommand> commands)
    {
        var list = commands.ToList();
        float x0 = list.Min(c => c.Bounds.X), y0 = list.Min(c => c.Bounds.Y);
        float x1 = list.Max(c => c.Bounds.XMax), y1 = list.Max(c => c.Bounds.YMax);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
