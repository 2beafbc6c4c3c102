using System.Collections;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Storage;

namespace Bridge;

/// <summary>
/// Android: the streaming assets lie inside the package file, so plain file operations cannot see
/// them; shipped files are read through the web request's "jar:file://" form instead.
/// </summary>
public class AndoridFileSystem : IFileSystem
{
    public bool DirectoryExist(string dirPath) => !IsInsidePackage(dirPath) && LocalFiles.DirectoryExist(dirPath);

    public void CreateDirectory(string dirPath) => LocalFiles.CreateDirectory(Writable(dirPath));

    public void DeleteDirectory(string dirPath)
    {
        if (!IsInsidePackage(dirPath)) LocalFiles.DeleteDirectory(dirPath);
    }

    public bool FileExist(string filePath) => !IsInsidePackage(filePath) && LocalFiles.FileExist(filePath);

    public void DeleteFile(string filePath)
    {
        if (!IsInsidePackage(filePath)) LocalFiles.DeleteFile(filePath);
    }

    public void CopyFile(string sourceFilePath, string destFilePath, bool overwrite) =>
        LocalFiles.CopyFile(Readable(sourceFilePath), Writable(destFilePath), overwrite);

    public string ReadAllText(string filePath) => LocalFiles.ReadAllText(Readable(filePath));
    public IEnumerator ReadAllTextAsync(string filePath, Action<string>? callback) => LocalFiles.ReadAllTextAsync(filePath, callback);
    public byte[] ReadAllBytes(string filePath) => LocalFiles.ReadAllBytes(Readable(filePath));
    public IEnumerator ReadAllBytesAsync(string filePath, Action<byte[]>? callback) => LocalFiles.ReadAllBytesAsync(filePath, callback);
    public void WriteAllText(string filePath, string fileContent) => LocalFiles.WriteAllText(Writable(filePath), fileContent);

    /// <summary>The address of a shipped file for the web request.</summary>
    public string GetStreamingAssetFilePath(string fileName) => "jar:file://" + Application.DataPath + "!/assets/" + fileName;

    /// <summary>The form the synchronous bundle loader accepts for a file inside the package.</summary>
    public string GetStreamingAssetPathForAssetBundleLoad(string fileName) => Application.DataPath + "!assets/" + fileName;

    public string PersistantPath() => LocalFiles.PersistantPath();
    public AssetBundle? LoadAssetBundleSync(string filePath) => LocalFiles.LoadAssetBundleSync(filePath);
    public IEnumerator LoadAssetBundleAsync(string filePath, Action<AssetBundle>? bundleCb) => LocalFiles.LoadAssetBundleAsync(filePath, bundleCb);

    /// <summary>The streaming-assets folder, or either of the package forms above.</summary>
    internal static bool IsInsidePackage(string path)
    {
        if (path.StartsWith("jar:", StringComparison.OrdinalIgnoreCase)) return true;
        if (path.StartsWith(Application.DataPath + "!", StringComparison.Ordinal)) return true;
        return PathContainment.IsWithin(Application.StreamingAssetsPath, path);
    }

    private static string Readable(string path) =>
        IsInsidePackage(path) ? throw new FileNotFoundException("the file lies inside the package; read it with the asynchronous operations", path) : path;

    private static string Writable(string path) =>
        IsInsidePackage(path) ? throw new UnauthorizedAccessException($"'{path}' lies inside the package, which is read-only") : path;
}
