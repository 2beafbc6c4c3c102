/*
 * Checks the GUI pass as a whole: when controls may be called, how the draw list is started and
 * shared with the canvas stage, how text height is measured, and what happens when a hook throws.
 * The bodies given to GuiHarness run inside the pass, so values they compute are passed out
 * through captured locals and read after a Step. A throwing hook must not end the Step or leave
 * state behind for later hooks or frames.
 */
using Stormkins.Engine;
using Stormkins.Engine.Gui;
using Stormkins.Engine.Rendering;

namespace Engine.Tests.GuiControls;

public class GuiPassTests
{
    [Fact]
    public void Controls_outside_the_gui_pass_are_refused()
    {
        // The harness installs the GUI, but without a Step no pass is running when Button is
        // called.
        _ = new GuiHarness(() => { });
        Assert.Throws<InvalidOperationException>(() => Gui.Button(new RectF(0, 0, 10, 10), "x"));
    }

    [Fact]
    public void Each_pass_starts_a_fresh_draw_list_when_no_canvas_stage_does()
    {
        var gui = new GuiHarness(() => Gui.Label(new RectF(0, 0, 300, 40), "状态"));
        gui.Step();
        // Commands that piled up over frames would make the later count three times this one.
        var count = gui.Commands.Count;
        gui.Step();
        gui.Step();
        Assert.Equal(count, gui.Commands.Count);
    }

    [Fact]
    public void Gui_drawing_follows_what_the_canvas_stage_drew()
    {
        var gui = new GuiHarness(() => Gui.Label(new RectF(0, 0, 300, 40), "上层"));
        gui.World.DrawStage = () =>
        {
            // With a draw stage set, the stage clears the list itself. If the GUI pass cleared it
            // again, the canvas rectangle at index 0 would be lost.
            gui.World.Draw.Clear();
            gui.World.Draw.FillRect(new RectF(0, 0, 10, 10), Color.Black, tag: "canvas");
        };
        gui.Step();
        Assert.Equal("canvas", gui.Commands[0].Tag);
        Assert.Equal("上层", gui.Commands[1].Text);
    }

    [Fact]
    public void A_hook_that_fails_inside_a_scroll_view_leaves_the_clips_balanced_and_the_next_pass_works()
    {
        var fail = true;
        var clicked = 0;
        var gui = new GuiHarness(() =>
        {
            Gui.BeginScrollView(new RectF(0, 0, 500, 500), default, new RectF(0, 0, 500, 2000));
            if (fail) throw new InvalidOperationException("bridge call failed");
            if (Gui.Button(new RectF(0, 0, 200, 100), "重试")) clicked++;
            Gui.EndScrollView();
        });
        gui.Step();
        var kinds = gui.Commands.Select(c => c.Kind).ToList();
        // The throw skips EndScrollView, so the matching PopClip has to come from the clean-up
        // after the hook.
        Assert.Equal(kinds.Count(k => k == DrawKind.PushClip), kinds.Count(k => k == DrawKind.PopClip));
        fail = false;
        gui.Click(50, 50);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Text_height_counts_wrapped_lines_and_the_padding()
    {
        float one = 0, wrapped = 0, padded = 0;
        var style = new GuiStyle { FontSize = 30, WordWrap = true };
        var gui = new GuiHarness(() =>
        {
            one = Gui.TextHeight("状态", 1000, style);
            wrapped = Gui.TextHeight(string.Join(" ", Enumerable.Repeat("状态良好", 40)), 300, style);
            // The symmetric padding adds 7 px above and 7 px below, which gives the 14 checked
            // further down.
            padded = Gui.TextHeight("状态", 1000, new GuiStyle(style) { Padding = GuiPadding.Symmetric(0, 7) });
        });
        gui.Step();
        Assert.Equal(GuiHarness.Font.LineHeight(30), one, 0.01);
        Assert.True(wrapped >= 10 * one, $"40 words in 300 px took {wrapped} px");
        Assert.Equal(one + 14, padded, 0.01);
    }

    [Fact]
    public void A_hook_that_fails_inside_a_scroll_view_does_not_clip_or_shift_the_next_hook()
    {
        var gui = new GuiHarness(() =>
        {
            Gui.BeginScrollView(new RectF(0, 0, 100, 100), new System.Numerics.Vector2(0, 50), new RectF(0, 0, 100, 2000));
            throw new InvalidOperationException("bridge call failed");
        });
        var clicked = 0;
        // This hook runs in the same pass after the failing one. A leftover scroll of 50 would
        // draw its button at y 250 instead of 300, and a leftover 100 x 100 clip would hide it.
        new Stormkins.Engine.Objects.SceneObject(gui.World, "after").AddComponent<SecondHook>().Body = () =>
        {
            if (Gui.Button(new RectF(300, 300, 200, 100), "下一个")) clicked++;
        };
        gui.Click(400, 350);
        Assert.Equal(1, clicked);
        Assert.Equal(new RectF(300, 300, 200, 100), gui.Tagged("Gui.Button").First().Bounds);
    }

    private sealed class SecondHook : Stormkins.Engine.Objects.Component
    {
        public Action? Body;
        protected internal override void OnGui() => Body?.Invoke();
    }
}
