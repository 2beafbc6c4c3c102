namespace Bridge;

/// <summary>Where the game's root object comes from; the asset stores the number.</summary>
public enum ResourceLoadType
{
    Resources = 0,
    AssetBundle = 1,
}
