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

    public void MarkChanged() => MarkChanged(0, 0, Width, Height);

    /// <summary>Marks a rectangle of pixels changed, so the backend uploads only the part that changed
    /// since its last upload (a glyph added to an atlas page, not the whole page).</summary>
    public void MarkChanged(int x, int y, int width, int height)
    {
        Version++;
        _changed = _changed.Width == 0 ? (x, y, width, height) : Union(_changed, (x, y, width, height));
    }

    private (int X, int Y, int Width, int Height) _changed;

    /// <summary>The rectangle changed since the last call (the whole picture when nothing says less), and
    /// forgets it: for the backend, when it uploads.</summary>
    public (int X, int Y, int Width, int Height) TakeChangedRegion()
    {
        var r = _changed.Width == 0 ? (0, 0, Width, Height) : _changed;
        _changed = default;
        var x0 = Math.Clamp(r.Item1, 0, Width);
        var y0 = Math.Clamp(r.Item2, 0, Height);
        return (x0, y0, Math.Clamp(r.Item1 + r.Item3, x0, Width) - x0, Math.Clamp(r.Item2 + r.Item4, y0, Height) - y0);
    }

    private static (int, int, int, int) Union((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        return (x0, y0, Math.Max(a.X + a.W, b.X + b.W) - x0, Math.Max(a.Y + a.H, b.Y + b.H) - y0);
    }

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
