using System.Buffers;
using System.Security.Cryptography;
using System.Text;

/// <summary>MD5 digests of texts, files and folders, as the manifests record them.</summary>
public static class ExtensionForMD5
{
    // Large sequential reads keep hashing at disk-cache speed; the hash itself is the only per-byte work.
    private const int ReadBufferSize = 1 << 20;

    /// <summary>Digest of the text's UTF-8 bytes, upper-case hexadecimal.</summary>
    public static string GetMD5HashFromString(string sInput) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(sInput)));

    /// <summary>Digest of the file's content, lower-case hexadecimal (the manifests' form).</summary>
    public static string GetMD5HashFromFile(string filePath)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        // Pooled: a fresh large buffer per file would be zeroed each time and pile up for the collector.
        var buffer = ArrayPool<byte>.Shared.Rent(ReadBufferSize);
        try
        {
            AppendFile(hash, filePath, buffer);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>
    /// One digest over every file below the folder, in ordinal order of full path: for each file, its
    /// relative path in lower case, then its content. Producers of folder digests sort the same way.
    /// </summary>
    public static string GetMD5FromFolder(string folderPath)
    {
        var files = Directory.GetFiles(folderPath, "*", SearchOption.AllDirectories);
        if (files.Length == 0) throw new InvalidOperationException($"folder {folderPath} holds no file to digest");
        Array.Sort(files, StringComparer.Ordinal);

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = new byte[ReadBufferSize];
        var prefixLength = Path.TrimEndingDirectorySeparator(folderPath).Length + 1;
        foreach (var file in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file[prefixLength..].ToLowerInvariant()));
            AppendFile(hash, file, buffer);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void AppendFile(IncrementalHash hash, string filePath, byte[] buffer)
    {
        // Others may keep reading or writing the file meanwhile; no own buffering under our large reads.
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0) hash.AppendData(buffer, 0, read);
    }
}
