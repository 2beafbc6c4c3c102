using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Assets;

/// <summary>What field binding needs besides the values: the instance for references, the asset source and names for messages.</summary>
internal sealed class BindContext(string assetName, IAssetSource source, SceneObject? instanceRoot)
{
    public string AssetName { get; } = assetName;
    public IAssetSource Source { get; } = source;
    public SceneObject? InstanceRoot { get; } = instanceRoot;

    public void Error(string where, string message) => EngineLog.Error($"template '{AssetName}': {where}: {message}");

    public void Warning(string where, string message) => EngineLog.Warning($"template '{AssetName}': {where}: {message}");
}
