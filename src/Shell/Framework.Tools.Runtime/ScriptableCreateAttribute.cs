/// <summary>Editor tag: the folder and asset name under which the editor creates a configuration asset.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScriptableCreateAttribute : Attribute
{
    public string AssetPath;
    public string AssetName;

    public ScriptableCreateAttribute(string assetPath, string assetName)
    {
        AssetPath = assetPath;
        AssetName = assetName;
    }
}
