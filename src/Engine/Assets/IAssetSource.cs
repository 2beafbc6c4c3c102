using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;

namespace Stormkins.Engine.Assets;

/// <summary>Where a template's references by path are looked up: the resources folder or a bundle.</summary>
internal interface IAssetSource
{
    ObjectTemplate? LoadTemplate(string path);
    Texture? LoadTexture(string path);
    Font? LoadFont(string path);
    object? LoadDataAsset(string path, Type type);
}
