using Stormkins.Engine.Platform;

namespace Bridge;

/// <summary>iOS: the shipped files sit in the "Raw" folder of the application's data folder.</summary>
public class iOSFileSystem : FolderFileSystem
{
    public override string GetStreamingAssetFilePath(string fileName) => Application.DataPath + "/Raw/" + fileName;
    public override string GetStreamingAssetPathForAssetBundleLoad(string fileName) => Application.DataPath + "/Raw/" + fileName;
}
