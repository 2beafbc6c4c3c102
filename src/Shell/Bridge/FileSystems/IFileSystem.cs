using System.Collections;
using Stormkins.Engine.Assets;

namespace Bridge;

/// <summary>
/// The shell's access to whole files and folders: its records (the stored manifest, the pack list, the
/// download caches' records), deletions, and the shipped files. Files in the persistent-data folder are
/// used synchronously; shipped files (the streaming-assets folder, which on Android lies inside the
/// package) are read with the asynchronous operations, which go through the engine's web request. The
/// asynchronous operations are frame-stepped tasks that report failure only by not calling their delegate.
/// <para>Byte streams do not pass here: the downloader writes its cache file and hands the finished
/// archive over by a rename, the unpacker writes the files it unpacks, and the digests read them. A test
/// fails those through the folder itself (a file or folder in the way, a full disk through DiskSpace).</para>
/// </summary>
public interface IFileSystem
{
    bool DirectoryExist(string dirPath);
    void CreateDirectory(string dirPath);
    void DeleteDirectory(string dirPath);
    bool FileExist(string filePath);
    void DeleteFile(string filePath);
    void CopyFile(string sourceFilePath, string destFilePath, bool overwrite);
    string ReadAllText(string filePath);
    IEnumerator ReadAllTextAsync(string filePath, Action<string>? callback);
    byte[] ReadAllBytes(string filePath);
    IEnumerator ReadAllBytesAsync(string filePath, Action<byte[]>? callback);
    void WriteAllText(string filePath, string fileContent);
    string GetStreamingAssetFilePath(string fileName);
    string GetStreamingAssetPathForAssetBundleLoad(string fileName);
    string PersistantPath();
    AssetBundle? LoadAssetBundleSync(string filePath);
    IEnumerator LoadAssetBundleAsync(string filePath, Action<AssetBundle>? bundleCb);
}
