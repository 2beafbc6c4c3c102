/*
 * Checks the text form of a device profile and the screen state derived from it. The text is
 * width, "x", height, then optionally "+top,bottom" insets.
 */
using Stormkins.Engine;
using Stormkins.Engine.Platform;

namespace Engine.Tests.Core;

public class ScreenTests
{
    [Theory]
    [InlineData("1080x2340+90,0", 1080, 2340, 90, 0)]
    [InlineData("1080x1920", 1080, 1920, 0, 0)]
    [InlineData(" 720X1280+40 ", 720, 1280, 40, 0)]
    [InlineData("1170x2532+141,102", 1170, 2532, 141, 102)]
    public void A_device_profile_parses_size_and_insets(string text, int w, int h, int top, int bottom)
    {
        var p = DeviceProfile.Parse(text);
        Assert.Equal(new DeviceProfile(w, h, top, bottom), p);
        // ToString must write text that Parse reads back to an equal profile.
        Assert.Equal(p, DeviceProfile.Parse(p.ToString()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1080")]
    [InlineData("1080x")]
    [InlineData("-1080x1920")]
    [InlineData("0x1920")]
    [InlineData("1080x1920+")]
    [InlineData("1080x1920+10,20,30")]
    [InlineData("1080x1920+1000,920")]
    [InlineData("99999999999x1920")]
    [InlineData("1080x1920+99999999999,0")]
    public void A_malformed_device_profile_is_refused(string text)
    {
        // Numbers too large to hold also give FormatException, and so do insets that use up the
        // height, as 1000 + 920 = 1920 does.
        Assert.Throws<FormatException>(() => DeviceProfile.Parse(text));
    }

    [Fact]
    public void The_safe_area_leaves_out_the_insets_with_y_from_the_bottom()
    {
        var screen = new ScreenState(DeviceProfile.Parse("1080x2340+90,34"));
        Assert.Equal((1080, 2340), (screen.Width, screen.Height));
        // The area starts above the bottom inset, at y 34, and is 2216 high.
        Assert.Equal(new RectF(0, 34, 1080, 2340 - 90 - 34), screen.SafeArea);
        Assert.True(screen.IsPortrait);

        screen.Apply(new DeviceProfile(1920, 1080));
        // Apply replaces the insets too; here both are 0.
        Assert.Equal(new RectF(0, 0, 1920, 1080), screen.SafeArea);
        Assert.False(screen.IsPortrait);
    }
}
