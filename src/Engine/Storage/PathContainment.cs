namespace Stormkins.Engine.Storage;

/// <summary>
/// Whether a path stays inside a folder: the one rule for every place that builds a path from a name it
/// was handed (the dev server's content store, the update's manifest check, the unpacker, the Android file
/// system). Both paths are made full first ("." and ".." resolved, a trailing separator dropped), then
/// compared by their exact characters (ordinal) on every system. On a file system that ignores letter case
/// that refuses a path which reaches the folder only through a differently cased spelling, but it never lets
/// a path outside through, and a name is judged alike on every machine. Links are not followed here: the
/// unpacker refuses them on its own.
/// </summary>
public static class PathContainment
{
    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> itself or lies below it.</summary>
    public static bool IsWithin(string folder, string path) => Compare(folder, path) >= 0;

    /// <summary>True when <paramref name="path"/> lies below <paramref name="folder"/>, not being the folder itself.</summary>
    public static bool IsBelow(string folder, string path) => Compare(folder, path) > 0;

    // -1 outside, 0 the folder itself, 1 below it.
    private static int Compare(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (string.Equals(full, root, StringComparison.Ordinal)) return 0;
        // The file system's root keeps its separator ("/"), every other folder gets one.
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? 1 : -1;
    }
}
