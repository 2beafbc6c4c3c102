/*
 * Checks the text field: focus, editing keys, clipboard, caret and scrolling of long text. The
 * caller owns the text: it passes the string in each frame and stores the one returned, while
 * focus and caret are kept between frames by the GUI. A test clicks a field to focus it, then
 * injects typing or keys, one step per frame, and reads the stored text or the draw commands.
 * Typing without a focused field is dropped.
 */
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Gui;
using Stormkins.Engine.Input;
using Stormkins.Engine.Rendering;

namespace Engine.Tests.GuiControls;

public class GuiTextFieldTests
{
    private static readonly RectF Area = new(100, 100, 400, 80);

    private sealed class Field
    {
        public string Text;
        public readonly GuiHarness Gui;

        public Field(string text = "", RectF? area = null)
        {
            Text = text;
            // Text goes in and the edited result comes back in the same frame, so a value set by a
            // test between steps is what the field sees next.
            Gui = new GuiHarness(() => Text = Stormkins.Engine.Gui.Gui.TextField(area ?? Area, Text));
        }

        /// <summary>
        /// The click lands 10 px from the field's left edge, so with text already present the caret
        /// does not go to the end.
        /// </summary>
        public void Focus() => Gui.Click(110, 140);
    }

    /// <summary>Each step is typed text, a key name in brackets, or "clip=TEXT" to set the clipboard; one step per frame.</summary>
    [Theory]
    [InlineData("", "abc", "abc")]
    [InlineData("", "你好 世界", "你好 世界")]
    [InlineData("", "你好|[Backspace]", "你")]
    [InlineData("", "ab|[Backspace]|[Backspace]|[Backspace]|c", "c")]
    [InlineData("", "a😀|[Backspace]", "a")]
    [InlineData("", "abc|[Left]|[Left]|[Delete]", "ac")]
    [InlineData("", "abc|[Home]|x|[End]|y", "xabcy")]
    [InlineData("", "中文|[Left]|[Left]|[Right]|文", "中文文")]
    [InlineData("", "clip=粘贴\n文本|[Paste]", "粘贴 文本")]
    [InlineData("", "ab|[Left]|clip=ZZ|[Paste]", "aZZb")]
    [InlineData("", "a\tb\u0007c", "a bc")]
    [InlineData("", "abc|[Escape]|d", "abc")]
    public void A_focused_field_edits_its_text(string initial, string steps, string expected)
    {
        var f = new Field(initial);
        f.Focus();
        foreach (var step in steps.Split('|'))
        {
            // For "ab", [Left], "clip=ZZ", [Paste], the caret goes from 2 to 1 and the paste lands
            // there: "aZZb". Backspace removes the emoji whole although it is two chars. A tab or
            // a pasted newline becomes a space, and the bell character is dropped.
            f.Gui.Step(s =>
            {
                if (step.StartsWith("clip=")) s.Clipboard = step[5..];
                else if (step.StartsWith('[')) s.Press(Enum.Parse<Key>(step[1..^1]));
                else s.Type(step);
            });
        }
        Assert.Equal(expected, f.Text);
        // One more frame without input shows that the drawn text matches the stored one; an empty
        // field draws no text.
        f.Gui.Step();
        Assert.Equal(expected.Length > 0 ? new[] { expected } : [], f.Gui.World.Draw.Texts);
    }

    [Fact]
    public void Typing_reaches_only_the_field_clicked_last_and_none_after_a_click_elsewhere()
    {
        string a = "", b = "";
        var gui = new GuiHarness(() =>
        {
            a = Gui.TextField(Area, a);
            b = Gui.TextField(Area with { Y = 300 }, b);
        });
        // No field has been clicked yet, so this text must not turn up in either of them.
        gui.Step(s => s.Type("lost"));
        gui.Click(110, 140);
        gui.Step(s => s.Type("一"));
        gui.Click(110, 340);
        gui.Step(s => s.Type("二"));
        gui.Click(900, 900);
        gui.Step(s => s.Type("三"));
        Assert.Equal(("一", "二"), (a, b));
    }

    [Fact]
    public void A_drag_across_a_field_does_not_focus_it()
    {
        var f = new Field();
        f.Gui.Pointer(110, 140, true);
        // Moves 100 px while held and ends below the field, whose bottom is at y 180, so the press
        // does not count as a click.
        f.Gui.Pointer(110, 240, true);
        f.Gui.Pointer(110, 240, false);
        f.Gui.Step(s => s.Type("x"));
        Assert.Equal("", f.Text);
    }

