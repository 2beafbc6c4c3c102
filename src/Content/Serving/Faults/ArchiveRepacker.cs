using System.Collections.Concurrent;
using ICSharpCode.SharpZipLib.Zip;

namespace Stormkins.Content.Serving.Faults;

/// <summary>
/// A package archive packed again with another password, made on first use and kept for as long as
/// the archive file is unchanged: what a client that has the right password cannot unpack.
/// </summary>
public sealed class ArchiveRepacker(string password)
{
    private readonly ConcurrentDictionary<(string Path, DateTime Stamp, string Other), Lazy<byte[]>> _made = new();

    public byte[] Repacked(string archivePath, string otherPassword)
    {
        var key = (archivePath, File.GetLastWriteTimeUtc(archivePath), otherPassword);
        return _made.GetOrAdd(key, k => new Lazy<byte[]>(() => Repack(k.Path, password, k.Other))).Value;
    }

    public static byte[] Repack(string archivePath, string password, string otherPassword)
    {
        using var source = new ZipFile(archivePath) { Password = password };
        using var output = new MemoryStream();
        using (var zip = new ZipOutputStream(output) { IsStreamOwner = false, UseZip64 = UseZip64.Off, Password = otherPassword })
        {
            foreach (ZipEntry entry in source)
            {
                zip.PutNextEntry(new ZipEntry(entry.Name) { DateTime = entry.DateTime, Size = entry.IsDirectory ? 0 : entry.Size });
                if (!entry.IsDirectory)
                {
                    using var data = source.GetInputStream(entry);
                    data.CopyTo(zip);
                }
                zip.CloseEntry();
            }
            zip.Finish();
        }
        return output.ToArray();
    }
}
