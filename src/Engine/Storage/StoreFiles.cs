namespace Stormkins.Engine.Storage;

/// <summary>The real file system behind <see cref="IStoreFiles"/>.</summary>
public sealed class StoreFiles : IStoreFiles
{
    public static readonly StoreFiles Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void Write(string path, byte[] data)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(data);
    }

    // rename(2) on the same folder: readers see either the old or the new file, never a mix.
    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);
}
