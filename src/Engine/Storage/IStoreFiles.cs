namespace Stormkins.Engine.Storage;

/// <summary>
/// The file operations a store needs to replace its file safely. Tests put a layer here that fails or
/// cuts a write short, to show that a crash at that point leaves the previous file intact.
/// </summary>
public interface IStoreFiles
{
    bool Exists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates the file and writes the bytes (not flushed to the disk: see <see cref="AtomicFile"/>).</summary>
    void Write(string path, byte[] data);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Renames a file to a name that is not taken.</summary>
    void Move(string source, string destination);

    void Delete(string path);
}
