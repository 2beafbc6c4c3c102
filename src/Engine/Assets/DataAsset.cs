namespace Stormkins.Engine.Assets;

/// <summary>
/// A record that lives as an asset rather than in a scene (configurations and the like). Its public
/// fields are its JSON form; the engine sets the name and marks it unloaded when it is unloaded, after
/// which it tests as empty.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The resources path it was loaded from.</summary>
    public string Name { get; internal set; } = "";

    public bool IsUnloaded { get; internal set; }
}
