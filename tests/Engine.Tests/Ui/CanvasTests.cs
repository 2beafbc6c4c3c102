/*
 * Checks which canvases reach the draw list and in what order, how a camera sets the clear colour,
 * and when one canvas hides or covers another. Each test builds canvases in a UiWorld, steps it
 * and then reads the draw commands or asks IsCovered. Hiding and covering follow different rules:
 * hiding skips drawing and needs an opaque full-size image, while covering needs only some content
 * above.
 */
using Stormkins.Engine;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

public class CanvasTests
{
    [Fact]
    public void Canvases_draw_by_layer_then_order_then_tree_and_only_while_active()
    {
        var ui = new UiWorld();
        var made = new[] { ("Notice", "UI", 10000), ("Loading", "Default", 0), ("Late", "Default", 0), ("Hud", "Default", 5), ("Off", "UI", 20000) };
        foreach (var (name, layer, order) in made)
        {
            var c = ui.Canvas(name, layer: layer, order: order);
            UiWorld.Box(c, "Panel", 540, 960, 100, 100).AddComponent<UiImage>();
        }
        ui.World.FindRoot("Off")!.SetActive(false);
        var hidden = ui.World.FindRoot("Hud")!.Find("Panel")!;
        hidden.SetActive(false);
        ui.Step();
        // Layer Default comes before UI whatever the order number. Loading and Late tie at 0, so
        // the tree decides. Hud has an inactive panel and Off is an inactive canvas, so neither
        // shows.
        Assert.Equal(["Loading/Panel", "Late/Panel", "Notice/Panel"], ui.Draw.Commands.Select(c => c.Tag));

        hidden.SetActive(true);
        hidden.GetComponent<UiImage>()!.Enabled = false;
        ui.Step();
        // The panel is active again but its image is disabled, which draws nothing either, so the
        // count stays 3.
        Assert.Equal(3, ui.Draw.Commands.Count);
    }

    [Fact]
    public void The_first_camera_clears_the_screen_with_its_background()
    {
        var ui = new UiWorld();
        var before = ui.Draw.ClearColor;
        ui.Step();
        // Without a camera a frame leaves the clear colour as it was.
        Assert.Equal(before, ui.Draw.ClearColor);
        var cam = new Stormkins.Engine.Objects.SceneObject(ui.World, "Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#141a33");
        ui.Step();
        Assert.Equal(cam.BackgroundColor, ui.Draw.ClearColor);
        Assert.Contains(cam, ui.World.FindAll<Camera>());
    }

    [Fact]
    public void A_canvas_hidden_by_an_opaque_screen_above_it_is_not_drawn_until_that_screen_lets_it_show()
    {
        var ui = new UiWorld();
        var below = ui.Canvas("Below");
        var label = UiWorld.Box(below, "Label", 540, 960, 400, 100);
        label.AddComponent<UiImage>();
        var above = ui.Canvas("Above", order: 100);
        // Anchors from zero to one with no offsets make the sky fill its canvas, which it must do
        // to hide what lies below.
        var sky = above.AddChild("Sky", System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, default, default).AddComponent<UiImage>();
        sky.Color = Color.FromHex("#141a33");
        // Both ends of the gradient are opaque, so the image as a whole counts as opaque.
        sky.BottomColor = Color.FromHex("#26315c");
        ui.Step();
        Assert.Empty(ui.CommandsOf(label));
        Assert.Single(ui.CommandsOf(sky.Owner));

        // A see-through sky, a fading group, rounded corners or a smaller rectangle all let it show.
        var cases = new Action<bool>[]
        {
            on => sky.Color = on ? sky.Color.WithAlpha(0.9f) : sky.Color.WithAlpha(1f),
            on => (above.GetComponent<CanvasGroup>() ?? above.AddComponent<CanvasGroup>()).Alpha = on ? 0.5f : 1f,
            on => sky.CornerRadius = on ? 24 : 0,
            on => sky.Owner.Rect.OffsetMax = on ? new System.Numerics.Vector2(0, -10) : default,
        };
        foreach (var change in cases)
        {
            change(true);
            ui.Step();
            Assert.Single(ui.CommandsOf(label));
            // Each change is undone before the next, so every case is tested alone, and the empty
            // list afterwards shows that the canvas is hidden again.
            change(false);
            ui.Step();
            Assert.Empty(ui.CommandsOf(label));
        }
    }

    [Theory]
    [InlineData("nothing over it", null, false)]
    [InlineData("a screen over it", "card", true)]
    [InlineData("an empty canvas kept for later screens", "empty", false)]
    [InlineData("that canvas after its last screen was closed", "closed", false)]
    [InlineData("an empty canvas above the GUI", "empty-above-gui", false)]
    [InlineData("a screen above the GUI", "card-above-gui", true)]
    public void A_canvas_is_covered_only_by_a_canvas_above_it_with_something_on_it(string _, string? above, bool covered)
    {
        var ui = new UiWorld();
        var game = ui.Canvas("Game").GetComponent<Canvas>()!;
        if (above is not null)
        {
            var overlay = ui.Canvas("Overlay", layer: "UI");
            // The case name steers the setup: its ending chooses the side of the GUI, and its
            // beginning decides whether a card is added.
            overlay.GetComponent<Canvas>()!.AboveGui = above.EndsWith("above-gui", StringComparison.Ordinal);
            if (!above.StartsWith("empty", StringComparison.Ordinal))
            {
                var card = UiWorld.Box(overlay, "Card", 540, 960, 600, 400);
                card.AddComponent<UiImage>();
                // The card is gone before the step, so the canvas has to count as empty again.
                if (above == "closed") Stormkins.Engine.Objects.SceneObject.Destroy(card);
            }
        }
        ui.Step();
        // The card is only 600 by 400 and still covers the game, so size and opacity do not matter
        // here.
        Assert.Equal(covered, ui.Ui.IsCovered(game));
    }
}
