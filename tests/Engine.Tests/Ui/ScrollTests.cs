/*
 * Checks scrolling by drag, wheel, scroll bar and inertia, along with the clipping and clicks of
 * the rows inside. The Fixture builds the whole list and steps one frame, so every test starts
 * from a finished layout at the top. VerticalPosition is 1 at the top and 0 at the bottom, and the
 * 600 pixels of overflow lie between them. Tests queue input, step the frames it needs and then
 * read the position, the content's top edge and the clicked rows.
 */
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

public class ScrollTests
{
    /// <summary>A 600 x 400 masked viewport (top at y-down 760) over ten 100-high rows: 600 pixels of overflow.</summary>
    private sealed class Fixture
    {
        public readonly UiWorld Ui = new();
        public readonly SceneObject Viewport;
        public readonly SceneObject Content;
        public readonly ScrollView Scroll;
        public readonly Scrollbar Bar;
        public readonly List<SceneObject> Rows = new();
        public readonly List<string> Clicks = new();

        public Fixture(bool inertia = false)
        {
            var canvas = Ui.Canvas();
            Viewport = UiWorld.Box(canvas, "Mask", 540, 960, 600, 400);
            Viewport.AddComponent<UiImage>().Color = new Color(0, 0, 0, 0.3f);
            Viewport.AddComponent<Mask>();
            Scroll = Viewport.AddComponent<ScrollView>();
            // With inertia off the content stops where the pointer leaves it, which lets tests
            // compare exact positions after a drag.
            Scroll.Inertia = inertia;
            // Anchored to the viewport's top edge with its pivot there, so the fitted height
            // extends downwards and the first row is visible at the start.
            Content = Viewport.AddChild("Content", new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
            Content.AddComponent<VerticalLayout>();
            Content.AddComponent<ContentSizeFitter>();
            for (var i = 0; i < 10; i++)
            {
                var row = UiWorld.Box(Content, $"Row{i}", 0, 0, 600, 100);
                row.AddComponent<UiImage>();
                var b = row.AddComponent<Button>();
                var name = row.Name;
                b.OnClick.AddListener(() => Clicks.Add(name));
                Rows.Add(row);
            }
            // A strip 12 pixels wide along the viewport's right edge. As a child of the viewport
            // it works with that scroll view without being assigned to it.
            var barObj = Viewport.AddChild("Scrollbar", new Vector2(1, 0), Vector2.One, new Vector2(-12, 0), Vector2.Zero);
            Bar = barObj.AddComponent<Scrollbar>();
            Ui.Step();
        }

        public Vector2 Middle => Ui.Down(Viewport).Center;

        /// <summary>
        /// Presses at the start point, moves by dy in equal steps and releases, one action per
        /// frame, so it runs steps + 2 frames. A negative dy moves the pointer up and scrolls
        /// towards the end.
        /// </summary>
        public void Drag(Vector2 from, float dy, int steps = 5)
        {
            var steps_ = new List<Action<Stormkins.Engine.Input.InputState>> { s => { s.MovePointer(from); s.SetPointerDown(true); } };
            for (var i = 1; i <= steps; i++)
            {
                // Declared inside the loop so that each queued action keeps its own point; the
                // actions run only later, in Step.
                var p = from + new Vector2(0, dy * i / steps);
                steps_.Add(s => s.MovePointer(p));
            }
            steps_.Add(s => s.SetPointerDown(false));
            Ui.World.Input.Script(steps_.ToArray());
            Ui.Step(steps_.Count);
        }

        public float ContentTop => Ui.Down(Content).Y;
    }

    [Fact]
    public void The_content_grows_to_its_rows_and_starts_at_the_top()
    {
        var f = new Fixture();
        Assert.Equal(1000, f.Scroll.ContentHeight);
        Assert.Equal(600, f.Scroll.Overflow);
        Assert.Equal(1f, f.Scroll.VerticalPosition);
        Assert.Equal(760, f.ContentTop);
        // The handle's size is the visible share of the content, 400 / 1000.
        Assert.Equal(0.4f, f.Bar.Size, 4);
    }

    [Theory]
    [InlineData(-300f, 0.5f)]   // finger up 300 px: half way down
    [InlineData(-900f, 0f)]     // past the end: clamped at the bottom
    [InlineData(200f, 1f)]      // down at the top: stays
    public void Dragging_moves_the_content_with_the_pointer_and_clamps(float dy, float expected)
    {
        var f = new Fixture();
        f.Drag(f.Middle, dy);
        Assert.Equal(expected, f.Scroll.VerticalPosition, 3);
        // Halfway down, the content has moved up by 0.5 * 600 = 300, so its top is at 460.
        Assert.Equal(760 - (1 - expected) * 600, f.ContentTop, 1);
        Assert.Equal(expected, f.Bar.Value, 3);
        Assert.Empty(f.Clicks);
    }

