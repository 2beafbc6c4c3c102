using Stormkins.Engine.Platform;

namespace Bridge;

/// <summary>Desktop and editor: the streaming assets are a plain folder.</summary>
public class WinFileSystem : FolderFileSystem
{
    public override string GetStreamingAssetFilePath(string fileName) => Path.Join(Application.StreamingAssetsPath, fileName);
    public override string GetStreamingAssetPathForAssetBundleLoad(string fileName) => Path.Join(Application.StreamingAssetsPath, fileName);
}
