using Raylib_cs;

namespace Stormkins.Engine.Desktop;

/// <summary>The uploaded copy of an engine texture, kept in <see cref="Rendering.Texture.BackendHandle"/>.</summary>
internal sealed class GpuTexture(TextureCache owner, Texture2D texture, bool smooth)
{
    public TextureCache Owner { get; } = owner;
    public Texture2D Texture { get; } = texture;
    public bool Smooth { get; set; } = smooth;
}
