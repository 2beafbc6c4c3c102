/*
 * Builds a bottom-up, half-transparent pixel buffer, has PngFile flip it in place and write it,
 * then decodes the saved file and compares each pixel. Colours encode the row and column, so a
 * misplaced pixel shows up.
 */
using StbImageSharp;
using Stormkins.Engine.Desktop;

namespace Desktop.Tests;

public class PngFileTests
{
    /// <summary>
    /// The sizes cover an even row count, an odd one whose middle row stays put, and a single row
    /// with nothing to swap.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(5, 5)]
    [InlineData(2, 1)]
    public void A_render_target_read_back_bottom_row_first_is_saved_upright_and_opaque(int width, int height)
    {
        // Row r of the picture as a render target returns it: stored at height - 1 - r, half transparent.
        var stored = new byte[width * height * 4];
        for (var r = 0; r < height; r++)
            for (var c = 0; c < width; c++)
            {
                // For width 3 and height 4, row 0 starts at (3 * 3 + 0) * 4 = 36, the last stored
                // row.
                var o = ((height - 1 - r) * width + c) * 4;
                stored[o] = (byte)(r * 40);
                stored[o + 1] = (byte)(c * 50);
                stored[o + 2] = 7;
                stored[o + 3] = 128;
            }
        PngFile.FlipRowsOpaque(stored, width, height);
        using var dir = new TempDir();
        // The test does not create the shots folder itself; Write has to.
        var path = Path.Combine(dir.Path, "shots", "shot.png");
        PngFile.Write(path, stored, width, height);
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        for (var r = 0; r < height; r++)
            for (var c = 0; c < width; c++)
            {
                var o = (r * width + c) * 4;
                Assert.Equal(new byte[] { (byte)(r * 40), (byte)(c * 50), 7, 255 }, image.Data[o..(o + 4)]);
            }
        Assert.False(File.Exists(path + ".tmp"));
    }
}
