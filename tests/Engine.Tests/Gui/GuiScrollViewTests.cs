/*
 * Checks scroll views: clipping, clamping of the position, the wheel, the scroll bar and clicks on
 * scrolled content. The view keeps no position for its caller: BeginScrollView takes the position
 * and returns the new one, which the body must store and pass in again on the next frame. Tests
 * therefore scroll either by input or by setting the stored position between steps. Controls
 * inside the view are given in content coordinates and shown shifted up by the scroll position.
 */
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Gui;
using Stormkins.Engine.Rendering;

namespace Engine.Tests.GuiControls;

public class GuiScrollViewTests
{
    // A 400 x 300 view at (50, 100) over 1000 px of content: it scrolls 700 px down at most.
    private static readonly RectF Frame = new(50, 100, 400, 300);
    /// <summary>
    /// It shares its origin with Frame, so at position zero content and screen coordinates are the
    /// same.
    /// </summary>
    private static readonly RectF Content = new(50, 100, 400, 1000);

    private sealed class View
    {
        public Vector2 Position;
        public readonly List<Vector2> Returned = new();
        public bool Clicked;
        public readonly GuiHarness Gui;

        /// <summary>
        /// The body feeds Position back in each frame, so a test can set it and see the result
        /// after the next Step. Returned keeps the value from each frame.
        /// </summary>
        public View()
        {
            Gui = new GuiHarness(() =>
            {
                Position = Stormkins.Engine.Gui.Gui.BeginScrollView(Frame, Position, Content);
                Returned.Add(Position);
                Stormkins.Engine.Gui.Gui.Label(new RectF(60, 110, 300, 40), "第一行");
                Stormkins.Engine.Gui.Gui.Label(new RectF(60, 900, 300, 40), "far down");
                Clicked |= Stormkins.Engine.Gui.Gui.Button(new RectF(60, 500, 200, 80), "深处");
                Stormkins.Engine.Gui.Gui.EndScrollView();
            });
        }
    }

    [Fact]
    public void Content_is_clipped_to_the_frame_and_drawn_where_the_scroll_position_puts_it()
    {
        var v = new View();
        v.Gui.Step();
        var commands = v.Gui.Commands.ToList();
        Assert.Equal(Frame, commands[0].Bounds);
        Assert.Equal(DrawKind.PushClip, commands[0].Kind);
        Assert.Equal(new[] { "第一行" }, v.Gui.World.Draw.Texts);
        var top = v.Gui.Run("第一行").Min(c => c.Bounds.Y);

        v.Position = new Vector2(0, 5);
        v.Gui.Step();
        Assert.Equal(top - 5, v.Gui.Run("第一行").Min(c => c.Bounds.Y));

        // At 700 the label at content y 900 shows at 200, inside the frame, and the first label
        // has moved above it and is not drawn.
        v.Position = new Vector2(0, 700);
        v.Gui.Step();
        Assert.Equal(new[] { "far down" }, v.Gui.World.Draw.Texts);
        var farTop = v.Gui.Run("far down").Min(c => c.Bounds.Y);
        Assert.InRange(farTop, Frame.Y, Frame.YMax);
        Assert.Equal(commands.Count(c => c.Kind == DrawKind.PushClip), commands.Count(c => c.Kind == DrawKind.PopClip));
    }

