namespace Stormkins.Bench.Soak;

/// <summary>Every file and folder under a root with its size and write time, to tell what a run touched.</summary>
internal sealed class FolderSnapshot
{
    private readonly Dictionary<string, (long Length, DateTime Written)> _entries;

    private FolderSnapshot(Dictionary<string, (long, DateTime)> entries) => _entries = entries;

    /// <param name="skip">Relative paths (and everything under them) left out.</param>
    public static FolderSnapshot Take(string root, params string[] skip)
    {
        var entries = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        if (!Directory.Exists(root)) return new FolderSnapshot(entries);
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            var relative = Path.GetRelativePath(root, path);
            if (skip.Any(s => relative == s || relative.StartsWith(s + Path.DirectorySeparatorChar, StringComparison.Ordinal))) continue;
            var info = new FileInfo(path);
            entries[relative] = info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, Directory.GetLastWriteTimeUtc(path));
        }
        return new FolderSnapshot(entries);
    }

    /// <summary>What differs from <paramref name="before"/>: created, changed and removed entries.</summary>
    public List<string> ChangesSince(FolderSnapshot before)
    {
        var changes = new List<string>();
        foreach (var (path, now) in _entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (!before._entries.TryGetValue(path, out var then)) changes.Add("created " + path);
            else if (now.Length >= 0 && now != then) changes.Add("changed " + path);
        }
        foreach (var path in before._entries.Keys.Where(p => !_entries.ContainsKey(p)).Order(StringComparer.Ordinal)) changes.Add("removed " + path);
        return changes;
    }
}
