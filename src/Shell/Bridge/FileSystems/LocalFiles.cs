using System.Collections;
using System.Text;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Net;
using Stormkins.Engine.Platform;

namespace Bridge;

/// <summary>What the three file systems share: everything except the paths into the streaming assets.</summary>
internal static class LocalFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static bool DirectoryExist(string dirPath) => Directory.Exists(dirPath);

    public static void CreateDirectory(string dirPath) => Directory.CreateDirectory(dirPath);

    public static void DeleteDirectory(string dirPath)
    {
        if (!Directory.Exists(dirPath)) return;
        var dir = new DirectoryInfo(dirPath);
        if (dir.LinkTarget is not null)
        {
            dir.Delete();
            return;
        }
        foreach (var entry in dir.EnumerateFileSystemInfos())
        {
            // A link is removed as a link: following it would empty a folder outside the tree.
            if (entry is FileInfo || entry.LinkTarget is not null) entry.Delete();
            else DeleteDirectory(entry.FullName);
        }
        if (Directory.Exists(dirPath)) Directory.Delete(dirPath, recursive: true);
    }

    public static bool FileExist(string filePath) => File.Exists(filePath);

    public static void DeleteFile(string filePath)
    {
        if (File.Exists(filePath)) File.Delete(filePath);
    }

    public static void CopyFile(string sourceFilePath, string destFilePath, bool overwrite) =>
        File.Copy(sourceFilePath, destFilePath, overwrite);

    // The reader honours a byte-order mark and otherwise reads UTF-8.
    public static string ReadAllText(string filePath) => File.ReadAllText(filePath, Encoding.UTF8);

    public static byte[] ReadAllBytes(string filePath) => File.ReadAllBytes(filePath);

    public static void WriteAllText(string filePath, string fileContent) => File.WriteAllText(filePath, fileContent, Utf8NoBom);

    public static string PersistantPath() => Application.PersistentDataPath;

    public static IEnumerator ReadAllTextAsync(string filePath, Action<string>? callback) =>
        ReadAllBytesAsync(filePath, callback is null ? null : bytes => callback(DecodeText(bytes)));

    public static IEnumerator ReadAllBytesAsync(string filePath, Action<byte[]>? callback)
    {
        var request = WebRequest.Get(PathUri.ToAbsoluteUri(filePath)).Send();
        yield return request;
        if (request.Result == WebRequestResult.Success && request.Data is { } data && callback is not null) callback(data);
    }

    public static AssetBundle? LoadAssetBundleSync(string filePath) => AssetBundle.LoadFromFile(filePath);

    public static IEnumerator LoadAssetBundleAsync(string filePath, Action<AssetBundle>? bundleCb)
    {
        var request = AssetBundleRequest.Send(PathUri.ToAbsoluteUri(filePath));
        yield return request;
        if (request.Bundle is not null && bundleCb is not null) bundleCb(request.Bundle);
    }

    /// <summary>Body text as a reader of a file sees it: a byte-order mark picks the encoding, else UTF-8.</summary>
    public static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
