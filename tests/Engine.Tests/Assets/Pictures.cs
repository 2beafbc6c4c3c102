using StbImageWriteSharp;

namespace Engine.Tests.Assets;

/// <summary>Small picture files made by the test: a 2x1 image, red then half-transparent blue.</summary>
public static class Pictures
{
    public static readonly byte[] Pixels = [255, 0, 0, 255, 0, 0, 255, 128];

    public static byte[] Png()
    {
        using var s = new MemoryStream();
        new ImageWriter().WritePng(Pixels, 2, 1, ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }

    public static byte[] Jpeg()
    {
        using var s = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels, 2, 1, ColorComponents.RedGreenBlueAlpha, s, 90);
        return s.ToArray();
    }
}
