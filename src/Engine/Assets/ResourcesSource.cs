/*
 * Passes each lookup straight to the static Resources class, so templates read from that folder
 * share its cache and get null for a missing or broken asset.
 */
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;

namespace Stormkins.Engine.Assets;

/// <summary>Template references looked up in the resources folder.</summary>
internal sealed class ResourcesSource : IAssetSource
{
    public static readonly ResourcesSource Instance = new();

    public ObjectTemplate? LoadTemplate(string path) => Resources.LoadTemplate(path);
    public Texture? LoadTexture(string path) => Resources.LoadTexture(path);
    public Font? LoadFont(string path) => Resources.LoadFont(path);
    public object? LoadDataAsset(string path, Type type) => Resources.LoadDataAsset(path, type);
}