    [Theory]
    [InlineData(105f, "Xabcdef")]
    [InlineData(495f, "abcdefX")]
    public void A_click_puts_the_caret_at_the_nearest_character(float x, string expected)
    {
        // x 105 is nearest to the position before "a" and x 495 to the one after "f", so the X
        // typed next shows where the caret went.
        var f = new Field("abcdef");
        f.Gui.Click(x, 140);
        f.Gui.Step(s => s.Type("X"));
        Assert.Equal(expected, f.Text);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_restarts_when_typing()
    {
        var f = new Field("abc");
        // Looks at the commands of the latest frame only, so it has to be called after each Step.
        bool CaretShown() => f.Gui.Tagged("Gui.Caret").Any();
        f.Gui.Step();
        Assert.False(CaretShown());
        f.Focus();
        Assert.True(CaretShown());
        // The caret is hidden 0.6 s after focus and back at about 1.1 s, when the next step has
        // run.
        f.Gui.Step(seconds: 0.6);
        Assert.False(CaretShown());
        f.Gui.Step(seconds: 0.5);
        Assert.True(CaretShown());
        f.Gui.Step(seconds: 0.4);
        // The frame lasts zero seconds, so it is the typing and not the passing of time that
        // brings the caret back.
        f.Gui.Step(s => s.Type("d"), seconds: 0.0);
        Assert.True(CaretShown());
    }

    [Fact]
    public void Long_text_is_clipped_to_the_field_and_scrolled_so_the_caret_stays_inside()
    {
        var f = new Field(area: new RectF(100, 100, 200, 60));
        f.Focus();
        var longText = string.Concat(Enumerable.Repeat("很长的文本 long text ", 8));
        f.Gui.Step(s => s.Type(longText));
        Assert.Equal(longText, f.Text);

        // The text area is the field less its padding; both the clip and the caret are measured
        // against it.
        var inner = GuiSkin.Default.TextField.Padding.Shrink(new RectF(100, 100, 200, 60));
        var commands = f.Gui.Commands.ToList();
        var runStart = commands.FindIndex(c => c.Text == longText);
        // The last clip pushed before the text's first glyph is the one that cuts the text.
        var clip = commands.Take(runStart).Last(c => c.Kind == DrawKind.PushClip);
        Assert.Equal(inner, clip.Bounds);
        var caret = Assert.Single(f.Gui.Tagged("Gui.Caret"));
        Assert.InRange(caret.Bounds.X, inner.X, inner.XMax);
        Assert.InRange(caret.Bounds.XMax, inner.X, inner.XMax);
        // The last glyph ends at the caret; the text's start has scrolled out to the left.
        Assert.True(f.Gui.Run(longText)[0].Bounds.X < inner.X);

        // Home moves the caret to the start, and the text must scroll back with it to keep it in
        // view.
        f.Gui.Step(s => s.Press(Key.Home));
        caret = Assert.Single(f.Gui.Tagged("Gui.Caret"));
        Assert.InRange(caret.Bounds.X, inner.X, inner.X + 2);
    }

    [Fact]
    public void Text_set_by_the_caller_replaces_the_edited_text_and_the_caret_follows()
    {
        var f = new Field();
        f.Focus();
        f.Gui.Step(s => s.Type("123456"));
        // The caret stood after six characters that are now gone; it must move into the new, empty
        // text before "7" is inserted.
        f.Text = "";
        f.Gui.Step(s => s.Type("7"));
        Assert.Equal("7", f.Text);
    }

    [Fact]
    public void Copy_puts_the_field_text_on_the_clipboard()
    {
        var f = new Field("账号");
        f.Focus();
        // Nothing was selected, so Copy takes the whole text.
        f.Gui.Step(s => s.Press(Key.Copy));
        Assert.Equal("账号", f.Gui.Input.Clipboard);
    }

    [Fact]
    public void A_field_scrolled_out_of_view_keeps_its_focus_and_text_but_draws_nothing()
    {
        var pos = new Vector2(0, 0);
        var text = "";
        var gui = new GuiHarness(() =>
        {
            pos = Gui.BeginScrollView(new RectF(0, 0, 600, 300), pos, new RectF(0, 0, 600, 1000));
            text = Gui.TextField(Area, text);
            Gui.EndScrollView();
        });
        gui.Click(110, 140);
        // The field now lies at y -600 to -520, above the view. It must still be called each frame
        // to receive the typing, even though it draws nothing.
        pos = new Vector2(0, 700);
        gui.Step(s => s.Type("远"));
        Assert.Equal("远", text);
        Assert.Empty(gui.Tagged("Gui.TextField"));
    }
}
