/*
 * Stands in for the shell's file system and forwards each call to the real desktop one, so files
 * do change on disk. On the way it notes reads and text writes, and gives a test a hook just
 * before a text write or a delete. A hook that throws stops the operation, which lets a test
 * imitate a failing disk.
 */
using System.Collections;
using Bridge;
using Stormkins.Engine.Assets;

namespace Shell.Tests.Support;

/// <summary>The desktop file system with a record of the writes and reads the shell asks for.</summary>
public sealed class RecordingFileSystem : IFileSystem
{
    private readonly WinFileSystem _inner = new();

    /// <summary>Called at every <see cref="WriteAllText"/>, before the file is written.</summary>
    public Action<string>? BeforeWrite { get; set; }

    /// <summary>The path and text of every <see cref="WriteAllText"/> that went through, in order.</summary>
    public List<(string Path, string Text)> Written { get; } = new();

    /// <summary>Called at every <see cref="DeleteFile"/>, before the file is deleted.</summary>
    public Action<string>? BeforeDelete { get; set; }

    /// <summary>
    /// Paths from the four text and byte read methods, noted before the read, so a failed read is
    /// listed too. Bundle loads and existence checks are not.
    /// </summary>
    public List<string> Reads { get; } = new();

    /// <summary>
    /// Returns the installed instance so that the test can set hooks and look at the records.
    /// </summary>
    public static RecordingFileSystem Install()
    {
        var fs = new RecordingFileSystem();
        FileSystem.Use(fs);
        return fs;
    }

    public bool DirectoryExist(string dirPath) => _inner.DirectoryExist(dirPath);
    public void CreateDirectory(string dirPath) => _inner.CreateDirectory(dirPath);
    public void DeleteDirectory(string dirPath) => _inner.DeleteDirectory(dirPath);
    public bool FileExist(string filePath) => _inner.FileExist(filePath);
    public void DeleteFile(string filePath)
    {
        BeforeDelete?.Invoke(filePath);
        _inner.DeleteFile(filePath);
    }
    public void CopyFile(string sourceFilePath, string destFilePath, bool overwrite) => _inner.CopyFile(sourceFilePath, destFilePath, overwrite);

    public string ReadAllText(string filePath)
    {
        Reads.Add(filePath);
        return _inner.ReadAllText(filePath);
    }

    public IEnumerator ReadAllTextAsync(string filePath, Action<string>? callback)
    {
        // This method is no iterator, so the path is noted at the call, even if the returned
        // coroutine is never stepped.
        Reads.Add(filePath);
        return _inner.ReadAllTextAsync(filePath, callback);
    }

    public byte[] ReadAllBytes(string filePath)
    {
        Reads.Add(filePath);
        return _inner.ReadAllBytes(filePath);
    }

    public IEnumerator ReadAllBytesAsync(string filePath, Action<byte[]>? callback)
    {
        Reads.Add(filePath);
        return _inner.ReadAllBytesAsync(filePath, callback);
    }

    public void WriteAllText(string filePath, string fileContent)
    {
        BeforeWrite?.Invoke(filePath);
        _inner.WriteAllText(filePath, fileContent);
        // Reached only when neither the hook nor the write threw. The lock guards the list against
        // writes from several threads.
        lock (Written) Written.Add((filePath, fileContent));
    }

    public string GetStreamingAssetFilePath(string fileName) => _inner.GetStreamingAssetFilePath(fileName);
    public string GetStreamingAssetPathForAssetBundleLoad(string fileName) => _inner.GetStreamingAssetPathForAssetBundleLoad(fileName);
    public string PersistantPath() => _inner.PersistantPath();
    public AssetBundle? LoadAssetBundleSync(string filePath) => _inner.LoadAssetBundleSync(filePath);
    public IEnumerator LoadAssetBundleAsync(string filePath, Action<AssetBundle>? bundleCb) => _inner.LoadAssetBundleAsync(filePath, bundleCb);
}
