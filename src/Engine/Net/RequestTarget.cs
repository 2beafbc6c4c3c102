using System.Text.RegularExpressions;

namespace Stormkins.Engine.Net;

internal enum TargetKind
{
    Http,
    File,
    ZipEntry,
    Unsupported,
}

/// <summary>
/// Where a request goes: an http(s) address, a local file ("file://" URI or plain path), or an entry inside
/// a ZIP file ("jar:file:///path/app.apk!/assets/name", how the packaged app addresses its shipped files).
/// </summary>
internal sealed partial record RequestTarget(TargetKind Kind, string Location, string? Entry = null, string? Problem = null)
{
    // Two letters at least, so a Windows drive ("C:\...") reads as a path.
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]+:")]
    private static partial Regex SchemePrefix();

    public static RequestTarget Parse(string uri)
    {
        var scheme = SchemePrefix().Match(uri) is { Success: true } m ? m.Value[..^1].ToLowerInvariant() : null;
        switch (scheme)
        {
            case null:
                return new RequestTarget(TargetKind.File, FullPath(uri));
            case "http" or "https":
                return new RequestTarget(TargetKind.Http, uri);
            case "file":
                return LocalFile(uri) is { } path
                    ? new RequestTarget(TargetKind.File, path)
                    : Unsupported(uri, "not a usable file URI");
            case "jar":
                return ZipEntry(uri);
            default:
                return Unsupported(uri, $"the scheme '{scheme}' is not supported");
        }
    }

    private static RequestTarget ZipEntry(string uri)
    {
        var rest = uri["jar:".Length..];
        var bang = rest.IndexOf("!/", StringComparison.Ordinal);
        if (bang < 0) return Unsupported(uri, "a jar URI needs '!/' before the entry name");
        var archive = rest[..bang];
        // The packaged app's form is plain text ("jar:file://" + package path + "!/assets/" + name), so the
        // package path and the entry name are taken as written: a "%41" in them is no escape.
        var archivePath = archive.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && archive.Length > 7 && archive[7] == '/'
            ? FullPath(archive[7..])
            : SchemePrefix().IsMatch(archive) ? LocalFile(archive) : FullPath(archive);
        if (archivePath is null) return Unsupported(uri, "the archive of a jar URI must be a file");
        var entry = rest[(bang + 2)..];
        if (entry.Length == 0) return Unsupported(uri, "a jar URI needs an entry name");
        return new RequestTarget(TargetKind.ZipEntry, archivePath, entry);
    }

    private static string? LocalFile(string uri)
    {
        if (!uri.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return null;
        return Uri.TryCreate(uri, UriKind.Absolute, out var parsed) && parsed.IsFile ? parsed.LocalPath : null;
    }

    private static string FullPath(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (ArgumentException) { return path; }
    }

    private static RequestTarget Unsupported(string uri, string why) =>
        new(TargetKind.Unsupported, uri, Problem: $"Cannot use '{uri}': {why}");
}
