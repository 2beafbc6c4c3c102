/// <summary>
/// What a changed package's update does to its files, from two file lists alone: the files its folder holds
/// (with digests known to be theirs) and the files of the new version. A file whose digest is the same stays;
/// a file the new version dropped is deleted; every other file of the new version is fetched.
/// </summary>
internal sealed class PackageFilePlan
{
    public List<File2MD5Code> Keep { get; } = new();
    public List<File2MD5Code> Fetch { get; } = new();
    public List<File2MD5Code> Delete { get; } = new();

    public static PackageFilePlan Of(IEnumerable<File2MD5Code> held, IEnumerable<File2MD5Code> next)
    {
        var plan = new PackageFilePlan();
        var heldByName = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var file in held)
            if (file.fileName is not null) heldByName.TryAdd(NameKey(file.fileName), file.md5Code);
        var nextNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in next)
        {
            var key = NameKey(file.fileName ?? "");
            nextNames.Add(key);
            var same = heldByName.TryGetValue(key, out var md5) && md5 is not null && string.Equals(md5, file.md5Code, StringComparison.Ordinal);
            (same ? plan.Keep : plan.Fetch).Add(file);
        }
        foreach (var file in held)
            if (file.fileName is not null && !nextNames.Contains(NameKey(file.fileName))) plan.Delete.Add(file);
        return plan;
    }

    /// <summary>The name as an archive entry spells it: "/" between folders, whichever system wrote the list.</summary>
    public static string NameKey(string fileName) => fileName.Replace('\\', '/');
}
