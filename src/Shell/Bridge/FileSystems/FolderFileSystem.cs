/*
 * Forwards the shared file operations to the static LocalFiles helpers and keeps no state;
 * WinFileSystem and iOSFileSystem supply the two shipped-file paths, and FileSystem.Current hands
 * out the chosen one.
 */
using System.Collections;
using Stormkins.Engine.Assets;

namespace Bridge;

/// <summary>
/// A platform whose shipped files lie in a plain folder on disk, so every operation is the plain file
/// operation; the platforms differ only in where that folder is.
/// </summary>
public abstract class FolderFileSystem : IFileSystem
{
    public bool DirectoryExist(string dirPath) => LocalFiles.DirectoryExist(dirPath);
    public void CreateDirectory(string dirPath) => LocalFiles.CreateDirectory(dirPath);
    /// <summary>
    /// A missing folder is ignored, and a link in the tree is removed without emptying its target.
    /// </summary>
    public void DeleteDirectory(string dirPath) => LocalFiles.DeleteDirectory(dirPath);
    public bool FileExist(string filePath) => LocalFiles.FileExist(filePath);
    public void DeleteFile(string filePath) => LocalFiles.DeleteFile(filePath);
    public void CopyFile(string sourceFilePath, string destFilePath, bool overwrite) => LocalFiles.CopyFile(sourceFilePath, destFilePath, overwrite);
    public string ReadAllText(string filePath) => LocalFiles.ReadAllText(filePath);
    public IEnumerator ReadAllTextAsync(string filePath, Action<string>? callback) => LocalFiles.ReadAllTextAsync(filePath, callback);
    public byte[] ReadAllBytes(string filePath) => LocalFiles.ReadAllBytes(filePath);
    /// <summary>
    /// A file of up to 4 MiB is read in the first step, so the callback can run before a frame
    /// passes.
    /// </summary>
    public IEnumerator ReadAllBytesAsync(string filePath, Action<byte[]>? callback) => LocalFiles.ReadAllBytesAsync(filePath, callback);
    /// <summary>
    /// The text goes out as UTF-8 without a byte-order mark, through "NAME.writing" beside the
    /// target.
    /// </summary>
    public void WriteAllText(string filePath, string fileContent) => LocalFiles.WriteAllText(filePath, fileContent);
    public abstract string GetStreamingAssetFilePath(string fileName);
    public abstract string GetStreamingAssetPathForAssetBundleLoad(string fileName);
    public string PersistantPath() => LocalFiles.PersistantPath();
    public AssetBundle? LoadAssetBundleSync(string filePath) => LocalFiles.LoadAssetBundleSync(filePath);
    /// <summary>
    /// A plain path is turned into a "file" URI before the request is sent.
    /// </summary>
    public IEnumerator LoadAssetBundleAsync(string filePath, Action<AssetBundle>? bundleCb) => LocalFiles.LoadAssetBundleAsync(filePath, bundleCb);
}
