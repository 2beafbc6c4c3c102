/*
 * Checks alpha fades on a UI image, run frame by frame through a UiWorld so that no real time is
 * involved. One test samples alpha after each step until the completion callback fires. The other
 * starts overlapping fades and then destroys the image, watching the tween handles and the shared
 * active count.
 */
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tweening;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

public class FadeTests
{
    [Fact]
    public void FadeTo_moves_alpha_to_the_target_over_game_time_and_keeps_the_colour()
    {
        var ui = new UiWorld();
        var icon = UiWorld.Box(ui.Canvas(), "Icon", 540, 960, 420, 420).AddComponent<UiImage>();
        icon.Color = Color.White.WithAlpha(0.5f);
        var done = false;
        icon.FadeTo(1, 1).OnComplete(() => done = true);
        var seen = new List<float>();
        // The cap of 100 frames turns a fade that never completes into a failed range check
        // instead of an endless loop.
        while (!done && seen.Count < 100)
        {
            ui.Step();
            seen.Add(icon.Color.A);
        }
        // One second at 60 frames per second, give or take the rounding of the frame times.
        Assert.InRange(seen.Count, 59, 62);
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.InRange(seen[0], 0.5f, 0.6f);
        Assert.Equal(Color.White, icon.Color);
        // The drawn image carries the faded colour.
        icon.FadeTo(0, 0.5f);
        // 16 of about 30 frames leaves the fade part way, so alpha is neither at its start nor at
        // zero.
        ui.Step(16);
        Assert.Equal(icon.Color, Assert.Single(ui.Draw.Commands).Color);
        Assert.InRange(icon.Color.A, 0.01f, 0.5f);
    }

    [Fact]
    public void A_new_fade_replaces_the_running_one_and_a_destroyed_image_stops_fading()
    {
        var ui = new UiWorld();
        var img = UiWorld.Box(ui.Canvas(), "Img", 0, 0, 10, 10).AddComponent<UiImage>();
        var first = img.FadeTo(0, 1);
        img.FadeTo(1, 1);
        Assert.False(first.IsActive);
        img.Color = img.Color.WithAlpha(0.2f);
        var second = img.FadeTo(0.8f, 1);
        ui.Step(3);
        SceneObject.DestroyNow(img.Owner);
        ui.Step(2);
        Assert.False(second.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }
}
