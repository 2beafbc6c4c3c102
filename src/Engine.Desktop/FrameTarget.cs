using Raylib_cs;

namespace Stormkins.Engine.Desktop;

/// <summary>The offscreen picture at device resolution that each frame is rendered into.</summary>
internal sealed class FrameTarget : IDisposable
{
    private RenderTexture2D _target;

    public bool Exists { get; private set; }
    public Texture2D Texture => _target.Texture;
    public RenderTexture2D RenderTexture => _target;

    /// <summary>Makes sure the target has this size, replacing it when the device changed.</summary>
    public void Ensure(int width, int height)
    {
        if (Exists && _target.Texture.Width == width && _target.Texture.Height == height) return;
        Dispose();
        _target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(_target))
            throw new InvalidOperationException($"no {width}x{height} render target could be made");
        // Shown scaled to the window: smooth, not blocky.
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Exists = true;
    }

    /// <summary>The picture as RGBA, rows from the top, opaque.</summary>
    public unsafe byte[] Capture(out int width, out int height)
    {
        if (!Exists) throw new InvalidOperationException("no frame has been presented yet");
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            var pixels = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            PngFile.FlipRowsOpaque(pixels, width, height);
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (!Exists) return;
        Raylib.UnloadRenderTexture(_target);
        Exists = false;
    }
}
