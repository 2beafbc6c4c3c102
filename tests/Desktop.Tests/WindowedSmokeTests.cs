using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The real window under Xvfb: a loading screen with Chinese text, a progress bar at 40 % and a button
/// (the retained UI's template, or a draw list made by hand), driven through X with xdotool, as a person would.
/// </summary>
public class WindowedSmokeTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("1280x1024", "1080x1920", 0, "540x960", "template")]
    [InlineData("1400x2600", "1080x2340+90,0", 90, "1080x2340", "template")]
    [InlineData("1280x1024", "1080x1920", 0, "540x960", "hand-drawn")]
    public void A_click_through_the_window_runs_the_button_and_the_screenshot_shows_the_screen(
        string xvfbScreen, string device, int topInset, string window, string screen)
    {
        var shot = _temp["frame.png"];
        var args = new List<string> { "--device", device, "--screenshot", shot, "--screenshot-frame", "3" };
        if (screen == "hand-drawn") args.Add("--hand-drawn");
        var run = SmokeRun.Start("click", xvfbScreen, args.ToArray());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(run.Lines, l => l.StartsWith($"window {window} for device {device}", StringComparison.Ordinal));
        Assert.Equal(new[] { "clicked", "quit notified" }, run.Lines.Where(l => l is "clicked" or "quit notified"));
        // The window's pointer arrives in device pixels: on the button's centre, whatever the window's scale.
        var down = Assert.Single(run.Lines, l => l.StartsWith("pointer down ", StringComparison.Ordinal)).Split(' ')[2..].Select(float.Parse).ToArray();
        var deviceHeight = int.Parse(device.Split('+')[0].Split('x')[1]);
        Assert.InRange(down[0], 537, 543);
        Assert.InRange(down[1], deviceHeight - 468, deviceHeight - 462);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var size = device.Split('+')[0].Split('x').Select(int.Parse).ToArray();
        Assert.Equal((size[0], size[1]), (image.Width, image.Height));
        var frame = new Frame(image);
        Assert.True(frame.DistinctColours() > 1000, $"{frame.DistinctColours()} colours: the frame looks blank");

        // Where the smoke screen puts things: measured from the bottom (button, bar) or below the inset (card).
        var h = image.Height;
        Assert.True(frame.IsAmber(400, h - 465), "button face");
        Assert.True(frame.IsAmber(300, h - 186), "progress fill inside the first 40 %");
        Assert.True(frame.IsDark(700, h - 186), "progress track past 40 %");
        // Body text runs past the card's viewport: it is cut at the viewport's edge, above the card's own edge.
        Assert.True(frame.CountBright(155, topInset + 1236, 780, 30) > 20, "text just inside the viewport");
        Assert.Equal(0, frame.CountBright(155, topInset + 1270, 780, 8));
    }

    [Fact]
    public void A_resized_window_relays_the_screen_at_the_device_width_or_letterboxes_and_clicks_still_land()
    {
        // Taller: the layout grows and the button stays near the bottom. Then too wide for the design:
        // back to 1080 x 1920 with bars at the sides, and the click must still find the button.
        var run = SmokeRun.Start("resize:600x1200,wait:screen 1080x2160,resize:800x960,wait:screen 1080x1920,click", "1280x1024");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("clicked", run.Lines);
        var down = Assert.Single(run.Lines, l => l.StartsWith("pointer down ", StringComparison.Ordinal)).Split(' ')[2..].Select(float.Parse).ToArray();
        Assert.InRange(down[0], 537, 543);
        Assert.InRange(down[1], 1920 - 468, 1920 - 462);
    }

    [Fact]
    public void A_click_scripted_into_the_input_layer_is_not_undone_by_the_idle_real_mouse()
    {
        var run = SmokeRun.Start("", "1280x1024", "--click-path", "SmokeLoading/Safe/StartBtn");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(new[] { "click scripted", "pointer down 540 1455", "pointer up", "clicked", "quit notified" },
            run.Lines.SkipWhile(l => !l.StartsWith("ready ", StringComparison.Ordinal)).Skip(1).TakeWhile(l => !l.StartsWith("exit ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("term")]
    [InlineData("int")]
    [InlineData("hup")]
    [InlineData("ctrl-c")]
    public void Closing_the_window_SIGTERM_SIGINT_SIGHUP_and_Ctrl_C_quit_with_code_0_after_the_quit_notification(string how)
    {
        var run = SmokeRun.Start(how, "1280x1024", "--timeout", "30");

        // Ctrl+C also ends the X server, usually before the app's next frame. xvfb-run then reports 1 of its
        // own (its clean-up fails to stop the server that is gone already): the app's code is what counts.
        if (how != "ctrl-c") Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.Lines.Contains("app exited 0"), run.ToString());
        Assert.DoesNotContain("X connection", run.Errors + string.Join('\n', run.Lines));
        Assert.Contains("quit notified", run.Lines);
        Assert.DoesNotContain("clicked", run.Lines);
    }

    [Fact]
    public void Typing_editing_keys_the_clipboard_and_the_wheel_reach_the_application_through_the_window()
    {
        var run = SmokeRun.Start(
            "key:ctrl+c,wait:copied:,key:ctrl+v,wait:pasted:,type:hi中文,key:BackSpace Return Left,wait:key: Left,wheel:down,wait:scrolled to,click",
            "1280x1024");

        Assert.True(run.ExitCode == 0, run.ToString());
        var copied = Assert.Single(run.Lines, l => l.StartsWith("copied: ", StringComparison.Ordinal))["copied: ".Length..];
        Assert.StartsWith("风暴 copy", copied);
        Assert.Equal(new[] { "pasted: " + copied }, run.Lines.Where(l => l.StartsWith("pasted: ", StringComparison.Ordinal)));
        // Characters may arrive several to a frame; what matters is all of them, in order.
        Assert.Equal("hi中文", string.Concat(run.Lines.Where(l => l.StartsWith("typed: ", StringComparison.Ordinal)).Select(l => l["typed: ".Length..])));
        Assert.Equal(new[] { "key: Backspace", "key: Enter", "key: Left", "wheel -1", "clicked", "quit notified" },
            run.Lines.Where(l => l.StartsWith("key: ", StringComparison.Ordinal) || l is "wheel -1" or "clicked" or "quit notified"));
        // The wheel over the card's scroll view moved it down from the top.
        var scrolled = Assert.Single(run.Lines, l => l.StartsWith("scrolled to ", StringComparison.Ordinal));
        Assert.InRange(float.Parse(scrolled["scrolled to ".Length..]), 0, 0.99f);
    }

    private sealed class Frame(ImageResult image)
    {
        private (int R, int G, int B) At(int x, int y)
        {
            var o = (y * image.Width + x) * 4;
            return (image.Data[o], image.Data[o + 1], image.Data[o + 2]);
        }

        public int DistinctColours()
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < image.Data.Length; i += 4)
                seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            return seen.Count;
        }

        public bool IsAmber(int x, int y) => At(x, y) is { R: > 200, G: > 120 and < 220, B: < 120 };

        public bool IsDark(int x, int y) => At(x, y) is { R: < 40, G: < 40, B: < 70 };

        public int CountBright(int x, int y, int w, int h)
        {
            var n = 0;
            for (var yy = y; yy < y + h; yy++)
                for (var xx = x; xx < x + w; xx++)
                    if (At(xx, yy) is { R: > 200, G: > 200, B: > 200 }) n++;
            return n;
        }
    }
}
