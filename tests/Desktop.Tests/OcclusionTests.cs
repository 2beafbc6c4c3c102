/*
 * Tests DrawListRenderer.FirstVisible, which gets a draw list and the frame size and returns the
 * index where drawing can start. Each theory case puts one candidate cover between two small
 * rectangles, and the last test adds clips. A wrong cover would lose visible content, so most
 * cases are near misses that must not count.
 */
using Stormkins.Engine;
using Stormkins.Engine.Desktop;
using Stormkins.Engine.Rendering;

namespace Desktop.Tests;

/// <summary>Drawing starts at the last layer that hides the whole frame; nothing under it is rasterised.</summary>
public class OcclusionTests
{
    private static readonly RectF Screen = new(0, 0, 100, 200);

    private static DrawCommand Rect(RectF bounds, Color color) => new() { Kind = DrawKind.Rect, Bounds = bounds, Color = color };

    private static readonly DrawCommand Small = Rect(new RectF(10, 10, 20, 20), Color.White);

    /// <summary>
    /// The number is the expected start in the list small, cover, small: 1 skips the rectangle
    /// beneath the cover, 0 means the cover hides too little and everything is drawn.
    /// </summary>
    public static TheoryData<string, DrawCommand, int> Covers => new()
    {
        { "an opaque colour over the frame", Rect(Screen, Color.Black), 1 },
        { "one larger than the frame", Rect(new RectF(-5, -5, 110, 210), Color.Black), 1 },
        { "a see-through colour", Rect(Screen, new Color(0, 0, 0, 0.6f)), 0 },
        { "a gradient that fades out", Rect(Screen, Color.Black) with { BottomColor = Color.Clear }, 0 },
        { "rounded corners", Rect(Screen, Color.Black) with { CornerRadius = 8 }, 0 },
        { "a soft edge", Rect(Screen, Color.Black) with { Softness = 4 }, 0 },
        { "a frame short of the bottom", Rect(new RectF(0, 0, 100, 199), Color.Black), 0 },
        { "an opaque picture", new DrawCommand { Kind = DrawKind.Image, Bounds = Screen, Color = Color.White, Texture = Picture(255) }, 1 },
        { "a picture with see-through pixels", new DrawCommand { Kind = DrawKind.Image, Bounds = Screen, Color = Color.White, Texture = Picture(128) }, 0 },
    };

    /// <summary>
    /// Two by two pixels at four bytes each make 16 bytes. Indexes 3, 7, 11 and 15 are the alpha
    /// bytes; the rest are colour.
    /// </summary>
    private static Texture Picture(byte alpha) => new(2, 2, [.. Enumerable.Range(0, 16).Select(i => i % 4 == 3 ? alpha : (byte)200)]);

    [Theory]
    [MemberData(nameof(Covers))]
    public void Drawing_starts_at_the_last_layer_that_hides_the_frame(string what, DrawCommand cover, int first)
    {
        Assert.True(first == DrawListRenderer.FirstVisible([Small, cover, Small], 100, 200), what);
    }

    [Fact]
    public void A_cover_inside_a_clip_hides_nothing_and_a_later_one_wins()
    {
        // The clip leaves only a 50 by 50 corner of the 100 by 200 frame, so a full-size cover
        // drawn inside it cannot hide the rest.
        var clip = new DrawCommand { Kind = DrawKind.PushClip, Bounds = new RectF(0, 0, 50, 50) };
        var pop = new DrawCommand { Kind = DrawKind.PopClip };
        var cover = Rect(Screen, Color.Black);

        Assert.Equal(0, DrawListRenderer.FirstVisible([Small, clip, cover, pop, Small], 100, 200));
        // Both index 0 and index 4 hold covers, and the later one wins. The clip is pushed at 1
        // and popped at 3, so starting at 4 skips a complete pair and leaves no clip open.
        Assert.Equal(4, DrawListRenderer.FirstVisible([cover, clip, Small, pop, cover, Small], 100, 200));
    }
}
