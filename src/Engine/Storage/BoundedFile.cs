using System.Text;

namespace Stormkins.Engine.Storage;

/// <summary>
/// Reads a whole file up to a bound, so a file that is huge, or a link to an endless device, ends in a
/// <see cref="FileTooLargeException"/> instead of filling the memory. The length the file system reports
/// is not trusted (a device reports 0): the read stops one byte past the bound.
/// </summary>
public static class BoundedFile
{
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        var known = stream.CanSeek ? stream.Length : 0;
        if (known > maxBytes) throw new FileTooLargeException(path, maxBytes);
        using var buffer = new MemoryStream((int)Math.Min(Math.Max(known, 0), maxBytes));
        var chunk = new byte[81920];
        while (true)
        {
            var room = (int)Math.Min(chunk.Length, maxBytes - buffer.Length + 1);
            var n = stream.Read(chunk, 0, room);
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
        }
        return buffer.ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte-order mark dropped).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var skip = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }
}
