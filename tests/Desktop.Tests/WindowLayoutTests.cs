using System.Numerics;
using Stormkins.Engine.Desktop;
using Stormkins.Engine.Platform;

namespace Desktop.Tests;

public class WindowLayoutTests
{
    public static TheoryData<string, int, int, float?, int, int> Sizes => new()
    {
        // device, display, scale override -> window
        { "1080x1920", 1280, 1024, null, 540, 960 },        // xvfb-run's default screen
        { "1080x1920", 1920, 1080, null, 540, 960 },        // a small desktop still gets half size at most
        { "1080x1920", 2560, 1440, null, 774, 1376 },       // a large one fits, leaving room for bars
        { "1080x1920", 1280, 2600, null, 1080, 1920 },      // tall enough for one device pixel per window pixel
        { "1080x2340+90,0", 1280, 1024, null, 443, 960 },
        { "1080x2340+90,0", 1400, 2600, null, 1080, 2340 },
        { "1080x1920", 0, 0, null, 540, 960 },              // unknown display
        { "1080x1920", 1280, 1024, 0.25f, 270, 480 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_window_fits_the_display_and_stays_at_most_half_size_on_a_small_one(
        string device, int displayW, int displayH, float? scale, int expectW, int expectH)
    {
        var size = WindowLayout.InitialWindowSize(DeviceProfile.Parse(device), displayW, displayH, scale);
        Assert.Equal((expectW, expectH), size);
    }

    public static TheoryData<int, int, int> Resizes => new()
    {
        // window after the person resized it -> device height (width stays 1080)
        { 540, 960, 1920 },
        { 600, 1200, 2160 },
        { 500, 1100, 2376 },
        { 400, 1400, 2592 },   // taller than 2.4 : 1 letterboxes instead
        { 700, 1000, 1920 },   // squatter than the device was: bars at the sides instead
        { 960, 540, 1920 },    // a landscape window keeps the device portrait
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void Resizing_keeps_the_device_width_and_insets_and_follows_the_window_aspect_within_limits(int windowW, int windowH, int expectHeight)
    {
        var original = DeviceProfile.Parse("1080x1920+90,30");
        var resized = WindowLayout.FollowWindow(original, original, windowW, windowH);
        Assert.Equal(original with { Height = expectHeight }, resized);
    }

    [Theory]
    [InlineData(1080, 1920, 540, 960, 0, 0, 0.5f)]
    [InlineData(1080, 1920, 800, 960, 130, 0, 0.5f)]     // wider window: bars left and right
    [InlineData(1080, 2592, 400, 1400, 0, 220, 0.37037f)] // taller than the limit: bars above and below
    public void The_frame_is_centred_in_the_window_and_pointer_positions_map_back_to_device_pixels(
        int frameW, int frameH, int windowW, int windowH, float x, float y, float scale)
    {
        var viewport = WindowLayout.Fit(frameW, frameH, windowW, windowH);
        Assert.Equal(x, viewport.X);
        Assert.Equal(y, viewport.Y);
        Assert.Equal(scale, viewport.Scale, 4);

        var corner = viewport.ToDevice(new Vector2(viewport.X + viewport.Width, viewport.Y + viewport.Height));
        Assert.Equal(frameW, corner.X, 2);
        Assert.Equal(frameH, corner.Y, 2);
        var inside = new Vector2(123, 456);
        var back = viewport.ToDevice(viewport.ToWindow(inside));
        Assert.Equal(inside.X, back.X, 3);
        Assert.Equal(inside.Y, back.Y, 3);
    }
}
