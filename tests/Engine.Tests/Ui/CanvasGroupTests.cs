/*
 * Checks the opacity that reaches the draw commands when canvas groups are nested and when an
 * object fades in. Scenes are built in a headless UI world and read back by object after stepping
 * frames of 1/60 s.
 */
using Stormkins.Engine;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

public class CanvasGroupTests
{
    [Fact]
    public void Group_alphas_multiply_down_the_tree_and_a_fade_in_brings_them_to_one()
    {
        var ui = new UiWorld();
        var canvas = ui.Canvas();
        var outer = UiWorld.Box(canvas, "Outer", 540, 960, 400, 400);
        outer.AddComponent<UiImage>().Color = new Color(1, 0, 0, 0.8f);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiWorld.Box(outer, "Inner", 200, 200, 100, 100);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = inner.AddComponent<UiText>();
        label.Text = "风";
        var sibling = UiWorld.Box(canvas, "Sibling", 100, 100, 50, 50);
        sibling.AddComponent<UiImage>();
        ui.Step();

        // The image's own alpha times its group: 0.8 x 0.5 = 0.4. The inner label passes through
        // both groups, 0.5 x 0.5 = 0.25, and the sibling outside them stays at 1.
        Assert.Equal(0.4f, Assert.Single(ui.CommandsOf(outer)).Color.A, 3);
        Assert.Equal(0.25f, Assert.Single(ui.CommandsOf(inner)).Color.A, 3);
        Assert.Equal(1f, Assert.Single(ui.CommandsOf(sibling)).Color.A, 3);

        var screen = UiWorld.Box(canvas, "Screen", 540, 960, 200, 200);
        screen.AddComponent<UiImage>();
        screen.AddComponent<FadeIn>().Duration = 0.5f;
        ui.Step();
        var first = Assert.Single(ui.CommandsOf(screen)).Color.A;
        // The fade lasts 0.5 s, or 30 frames. Twelve more frames are 0.2 s, somewhere in the
        // middle, and the 30 after that carry it past the end.
        ui.Step(12);
        var middle = Assert.Single(ui.CommandsOf(screen)).Color.A;
        ui.Step(30);
        Assert.InRange(first, 0f, 0.05f);
        Assert.InRange(middle, 0.2f, 0.8f);
        Assert.Equal(1f, Assert.Single(ui.CommandsOf(screen)).Color.A, 3);

        // Shown again, it fades in again rather than popping up.
        screen.SetActive(false);
        ui.Step();
        screen.SetActive(true);
        ui.Step();
        Assert.InRange(Assert.Single(ui.CommandsOf(screen)).Color.A, 0f, 0.05f);
    }
}
