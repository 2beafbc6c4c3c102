using StbImageWriteSharp;
using Stormkins.Engine.Storage;

namespace Stormkins.Engine.Desktop;

/// <summary>Writes RGBA pixels (rows from the top) as a PNG file.</summary>
internal static class PngFile
{
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        AtomicFile.Replace(path, path + ".tmp", png.ToArray());
    }

    /// <summary>Flips rows in place (render targets come back bottom row first) and makes every pixel opaque.</summary>
    public static void FlipRowsOpaque(byte[] rgba, int width, int height)
    {
        var stride = width * 4;
        var row = new byte[stride];
        for (var y = 0; y < height / 2; y++)
        {
            var a = rgba.AsSpan(y * stride, stride);
            var b = rgba.AsSpan((height - 1 - y) * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
    }
}
