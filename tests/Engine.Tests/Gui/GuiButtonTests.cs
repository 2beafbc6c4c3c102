/*
 * Checks the immediate-mode button: when it reports a click, which of two overlapping buttons gets
 * the press, and what it draws. Each test passes its GUI calls to a GuiHarness as the body, which
 * runs once in each frame, and then plays pointer frames against it. A click needs a press and a
 * release on the button without a long drag between them.
 */
using Stormkins.Engine;
using Stormkins.Engine.Gui;

namespace Engine.Tests.GuiControls;

public class GuiButtonTests
{
    /// <summary>
    /// Covers x 100 to 400 and y 100 to 200. The drag to y 190 therefore never leaves the button;
    /// its 40 px of movement alone cancels the click, while a wobble of 10 by 8 px does not.
    /// </summary>
    private static readonly RectF Area = new(100, 100, 300, 100);

    /// <summary>Pointer frames "x,y,down|up" and the frames (by index) on which the button reports a click.</summary>
    [Theory]
    [InlineData("press and release over it", "150,150,down 150,150,up 150,150,up", new[] { 1 })]
    [InlineData("a small wobble is still a tap", "150,150,down 160,158,down 160,158,up", new[] { 2 })]
    [InlineData("released outside", "150,150,down 600,150,down 600,150,up", new int[0])]
    [InlineData("dragged away and back", "150,150,down 150,190,down 150,150,down 150,150,up", new int[0])]
    [InlineData("pressed outside, released over it", "600,150,down 150,150,down 150,150,up", new int[0])]
    [InlineData("two clicks", "150,150,down 150,150,up 150,150,down 150,150,up", new[] { 1, 3 })]
    public void A_button_reports_a_click_on_the_release_frame_only(string _, string frames, int[] clickFrames)
    {
        var results = new List<bool>();
        var gui = new GuiHarness(() => results.Add(Gui.Button(Area, "确定")));
        foreach (var f in frames.Split(' '))
        {
            var p = f.Split(',');
            gui.Pointer(float.Parse(p[0]), float.Parse(p[1]), p[2] == "down");
        }
        // The body adds one result per frame, so an index in the list is a frame index.
        Assert.Equal(clickFrames, results.Select((r, i) => (r, i)).Where(t => t.r).Select(t => t.i));
    }

    [Fact]
    public void Of_overlapping_buttons_the_first_drawn_takes_the_press()
    {
        int first = 0, second = 0;
        var gui = new GuiHarness(() =>
        {
            if (Gui.Button(Area, "a")) first++;
            if (Gui.Button(Area with { X = 200 }, "b")) second++;
        });
        // The second button starts at x 200, so x 250 lies on both.
        gui.Click(250, 150);
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void A_button_draws_its_background_and_label_and_shows_the_pressed_look_while_held()
    {
        var gui = new GuiHarness(() => Gui.Button(Area, "登录"));
        gui.Step();
        var idle = Assert.Single(gui.Tagged("Gui.Button"), c => c.Texture is null);
        Assert.Equal(Area, idle.Bounds);
        Assert.Equal(GuiSkin.Default.Button.Background, idle.Color);
        // One command per glyph: the label has two characters.
        Assert.Equal(2, gui.Run("登录").Count);

        gui.Pointer(150, 150, true);
        var held = Assert.Single(gui.Tagged("Gui.Button"), c => c.Texture is null);
        Assert.Equal(GuiSkin.Default.Button.ActiveBackground, held.Color);
    }
}
