namespace Stormkins.Engine.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a new temporary file beside it (never through a file or a link
/// already at that name), which is then renamed over it (rename(2) in one folder), so a reader, or the next
/// start after a kill, finds the old file or the new, never part of one. A write that fails removes its
/// temporary file and rethrows.
/// <para>Flushing is the caller's choice, <see cref="WriteDurability"/>: by default nothing waits for the
/// disk (every such caller survives losing its last write to a power cut: the update checks its records at
/// every start, a screenshot or a bundle is made again); <see cref="WriteDurability.Durable"/> flushes the
/// file before the rename and the folder after it, which costs a wait for the disk (bench/durable-write.sh).</para>
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="data"/> to <paramref name="tempPath"/>, then renames it over <paramref name="path"/>.</summary>
    /// <param name="files">The file operations; tests pass a layer that fails one of them.</param>
    public static void Replace(string path, string tempPath, byte[] data, IStoreFiles? files = null, WriteDurability durability = WriteDurability.Atomic)
    {
        files ??= StoreFiles.Instance;
        var durable = durability == WriteDurability.Durable;
        try
        {
            files.Write(tempPath, data, flushToDisk: durable);
            files.Replace(tempPath, path);
        }
        catch
        {
            TryDelete(files, tempPath);
            throw;
        }
        if (durable) files.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    private static void TryDelete(IStoreFiles files, string path)
    {
        try { files.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
