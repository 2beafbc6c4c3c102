/*
 * Keeps the link between an engine texture and its GPU copy in two places: the handle and version
 * stored on the texture, which Get checks on each call, and a list of weak references, which Sweep
 * and Dispose use to free copies. Get uploads the whole picture the first time and later sends
 * only what changed. Calls need raylib's graphics context to be alive.
 */
using Raylib_cs;
using Stormkins.Engine.Rendering;
using EngineTexture = Stormkins.Engine.Rendering.Texture;

namespace Stormkins.Engine.Desktop;

/// <summary>
/// Uploads engine textures on first use and again when their <see cref="EngineTexture.Version"/> moves;
/// frees the GPU copy once the engine texture has been collected.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<(WeakReference<EngineTexture> Owner, Texture2D Gpu)> _uploaded = new();

    public unsafe Texture2D Get(EngineTexture texture)
    {
        // A handle made by another cache counts as none: the texture is uploaded again and the
        // handle replaced.
        if (texture.BackendHandle is GpuTexture gpu && gpu.Owner == this)
        {
            if (texture.BackendVersion != texture.Version)
            {
                Upload(texture, gpu.Texture);
                texture.BackendVersion = texture.Version;
            }
            if (gpu.Smooth != texture.Smooth)
            {
                Raylib.SetTextureFilter(gpu.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                gpu.Smooth = texture.Smooth;
            }
            return gpu.Texture;
        }

        uint id;
        fixed (byte* p = texture.Pixels)
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"could not upload texture '{texture.Name}' ({texture.Width}x{texture.Height})");
        var uploaded = new Texture2D
        {
            Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(uploaded, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(uploaded, TextureWrap.Clamp);
        texture.BackendHandle = new GpuTexture(this, uploaded, texture.Smooth);
        texture.BackendVersion = texture.Version;
        // The full upload already covers the pending region, so it is taken and discarded instead
        // of being sent again by the next Upload.
        texture.TakeChangedRegion();
        // The weak reference lets the engine texture be collected, while the copied Texture2D
        // still holds the id needed to unload it afterwards.
        _uploaded.Add((new WeakReference<EngineTexture>(texture), uploaded));
        return uploaded;
    }

    // Only the changed rectangle goes up: a glyph added to a 1024 x 1024 atlas page is a few kilobytes, not 4 MB.
    private static unsafe void Upload(EngineTexture texture, Texture2D gpu)
    {
        var (x, y, w, h) = texture.TakeChangedRegion();
        // With an empty region nothing is sent, yet Get still records the new version.
        if (w <= 0 || h <= 0) return;
        if (w == texture.Width && h == texture.Height)
        {
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(gpu, p);
            return;
        }
        // The GPU call reads tightly packed rows, so the rectangle is first cut out of the wider
        // picture. For x 10, y 5, w 3, h 2 in a texture 100 wide, 12 bytes are copied from offset
        // 2040 to 0, then 12 from 2440 to 12.
        var rows = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
            Buffer.BlockCopy(texture.Pixels, ((y + row) * texture.Width + x) * 4, rows, row * w * 4, w * 4);
        fixed (byte* p = rows) Raylib.UpdateTextureRec(gpu, new Rectangle(x, y, w, h), p);
    }

    /// <summary>Frees GPU copies whose engine textures are gone.</summary>
    public void Sweep()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_uploaded[i].Gpu);
            _uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (owner, gpu) in _uploaded)
        {
            Raylib.UnloadTexture(gpu);
            // A texture that outlives the cache must not keep a handle to a freed copy; a handle
            // since replaced by another cache is left alone.
            if (owner.TryGetTarget(out var t) && t.BackendHandle is GpuTexture g && g.Owner == this)
            {
                t.BackendHandle = null;
                t.BackendVersion = -1;
            }
        }
        _uploaded.Clear();
    }
}
