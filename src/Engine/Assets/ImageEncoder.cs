using StbImageWriteSharp;
using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Assets;

/// <summary>Encodes a texture's pixels, for content the game hands on (a picture to share, for example).</summary>
public static class ImageEncoder
{
    /// <summary>The texture as PNG bytes, rows from the top, with its alpha.</summary>
    public static byte[] EncodePng(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var png = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