    [Fact]
    public void A_long_label_shows_its_later_lines_when_scrolled_past_its_own_rectangle()
    {
        // As the console's log pane: one label a quarter screen tall holding far more lines.
        var lines = Enumerable.Range(0, 40).Select(i => $"line {i}").ToList();
        var text = string.Join("\n", lines);
        // Scrolled by 600, the label's own rectangle lies at y -600 to -120, outside the view.
        // Skipping labels by their rectangle alone would lose the lines that overflow it into
        // view.
        var scroll = new Vector2(0, 600);
        var gui = new GuiHarness(() =>
        {
            scroll = Gui.BeginScrollView(new RectF(5, 0, 1075, 480), scroll, new RectF(5, 0, 1070, 2000));
            Gui.Label(new RectF(5, 0, 1065, 480), text, new GuiStyle { FontSize = 30, WordWrap = true });
            Gui.EndScrollView();
        });
        gui.Step();
        var run = gui.Run(text);
        // Glyphs are judged by their centre, since a line at the edge may be partly cut. Lines
        // wholly outside the view must not be drawn.
        Assert.All(run, c => Assert.InRange(c.Bounds.Y + c.Bounds.Height / 2, 0, 480));
        Assert.True(run.Count > 10);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-200f, 900f, 700f)]
    [InlineData(50f, -30f, 0f)]
    public void The_position_given_is_kept_inside_the_content(float x, float y, float expectedY)
    {
        // The content is as wide as the frame, so x is held at 0; y is held between 0 and 700.
        var v = new View { Position = new Vector2(x, y) };
        v.Gui.Step();
        Assert.Equal(new Vector2(0, expectedY), v.Returned[^1]);
    }

    [Theory]
    [InlineData(200f, 200f, -1f, 120f)]
    [InlineData(200f, 200f, -3f, 360f)]
    [InlineData(200f, 200f, -10f, 700f)]
    [InlineData(200f, 200f, 1f, 0f)]
    [InlineData(200f, 600f, -1f, 0f)]
    public void The_wheel_over_the_view_scrolls_it_from_the_next_frame(float px, float py, float wheel, float expectedY)
    {
        var v = new View();
        // One wheel unit moves 120 px, negative going down: -3 gives 360, while -10 would give
        // 1200 and stops at 700. A pointer at y 600 is below the frame, which ends at 400, and
        // scrolls nothing.
        v.Gui.Step(s => { s.MovePointer(new Vector2(px, py)); s.AddWheel(wheel); });
        v.Gui.Step();
        Assert.Equal(expectedY, v.Position.Y);
    }

    [Fact]
    public void Dragging_the_scroll_bar_thumb_moves_the_content_in_proportion()
    {
        var v = new View();
        v.Gui.Step();
        // The bar draws its track first and its thumb last.
        var thumb = v.Gui.Tagged("Gui.ScrollBar").Last().Bounds;
        var track = v.Gui.Tagged("Gui.ScrollBar").First().Bounds;
        // The thumb's top can move only this far, so half of it stands for half the scroll range,
        // about 350 of 700.
        var travel = track.Height - thumb.Height;
        var grab = new Vector2(thumb.Center.X, thumb.Y + 10);

        v.Gui.Pointer(grab.X, grab.Y, true);
        // Taking hold 10 px below the thumb's top must not make the content jump.
        Assert.Equal(0, v.Position.Y);
        v.Gui.Pointer(grab.X, grab.Y + travel / 2, true);
        Assert.InRange(v.Position.Y, 340, 360);
        v.Gui.Pointer(grab.X, grab.Y + travel * 3, true);
        Assert.Equal(700, v.Position.Y);
        // Letting go at the grab point brings the content back to the top.
        v.Gui.Pointer(grab.X, grab.Y, false);
        v.Gui.Pointer(grab.X, grab.Y - 200, false);
        Assert.InRange(v.Position.Y, 0, 1);
        Assert.False(v.Clicked);
    }

    [Fact]
    public void A_button_is_clicked_where_the_scroll_shows_it_and_not_where_it_would_be_unscrolled()
    {
        var v = new View();
        // y 540 is on the button's content rectangle, 500 to 580, but below the frame's end at
        // 400.
        v.Gui.Click(100, 540);
        Assert.False(v.Clicked, "the button at content y 500 lies below the frame while unscrolled");
        // A scroll of 300 shows the button at y 200 to 280, so the click at 240 hits it.
        v.Position = new Vector2(0, 300);
        v.Gui.Click(100, 240);
        Assert.True(v.Clicked);
    }

    [Fact]
    public void The_wheel_goes_to_the_innermost_view_under_the_pointer()
    {
        Vector2 outer = default, inner = default;
        var gui = new GuiHarness(() =>
        {
            outer = Gui.BeginScrollView(Frame, outer, Content);
            inner = Gui.BeginScrollView(new RectF(60, 110, 200, 100), inner, new RectF(0, 0, 200, 500));
            Gui.EndScrollView();
            Gui.EndScrollView();
        });
        gui.Step(s => { s.MovePointer(new Vector2(100, 150)); s.AddWheel(-1); });
        gui.Step();
        Assert.Equal((0f, 120f), (outer.Y, inner.Y));
        // This point is inside the outer frame but outside the inner one, so only the outer view
        // moves and the inner keeps its 120.
        gui.Step(s => { s.MovePointer(new Vector2(300, 350)); s.AddWheel(-1); });
        gui.Step();
        Assert.Equal((120f, 120f), (outer.Y, inner.Y));
    }
}
