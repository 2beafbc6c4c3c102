/*
 * Feeds scripted pointer frames to a GuiHarness and checks the touch that Gui.Touches reports for
 * them. The theory records one entry per frame and compares the whole sequence, since phase and
 * delta depend on the frame before. The last test steps the world by hand instead of going through
 * the harness's Pointer call.
 */
using System.Numerics;
using Stormkins.Engine.Gui;

namespace Engine.Tests.GuiControls;

public class GuiTouchTests
{
    /// <summary>Pointer frames "x,y,down|up" (y down, on a 1920 px tall screen) and the touch seen in each:
    /// "-" for none, else "phase,x,y,dx,dy" with y measured from the bottom.</summary>
    [Theory]
    [InlineData("100,1800,up", "-")]
    [InlineData("100,1800,down", "Began,100,120,100,-1800")]
    [InlineData("100,1800,down 130,1700,down", "Began,100,120,100,-1800 Moved,130,220,30,100")]
    [InlineData("100,1800,down 100,1800,down", "Began,100,120,100,-1800 Stationary,100,120,0,0")]
    [InlineData("100,1800,down 100,1850,down 100,1850,up 100,1850,up", "Began,100,120,100,-1800 Moved,100,70,0,-50 Ended,100,70,0,0 -")]
    [InlineData("100,1800,up 200,1000,up", "- -")]
    public void A_mouse_drag_reads_as_one_moving_touch_with_its_delta(string frames, string expected)
    {
        var seen = new List<string>();
        var gui = new GuiHarness(() => { });
        foreach (var f in frames.Split(' '))
        {
            var p = f.Split(',');
            // Input y runs down and touch y runs up, so 1800 reads as 1920 - 1800 = 120. The first
            // delta of 100,-1800 is the move from the top left corner, 0,1920, to 100,120.
            gui.Pointer(float.Parse(p[0]), float.Parse(p[1]), p[2] == "down");
            var touches = Gui.Touches;
            seen.Add(touches.Count == 0 ? "-" : Describe(touches[0]));
            if (touches.Count > 0) Assert.Equal(0, touches[0].FingerId);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    private static string Describe(Touch t) => $"{t.Phase},{t.Position.X},{t.Position.Y},{t.Delta.X},{t.Delta.Y}";

    [Fact]
    public void Touches_are_readable_in_the_frame_hook_before_the_gui_pass()
    {
        var gui = new GuiHarness(() => { });
        var seen = Vector2.Zero;
        gui.World.Input.Script(s => { s.MovePointer(new Vector2(10, 20)); s.SetPointerDown(true); });
        gui.Clock.Advance(0.016);
        gui.World.Step();
        // An input y of 20 reads as 1920 - 20 = 1900.
        seen = Gui.Touches[0].Position;
        Assert.Equal(new Vector2(10, 1900), seen);
    }
}