    [Theory]
    [InlineData(-1f, 1, 0.8f)]
    [InlineData(-2f, 3, 0f)]
    [InlineData(1f, 1, 1f)]
    public void The_wheel_steps_the_view_under_the_pointer(float notches, int times, float expected)
    {
        var f = new Fixture();
        var s = new List<Action<Stormkins.Engine.Input.InputState>> { st => st.MovePointer(f.Middle) };
        // Each turn of the wheel gets its own frame. One notch moves 0.2 of the range, which is
        // 120 pixels here, so three turns of two notches ask for 720 and stop at the end.
        for (var i = 0; i < times; i++) s.Add(st => st.AddWheel(notches));
        f.Ui.World.Input.Script(s.ToArray());
        f.Ui.Step(s.Count);
        Assert.Equal(expected, f.Scroll.VerticalPosition, 3);

        // The wheel elsewhere leaves it alone.
        f.Ui.World.Input.Script(st => st.MovePointer(new Vector2(10, 10)), st => st.AddWheel(-1));
        f.Ui.Step(2);
        Assert.Equal(expected, f.Scroll.VerticalPosition, 3);
    }

    [Fact]
    public void A_tap_on_a_row_clicks_it_and_a_drag_starting_on_it_does_not()
    {
        var f = new Fixture();
        f.Ui.Click(f.Ui.Down(f.Rows[1]).Center);
        Assert.Equal(["Row1"], f.Clicks);
        f.Drag(f.Ui.Down(f.Rows[1]).Center, -150);
        Assert.Single(f.Clicks);
        // Row 0 scrolled half out of view: its hidden half is not hit, its visible half is.
        Assert.Null(f.Ui.Ui.HitTest(new Vector2(540, 740)));
        // After the 150 pixel drag the content's top is at 610. Row1 spans 710 to 810, so 740
        // falls in its hidden part above the viewport's edge at 760, while 820 falls in Row2.
        Assert.Equal(f.Rows[2], f.Ui.Ui.HitTest(new Vector2(540, 760 + 60)));
    }

    [Fact]
    public void The_scroll_bar_sets_and_follows_the_position_and_drags()
    {
        var f = new Fixture();
        f.Bar.Value = 0;
        f.Ui.Step();
        Assert.Equal(0f, f.Scroll.VerticalPosition);
        // At position 0 the content's bottom edge meets the viewport's bottom edge.
        Assert.Equal(f.Ui.Down(f.Viewport).YMax, f.Ui.Down(f.Content).YMax, 2);

        f.Scroll.VerticalPosition = 1;
        f.Ui.Step();
        var track = f.Ui.Down(f.Bar.Owner);
        var handle = f.Bar.HandleRect(track);
        // The handle is 0.4 * 400 = 160 high and sits at the top of the track when the position is
        // 1.
        Assert.Equal(new RectF(track.X, track.Y, 12, 160), handle);
        // Dragging the handle half its travel scrolls half way, and a button around it does not click.
        var closed = 0;
        f.Viewport.AddComponent<Button>().OnClick.AddListener(() => closed++);
        // The handle can travel 400 - 160 = 240, so moving it 120 pixels scrolls the content by
        // 300.
        f.Drag(handle.Center, (track.Height - handle.Height) / 2);
        Assert.Equal(0.5f, f.Scroll.VerticalPosition, 3);
        Assert.Equal(0, closed);
        // The scroll bar takes this tap itself: neither the button on the viewport around it nor a
        // row behind it may count a click.
        f.Ui.Click(f.Ui.Down(f.Bar.Owner).Center);
        // A tap on a row clicks the row, the nearest button.
        f.Ui.Click(f.Middle);
        Assert.Equal(0, closed);
        Assert.Single(f.Clicks);
    }

    [Fact]
    public void The_viewport_clips_its_children_in_the_draw_list_and_rows_out_of_view_are_not_drawn()
    {
        var f = new Fixture();
        var cmds = f.Ui.Draw.Commands.ToList();
        var push = cmds.FindIndex(c => c.Kind == DrawKind.PushClip);
        var pop = cmds.FindIndex(c => c.Kind == DrawKind.PopClip);
        // The clip is the viewport's own rectangle, in the same screen coordinates as the other
        // commands.
        Assert.Equal(f.Ui.Down(f.Viewport), cmds[push].Bounds);
        var inside = cmds.Skip(push + 1).Take(pop - push - 1).Select(c => c.Tag).ToList();
        Assert.Contains(f.Rows[0].Path, inside);
        // Row9 starts 900 pixels down the content, well past the 400 that show, so it gets no
        // command instead of a clipped one.
        Assert.DoesNotContain(f.Rows[9].Path, inside);
        // The viewport's own background is drawn before its clip is pushed; only its children fall
        // inside the clip.
        Assert.All(cmds.Take(push), c => Assert.Equal(f.Viewport.Path, c.Tag));
    }

    [Fact]
    public void With_inertia_a_flick_glides_on_after_release_and_stops()
    {
        var moving = new Fixture(inertia: true);
        moving.Drag(moving.Middle, -100, steps: 2);
        var atRelease = moving.Scroll.VerticalPosition;
        moving.Ui.Step(3);
        Assert.True(moving.Scroll.VerticalPosition < atRelease);
        // Ten seconds of frames at 60 per second give the glide time to end. The exact comparison
        // after ten more then shows that it has stopped and is not just slow.
        moving.Ui.Step(600);
        var settled = moving.Scroll.VerticalPosition;
        moving.Ui.Step(10);
        Assert.Equal(settled, moving.Scroll.VerticalPosition);

        // The same flick without inertia must not move at all after release, so the glide above
        // comes from that setting.
        var still = new Fixture(inertia: false);
        still.Drag(still.Middle, -100, steps: 2);
        var released = still.Scroll.VerticalPosition;
        still.Ui.Step(5);
        Assert.Equal(released, still.Scroll.VerticalPosition);
    }
}
