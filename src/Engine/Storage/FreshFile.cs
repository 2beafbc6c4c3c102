namespace Stormkins.Engine.Storage;

/// <summary>
/// Creates a file that replaces whatever was at its path without truncating it: the old file is deleted
/// and a new one made. Some file systems flush a file truncated to nothing when it is closed (so that a
/// rewrite is never lost half-way), which stalls the closing thread for as long as the new content takes
/// to reach the disk; a new file closes at once.
/// </summary>
public static class FreshFile
{
    public static FileStream Create(string path, FileAccess access, FileShare share, int bufferSize)
    {
        for (var attempt = 0; ; attempt++)
        {
            if (File.Exists(path)) File.Delete(path);
            try
            {
                return new FileStream(path, FileMode.CreateNew, access, share, bufferSize);
            }
            catch (IOException) when (attempt == 0 && File.Exists(path))
            {
                // Made by someone else between the delete and the create: delete it once more.
            }
        }
    }
}
