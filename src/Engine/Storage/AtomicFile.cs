namespace Stormkins.Engine.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file beside it, which is then renamed over it
/// (rename(2) in one folder), so a reader, or the next start after a kill, finds the old file or the new,
/// never part of one. A write that fails removes its temporary file and rethrows.
/// <para>Flushing: the bytes are not flushed to the disk before the rename. Against a power cut a file
/// system that does not keep data ahead of renames may bring the file back empty; every caller survives
/// that, as the update checks its records at every start, the preferences store sets an unreadable file
/// aside and starts from the defaults, and a screenshot or a bundle is made again. A flush would make each
/// write wait for the disk (2 to 4 ms here behind an unpacking, more on a phone's flash), and the update
/// writes a record for every package it downloads.</para>
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="data"/> to <paramref name="tempPath"/>, then renames it over <paramref name="path"/>.</summary>
    /// <param name="files">The file operations; tests pass a layer that fails one of them.</param>
    public static void Replace(string path, string tempPath, byte[] data, IStoreFiles? files = null)
    {
        files ??= StoreFiles.Instance;
        try
        {
            files.Write(tempPath, data);
            files.Replace(tempPath, path);
        }
        catch
        {
            TryDelete(files, tempPath);
            throw;
        }
    }

    private static void TryDelete(IStoreFiles files, string path)
    {
        try { files.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
