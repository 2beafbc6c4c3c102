/*
 * Checks where the layout puts rectangles: anchors, offsets, pivots and scale, the canvas scaler,
 * vertical stacking, and content fitted to its text. Each test builds objects under a UiWorld
 * canvas, then steps a frame or asks for a rebuild before it reads any rectangle, because
 * positions are results of the layout pass. Inputs use y running up from the bottom left, while
 * ui.Down reports the result with y running down from the top.
 */
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Worked example for the second stretched row: the width is 1080 - 40 - 40 = 1000, the height
    /// 2340 - 100 - 90 = 2150, and the top is 90 because offsetMax is measured from the upper
    /// anchor. The last two rows show that scale shrinks a rectangle about its pivot: with the
    /// pivot at the top left, 200 x 100 at 0.5 stays in the corner as 100 x 50.
    /// </summary>
    public static TheoryData<int, float[], float[], float[], float[], float[], float, float[]> Rects => new()
    {
        // screen height, anchorMin, anchorMax, offsetMin, offsetMax, pivot, scale -> expected x, y(from top), w, h
        { 1920, [0.5f, 0], [0.5f, 0], [-450, 186], [450, 214], [0.5f, 0.5f], 1, [90, 1706, 900, 28] },
        { 2340, [0.5f, 0], [0.5f, 0], [-450, 186], [450, 214], [0.5f, 0.5f], 1, [90, 2126, 900, 28] },
        { 1920, [0, 0], [1, 1], [40, 100], [-40, -90], [0.5f, 0.5f], 1, [40, 90, 1000, 1730] },
        { 2340, [0, 0], [1, 1], [40, 100], [-40, -90], [0.5f, 0.5f], 1, [40, 90, 1000, 2150] },
        { 2340, [1, 1], [1, 1], [-116, -116], [-20, -20], [1, 1], 1, [964, 20, 96, 96] },
        { 1920, [0.5f, 0.5f], [0.5f, 0.5f], [-210, -210], [210, 210], [0.5f, 0.5f], 0.5f, [435, 855, 210, 210] },
        { 1920, [0, 1], [0, 1], [0, -100], [200, 0], [0, 1], 0.5f, [0, 0, 100, 50] },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Anchors_offsets_pivot_and_scale_place_the_rectangle(int height, float[] aMin, float[] aMax,
        float[] oMin, float[] oMax, float[] pivot, float scale, float[] expected)
    {
        var ui = new UiWorld(1080, height);
        var canvas = ui.Canvas();
        var o = canvas.AddChild("o", V(aMin), V(aMax), V(oMin), V(oMax), V(pivot));
        o.Rect.Scale = scale;
        ui.Step();
        Assert.Equal(new RectF(expected[0], expected[1], expected[2], expected[3]), ui.Down(o));
    }

    [Fact]
    public void Children_resolve_inside_their_parent_and_inherit_its_scale()
    {
        var ui = new UiWorld();
        var canvas = ui.Canvas();
        var panel = UiWorld.Box(canvas, "Panel", 540, 960, 800, 400);
        panel.Rect.Scale = 0.5f;
        var corner = panel.AddChild("Corner", Vector2.One, Vector2.One, new Vector2(-100, -100), Vector2.Zero, Vector2.One);
        ui.Step();
        // Panel: 400 x 200 around the centre; its child keeps 100 reference pixels = 50 screen pixels.
        Assert.Equal(new RectF(340, 860, 400, 200), ui.Down(panel));
        // The parent's right edge is 340 + 400 = 740, so a 50 pixel child pinned to the top right
        // corner starts at 690.
        Assert.Equal(new RectF(690, 860, 50, 50), ui.Down(corner));
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1080, 1800, 1f, 0.9375f)]
    [InlineData(1080, 1800, 0f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void The_canvas_scaler_blends_width_and_height_in_log_space(int w, int h, float match, float expected)
    {
        var ui = new UiWorld(w, h);
        var canvas = ui.Canvas(match: match);
        var square = UiWorld.Box(canvas, "Square", 0, 0, 200, 200);
        ui.Step();
        // The factor is two to the power of the blended logarithms of width / 1080 and height /
        // 1920. For 2160 x 1920 at match 0.5 these are 1 and 0, which gives 2^0.5 = 1.414, where a
        // plain average of the ratios would give 1.5.
        Assert.Equal(expected, canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
        Assert.Equal(200 * expected, square.Rect.WorldRect.Width, 3);
    }

    [Fact]
    public void A_vertical_layout_stacks_active_children_with_padding_spacing_and_alignment()
    {
        var ui = new UiWorld();
        var canvas = ui.Canvas();
        var list = UiWorld.Box(canvas, "List", 540, 960, 600, 1000);
        var vl = list.AddComponent<VerticalLayout>();
        vl.PaddingTop = 10; vl.PaddingLeft = 20; vl.PaddingRight = 30; vl.Spacing = 5;
        var a = UiWorld.Box(list, "A", 0, 0, 100, 50);
        var hidden = UiWorld.Box(list, "Hidden", 0, 0, 100, 999);
        hidden.SetActive(false);
        var b = UiWorld.Box(list, "B", 0, 0, 100, 70);
        ui.Step();
        var top = ui.Down(list).Y;
        // The list's left edge is 540 - 300 = 240, plus 20 of padding is 260, and the width left
        // is 600 - 20 - 30 = 550.
        Assert.Equal(new RectF(260, top + 10, 550, 50), ui.Down(a));
        // B starts at 10 + 50 + 5 = 65, so the inactive child takes up neither its 999 pixels nor
        // a second spacing.
        Assert.Equal(new RectF(260, top + 65, 550, 70), ui.Down(b));

        vl.ControlChildWidth = false;
        vl.ChildAlignment = UiAlignment.Bottom;
        ui.Step();
        var bottom = ui.Down(list).YMax;
        // With its own width of 100 kept, B is centred in the 550 pixels between the paddings,
        // (550 - 100) / 2 = 225 in, and the stack now ends at the list's bottom edge.
        Assert.Equal(new RectF(260 + 225, bottom - 70, 100, 70), ui.Down(b));
        Assert.Equal(bottom - 70 - 5 - 50, ui.Down(a).Y);
    }

    [Fact]
    public void A_content_size_fitter_grows_the_content_with_its_text_and_rebuilds_on_request()
    {
        var ui = new UiWorld();
        var canvas = ui.Canvas();
        // The pivot at the top edge makes the fitter grow the content downwards, so its top stays
        // at 100 whatever the text's length.
        var content = canvas.AddChild("Content", new Vector2(0, 1), Vector2.One, new Vector2(100, -200), new Vector2(-100, -100), new Vector2(0.5f, 1));
        var vl = content.AddComponent<VerticalLayout>();
        // Takes each child's height from what its content wants, so Body follows its text instead
        // of its own 10 pixels.
        vl.ControlChildHeight = true;
        vl.PaddingTop = vl.PaddingBottom = 20;
        content.AddComponent<ContentSizeFitter>();
        var picture = UiWorld.Box(content, "Img", 0, 0, 100, 300);
        var body = UiWorld.Box(content, "Body", 0, 0, 100, 10);
        var text = body.AddComponent<UiText>();
        text.FontSize = 34;
        text.LineSpacing = 1.4f;
        text.Text = "公告";
        ui.Step();
        var oneLine = ui.Down(content);
        Assert.Equal(100f, oneLine.Y);

        text.Text = string.Concat(Enumerable.Repeat("这是一段很长的公告正文，", 40));
        // Runs the layout at once, without a frame, so the new sizes can be read straight after
        // the text has changed.
        UiSystem.RebuildLayout(content);
        var grown = ui.Down(content);
        var lines = text.LastLayout!.Lines.Count;
        Assert.True(lines > 10, $"{lines} lines");
        Assert.Equal(100f, grown.Y);
        // The 40 is top and bottom padding, the 300 the picture's own height, and the rest is the
        // text's.
        Assert.Equal(40 + 300 + text.LastLayout.Height, grown.Height, 2);
        Assert.Equal(grown.YMax - 20, ui.Down(body).YMax, 2);
        Assert.Equal(880f, ui.Down(picture).Width);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1620, 2880)]
    public void A_text_measured_before_the_layout_wants_the_height_a_fitter_gives_it(int width, int height)
    {
        var ui = new UiWorld(width, height);
        var canvas = ui.Canvas();
        var scale = width / 1080f;
        var box = canvas.AddChild("Box", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-370, -100), new Vector2(370, 0), new Vector2(0.5f, 1));
        box.AddComponent<ContentSizeFitter>();
        var text = box.AddComponent<UiText>();
        text.FontSize = 36;
        text.LineSpacing = 1.3f;
        text.Text = string.Concat(Enumerable.Repeat("服务器正在维护中，请稍后再试。", 9));

        // Called before any frame has laid the box out. The width of 740 and the result are in
        // reference units, and the scale is passed so that the measurement can match the text as
        // laid out at that screen size.
        var measured = text.MeasureHeight(740, scale);
        ui.Step();

        Assert.True(measured > 5 * 36, $"{measured} is several lines");
        Assert.Equal(measured * scale, ui.Down(box).Height, 1);
    }

    private static Vector2 V(float[] a) => new(a[0], a[1]);
}
