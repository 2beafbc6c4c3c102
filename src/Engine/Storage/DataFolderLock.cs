namespace Stormkins.Engine.Storage;

/// <summary>
/// One process per data folder: the lock file "Player.lock" in it, held open exclusively (an advisory lock
/// the system drops when the process ends, however it ends, so a killed player never leaves the folder
/// locked). Two players on one folder would write the same stores, logs and downloads over each other.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Player.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock; null when another process holds it.</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        try
        {
            return new DataFolderLock(new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, FileName)))
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
