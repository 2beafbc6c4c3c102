namespace Stormkins.Engine.Storage;

/// <summary>The real file system behind <see cref="IStoreFiles"/>.</summary>
public sealed class StoreFiles : IStoreFiles
{
    public static readonly StoreFiles Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path, long maxBytes) => BoundedFile.ReadAllBytes(path, maxBytes);

    public void Write(string path, byte[] data, bool flushToDisk)
    {
        // A new file, not one opened through whatever is at the name: a link planted there is replaced,
        // never followed, and no truncation makes the closing thread wait for the disk.
        using var stream = FreshFile.Create(path, FileAccess.Write, FileShare.None, 1);
        stream.Write(data);
        if (flushToDisk) stream.Flush(flushToDisk: true);
    }

    // rename(2) on the same folder: readers see either the old or the new file, never a mix.
    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Copy(string source, string destination) => File.Copy(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public void FlushFolder(string folder) => FolderFlush.Flush(folder);
}
