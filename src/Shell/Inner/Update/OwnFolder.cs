using Bridge.Logger;

/// <summary>
/// The folders the update owns in the data folder ("Temp", each package's folder). A link planted where one
/// of them goes would send writes, deletes and sweeps outside the data folder, so it is removed as a link
/// (what it points to is left alone) and a real folder takes its place.
/// </summary>
internal static class OwnFolder
{
    private const string Tag = "AppResHotUpdate";

    /// <summary>Whether <paramref name="path"/> is a symbolic link (to a folder, a file, or nothing).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Makes <paramref name="path"/> a real folder: a link or a file in its place is removed first.</summary>
    public static void Ensure(string path)
    {
        if (IsLink(path))
        {
            Log.Warning(Tag, $"{path} is a link where a folder of the update goes; the link is removed and a folder made");
            // The link itself goes, whatever it points to.
            if (Directory.Exists(path)) new DirectoryInfo(path).Delete();
            else File.Delete(path);
        }
        else if (File.Exists(path))
        {
            Log.Warning(Tag, $"{path} is a file where a folder of the update goes; it is removed and a folder made");
            File.Delete(path);
        }
        Directory.CreateDirectory(path);
    }
}
