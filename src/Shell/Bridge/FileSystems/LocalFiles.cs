using System.Collections;
using System.Text;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Net;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Storage;

namespace Bridge;

/// <summary>What the three file systems share: everything except the paths into the streaming assets.</summary>
internal static class LocalFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private const long ReadAtOnceLimit = 4 * 1024 * 1024;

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

    /// <summary>Replaces the file whole (<see cref="AtomicFile"/>), through "NAME.writing" beside it.</summary>
    public static void WriteAllText(string filePath, string fileContent) =>
        AtomicFile.Replace(filePath, filePath + ".writing", Utf8NoBom.GetBytes(fileContent));

    public static string PersistantPath() => Application.PersistentDataPath;

    public static IEnumerator ReadAllTextAsync(string filePath, Action<string>? callback) =>
        ReadAllBytesAsync(filePath, callback is null ? null : bytes => callback(DecodeText(bytes)));

    public static IEnumerator ReadAllBytesAsync(string filePath, Action<byte[]>? callback)
    {
        // A small plain file is read at once: the request would only cost a frame (its end is seen at the
        // next frame boundary) for what takes microseconds. Larger files, and addresses the request alone
        // understands (a file inside the package archive), still go through it.
        if (ReadAtOnce(filePath, out var bytes))
        {
            if (bytes is not null) callback?.Invoke(bytes);
            yield break;
        }
        var request = WebRequest.Get(PathUri.ToAbsoluteUri(filePath)).Send();
        yield return request;
        if (request.Result == WebRequestResult.Success && request.Data is { } data && callback is not null) callback(data);
    }

    /// <summary>True when the read is done: <paramref name="bytes"/> holds the content, or null when there is no such file to read.</summary>
    private static bool ReadAtOnce(string filePath, out byte[]? bytes)
    {
        bytes = null;
        string path;
        if (!PathUri.HasScheme(filePath)) path = filePath;
        else if (Uri.TryCreate(filePath, UriKind.Absolute, out var uri) && uri.IsFile) path = uri.LocalPath;
        else return false;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return true;
            if (file.Length > ReadAtOnceLimit) return false;
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return true; // unreadable: the read fails without calling back, as the request would
        }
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
