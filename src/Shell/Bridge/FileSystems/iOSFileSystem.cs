using System.Collections;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Platform;

namespace Bridge;

/// <summary>iOS: the shipped files sit in the "Raw" folder of the application's data folder.</summary>
public class iOSFileSystem : IFileSystem
{
    public bool DirectoryExist(string dirPath) => LocalFiles.DirectoryExist(dirPath);
    public void CreateDirectory(string dirPath) => LocalFiles.CreateDirectory(dirPath);
    public void DeleteDirectory(string dirPath) => LocalFiles.DeleteDirectory(dirPath);
    public bool FileExist(string filePath) => LocalFiles.FileExist(filePath);
    public void DeleteFile(string filePath) => LocalFiles.DeleteFile(filePath);
    public void CopyFile(string sourceFilePath, string destFilePath, bool overwrite) => LocalFiles.CopyFile(sourceFilePath, destFilePath, overwrite);
    public string ReadAllText(string filePath) => LocalFiles.ReadAllText(filePath);
    public IEnumerator ReadAllTextAsync(string filePath, Action<string>? callback) => LocalFiles.ReadAllTextAsync(filePath, callback);
    public byte[] ReadAllBytes(string filePath) => LocalFiles.ReadAllBytes(filePath);
    public IEnumerator ReadAllBytesAsync(string filePath, Action<byte[]>? callback) => LocalFiles.ReadAllBytesAsync(filePath, callback);
    public void WriteAllText(string filePath, string fileContent) => LocalFiles.WriteAllText(filePath, fileContent);
    public string GetStreamingAssetFilePath(string fileName) => Application.DataPath + "/Raw/" + fileName;
    public string GetStreamingAssetPathForAssetBundleLoad(string fileName) => Application.DataPath + "/Raw/" + fileName;
    public string PersistantPath() => LocalFiles.PersistantPath();
    public AssetBundle? LoadAssetBundleSync(string filePath) => LocalFiles.LoadAssetBundleSync(filePath);
    public IEnumerator LoadAssetBundleAsync(string filePath, Action<AssetBundle>? bundleCb) => LocalFiles.LoadAssetBundleAsync(filePath, bundleCb);
}
