namespace Stormkins.Engine.Rendering;

/// <summary>
/// A picture in memory: straight-alpha RGBA8 pixels, rows from the top. The window backend uploads it
/// when first drawn and again whenever <see cref="Version"/> changes; headless runs never upload.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public string Name { get; set; }

    /// <summary>Bumped by whoever changes <see cref="Pixels"/>, so the backend uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>Scale the picture smoothly (photos, art) rather than with nearest pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>The backend's own handle for the uploaded copy; engine code never looks inside.</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;

    public void MarkChanged() => Version++;

    private int _opaqueAt = -1;
    private bool _opaque;

    /// <summary>True when every pixel is fully opaque; worked out once per <see cref="Version"/>.</summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaqueAt == Version) return _opaque;
            var opaque = true;
            var pixels = Pixels;
            for (var i = 3; i < pixels.Length && opaque; i += 4) opaque = pixels[i] == 255;
            (_opaque, _opaqueAt) = (opaque, Version);
            return opaque;
        }
    }
}
