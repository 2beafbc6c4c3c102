using Stormkins.Content.Serving;

namespace Stormkins.Content.Packing;

/// <summary>
/// A folder of published content, laid out exactly as its addresses name it, so a static host serves it
/// as it is:
/// <code>
/// &lt;root&gt;/&lt;version&gt;/HotUpdateConfig.json       the server manifest of a version (and its pack-info.json)
/// &lt;root&gt;/packages/&lt;version&gt;/&lt;package&gt;.zip   the archives first published with that version
/// &lt;root&gt;/getBunble                          the hot-patch reply a static host hands out (release)
/// </code>
/// A manifest's download address is &lt;base&gt;/packages/&lt;version&gt;/{0}.zip, where &lt;version&gt; is the version
/// that first published the package's files: an unchanged package keeps its address. Nothing under
/// "packages" is ever written twice.
/// </summary>
public sealed class PublishedLayout
{
    public const string PackagesFolder = "packages";

    /// <summary>The static hot-patch reply, at the address the client posts to.</summary>
    public const string ReplyFileName = "getBunble";

    public PublishedLayout(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    public string Version(string name) => Path.Combine(Root, name);

    /// <summary>The folder of the archives a version published.</summary>
    public string Archives(string version) => Path.Combine(Root, PackagesFolder, version);

    public string Building(string name) => Path.Combine(Root, "." + name + ".packing");

    public string BuildingArchives(string name) => Path.Combine(Root, PackagesFolder, "." + name + ".packing");

    public string ReplyPath => Path.Combine(Root, ReplyFileName);

    /// <summary>A version counts as published once its manifest or any of its archives is there.</summary>
    public bool IsPublished(string name) =>
        File.Exists(Path.Combine(Version(name), PackedVersion.ManifestFileName)) || Directory.Exists(Archives(name));

    /// <summary>The download address template of a package first published with <paramref name="version"/>.</summary>
    public static string DownloadUrl(string escapedBaseUrl, string version) => escapedBaseUrl + "/" + PackagesFolder + "/" + version + "/{0}.zip";

    /// <summary>The names of the published versions (folders with a manifest), in ordinal order.</summary>
    public IReadOnlyList<string> VersionNames() =>
        Directory.Exists(Root)
            ? Directory.GetDirectories(Root).Select(Path.GetFileName).OfType<string>()
                .Where(n => n != PackagesFolder && ContentStore.IsPlainName(n) && File.Exists(Path.Combine(Root, n, PackedVersion.ManifestFileName)))
                .Order(StringComparer.Ordinal).ToList()
            : [];

    /// <summary>An archive by the two last parts of its address, or null for names that are not plain or files that are not there.</summary>
    public string? ArchivePath(string version, string file)
    {
        if (!ContentStore.IsPlainName(version) || !ContentStore.IsPlainName(file)) return null;
        var path = Path.Combine(Root, PackagesFolder, version, file);
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// The archive a version's manifest entry names, found from its download address relative to the base
    /// address the version was packed for; null when the address lies elsewhere or the file is not there.
    /// </summary>
    public string? ArchiveOf(PackedVersion version, AssetHotUpdateData entry) =>
        ArchiveAddress(version, entry) is var (folder, file) ? ArchivePath(folder, file) : null;

    private static (string Folder, string File)? ArchiveAddress(PackedVersion version, AssetHotUpdateData entry)
    {
        if (string.IsNullOrEmpty(version.PackedBaseUrl) || entry.DownloadUrl is null) return null;
        string url;
        try { url = string.Format(System.Globalization.CultureInfo.InvariantCulture, entry.DownloadUrl, entry.FolderName); }
        catch (FormatException) { return null; }
        if (!url.StartsWith(version.PackedBaseUrl + "/", StringComparison.Ordinal)) return null;
        return url[(version.PackedBaseUrl.Length + 1)..].Split('/') is [PackagesFolder, var folder, var file] ? (folder, file) : null;
    }

    /// <summary>Every published archive, to find one whose files a new version did not change.</summary>
    public PublishedArchives PublishedArchives(string password)
    {
        var found = new List<PublishedArchives.Archive>();
        foreach (var name in VersionNames())
        {
            var version = PackedVersion.Load(Version(name));
            if (HotUpdateConfig.FromJson(version.ManifestText) is not { } manifest) continue;
            foreach (var entry in manifest.AllNormalAssets)
                if (ArchiveAddress(version, entry) is var (folder, file) && ArchivePath(folder, file) is { } path)
                    found.Add(new PublishedArchives.Archive(entry.AssetName ?? "", entry.MD5Codes, folder, path));
        }
        return new PublishedArchives(found, password);
    }
}
