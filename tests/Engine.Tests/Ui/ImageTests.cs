/*
 * Checks the draw commands that images produce: filled parts, pictures, rounded corners, borders,
 * gradients and shadows. Boxes are placed in reference pixels from the lower left, while the
 * expected bounds are y-down screen pixels, so each expected y is counted from the top of the
 * screen.
 */
using Stormkins.Engine;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

public class ImageTests
{
    [Theory]
    // method, fill, picture?, expected x, y, w, h (y-down) of the drawn part; the bar is 900 x 28 at (90, 1706)
    [InlineData(FillMethod.Horizontal, 0.4f, false, 90, 1706, 360, 28)]
    [InlineData(FillMethod.Horizontal, 1.5f, false, 90, 1706, 900, 28)]
    [InlineData(FillMethod.Vertical, 0.25f, false, 90, 1727, 900, 7)]
    [InlineData(FillMethod.None, 0.3f, false, 90, 1706, 900, 28)]
    [InlineData(FillMethod.Horizontal, 0.4f, true, 90, 1706, 360, 28)]
    public void Fill_amount_draws_the_filled_part(FillMethod method, float fill, bool picture, float x, float y, float w, float h)
    {
        var ui = new UiWorld();
        var bar = UiWorld.Box(ui.Canvas(), "HealthFill", 540, 200, 900, 28);
        var img = bar.AddComponent<UiImage>();
        img.FillMethod = method;
        img.FillAmount = fill;
        img.CornerRadius = 24;
        if (picture) img.Picture = new Texture(100, 10);
        ui.Step();
        var cmd = Assert.Single(ui.CommandsOf(bar));
        // The bar's top is 1920 - 200 - 14 = 1706. A vertical fill grows from the bottom: 0.25 x
        // 28 = 7 high, starting at 1706 + 21 = 1727. A fill of 1.5 is held to the full width.
        Assert.Equal(new RectF(x, y, w, h), cmd.Bounds);
        // The radius of 24 is capped at half the drawn height, so it is 14 for the full bar and
        // 3.5 for the 7-high part.
        Assert.Equal(MathF.Min(14, h / 2), cmd.CornerRadius);
        // The picture is cropped, not squeezed: 360 of 900 pixels shows the first 40 of its 100
        // columns.
        if (picture) Assert.Equal(new RectF(0, 0, 100 * w / 900, 10), cmd.Source);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_raw_image_without_texture_draws_nothing()
    {
        var ui = new UiWorld();
        var canvas = ui.Canvas();
        var bar = UiWorld.Box(canvas, "Bar", 540, 200, 900, 28);
        var img = bar.AddComponent<UiImage>();
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0;
        var raw = UiWorld.Box(canvas, "Img", 540, 900, 400, 200).AddComponent<RawImage>();
        ui.Step();
        Assert.Empty(ui.Draw.Commands);

        raw.Texture = new Texture(200, 100);
        raw.PreserveAspect = true;
        raw.Owner.Rect.SizeDelta = new(400, 400);
        ui.Step();
        // The 2:1 texture fits a 400 x 400 box at 400 x 200. The box starts at y = 820, and
        // centring leaves 100 above the picture, hence 920.
        Assert.Equal(new RectF(340, 920, 400, 200), Assert.Single(ui.Draw.Commands).Bounds);
    }

    [Fact]
    public void Corners_borders_gradients_and_shadows_scale_with_the_canvas()
    {
        // Half the 1080 x 1920 reference size, so each length is halved: 860 x 520 becomes 430 x
        // 260, the radius 24 becomes 12 and the border 2 becomes 1.
        var ui = new UiWorld(540, 960);
        var panel = UiWorld.Box(ui.Canvas(), "Panel", 540, 960, 860, 520);
        var img = panel.AddComponent<UiImage>();
        img.Color = Color.FromHex("#26315c");
        img.BottomColor = Color.FromHex("#141a33");
        img.CornerRadius = 24;
        img.BorderWidth = 2;
        img.BorderColor = Color.FromHex("#3a4780");
        img.ShadowColor = new Color(0, 0, 0, 0.5f);
        ui.Step();
        var cmds = ui.CommandsOf(panel).ToList();
        var main = cmds[^1];
        Assert.Equal(new RectF(55, 350, 430, 260), main.Bounds);
        Assert.Equal(12, main.CornerRadius);
        Assert.Equal(1, main.BorderWidth);
        Assert.Equal(img.BottomColor, main.BottomColor);
        // The shadow comes first, below and wider than the panel: one shape whose edge fades out smoothly
        // (stepped layers show as bands).
        var shadow = Assert.Single(cmds[..^1]);
        // A shadow centred on the panel would start half the extra height above it; starting lower
        // than that means it is shifted down.
        Assert.True(shadow.Bounds.Width > main.Bounds.Width && shadow.Bounds.Y > main.Bounds.Y - (shadow.Bounds.Height - main.Bounds.Height) / 2);
        Assert.True(shadow.Softness > 0 && shadow.Color.A <= 0.5f);
    }
}
