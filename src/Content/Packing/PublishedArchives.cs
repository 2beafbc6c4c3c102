using ICSharpCode.SharpZipLib.Zip;

namespace Stormkins.Content.Packing;

/// <summary>The archives already published under a root, looked up by package name and exact files.</summary>
public sealed class PublishedArchives(IReadOnlyList<PublishedArchives.Archive> archives, string password)
{
    public sealed record Archive(string Package, IReadOnlyList<File2MD5Code> Files, string Version, string Path);

    /// <summary>
    /// A published archive of <paramref name="package"/> that unpacks to exactly <paramref name="files"/> with this
    /// pack's password; null when there is none (then the package is archived anew).
    /// </summary>
    public (string Version, long Size)? Find(string package, IReadOnlyList<File2MD5Code> files)
    {
        foreach (var a in archives)
        {
            if (a.Package != package || !SameFiles(a.Files, files) || !OpensWith(a.Path, password)) continue;
            return (a.Version, new FileInfo(a.Path).Length);
        }
        return null;
    }

    private static bool SameFiles(IReadOnlyList<File2MD5Code> a, IReadOnlyList<File2MD5Code> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.fileName == p.Second.fileName && p.First.md5Code == p.Second.md5Code);

    /// <summary>
    /// Whether the archive was packed with this password: its smallest file is read (up to 64 KiB), which a wrong
    /// key fails. An archive of another password is packed anew rather than handed to players who cannot open it.
    /// </summary>
    private static bool OpensWith(string path, string password)
    {
        try
        {
            using var zip = new ZipFile(path) { Password = password };
            var entry = zip.Cast<ZipEntry>().Where(e => e.IsFile).MinBy(e => e.Size);
            if (entry is null) return true;
            using var stream = zip.GetInputStream(entry);
            var buffer = new byte[64 * 1024];
            var left = buffer.Length;
            while (left > 0 && stream.Read(buffer, 0, left) is var n and > 0) left -= n;
            return true;
        }
        catch (Exception)
        {
            // A wrong password surfaces as any of several exceptions; a broken archive is not reused either.
            return false;
        }
    }
}
