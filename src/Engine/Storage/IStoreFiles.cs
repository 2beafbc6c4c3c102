namespace Stormkins.Engine.Storage;

/// <summary>
/// The file operations a store needs to replace its file safely. Tests put a layer here that fails or
/// cuts a write short, to show that a crash at that point leaves the previous file intact.
/// </summary>
public interface IStoreFiles
{
    bool Exists(string path);

    /// <summary>The whole file; one longer than <paramref name="maxBytes"/> is a <see cref="FileTooLargeException"/> (read no further).</summary>
    byte[] ReadAllBytes(string path, long maxBytes);

    /// <summary>
    /// Writes the bytes to a new file at the path, replacing whatever was there (a file or a link) without
    /// writing through it; flushed to the disk before it returns when asked.
    /// </summary>
    void Write(string path, byte[] data, bool flushToDisk);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Renames a file to a name that is not taken.</summary>
    void Move(string source, string destination);

    /// <summary>Copies a file to a name that is not taken.</summary>
    void Copy(string source, string destination);

    void Delete(string path);

    /// <summary>Makes the renames done in the folder reach the disk (where the system allows it).</summary>
    void FlushFolder(string folder);
}
