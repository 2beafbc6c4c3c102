using System.Buffers.Binary;
using ICSharpCode.SharpZipLib.Zip;

/// <summary>
/// An archive's central directory read from its end alone, as a ranged read fetches it: where the directory
/// lies (from the end-of-central-directory record, or its ZIP64 form), then its entries in archive order,
/// each with the offset of its local header and the offset where the next entry (or the directory) begins.
/// </summary>
internal static class ArchiveDirectory
{
    /// <summary>What a first read of the end should fetch: the record and the longest comment it may carry.</summary>
    public const int TailBytes = EndRecordSize + ushort.MaxValue + Zip64LocatorSize + Zip64EndRecordSize;

    private const uint EndSignature = 0x06054b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint Zip64EndSignature = 0x06064b50;
    private const int EndRecordSize = 22;
    private const int Zip64LocatorSize = 20;
    private const int Zip64EndRecordSize = 56;

    /// <summary>
    /// Where the central directory starts, from the last <paramref name="tail"/> bytes of an archive of
    /// <paramref name="archiveLength"/> bytes; the directory and everything after it are what
    /// <see cref="Entries"/> reads. Throws <see cref="InvalidDataException"/> when the tail holds no sound record.
    /// </summary>
    public static long DirectoryStart(ReadOnlySpan<byte> tail, long archiveLength)
    {
        var tailStart = archiveLength - tail.Length;
        for (var at = tail.Length - EndRecordSize; at >= 0; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail[at..]) != EndSignature) continue;
            var record = tail[at..];
            // The comment runs to the archive's end: a signature inside a comment is not the record.
            if (BinaryPrimitives.ReadUInt16LittleEndian(record[20..]) != tail.Length - at - EndRecordSize) continue;
            long size = BinaryPrimitives.ReadUInt32LittleEndian(record[12..]);
            long offset = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
            if (offset == uint.MaxValue || size == uint.MaxValue || BinaryPrimitives.ReadUInt16LittleEndian(record[10..]) == ushort.MaxValue)
                (offset, size) = Zip64Directory(tail, at, tailStart);
            var end = tailStart + at;
            if (offset < 0 || size < 0 || offset > end || offset + size > end)
                throw new InvalidDataException($"the directory ({size} bytes at {offset}) does not lie before its record at {end}");
            return offset;
        }
        throw new InvalidDataException("no end-of-central-directory record in the last " + tail.Length + " bytes");
    }

    private static (long Offset, long Size) Zip64Directory(ReadOnlySpan<byte> tail, int endAt, long tailStart)
    {
        var locatorAt = endAt - Zip64LocatorSize;
        if (locatorAt < 0 || BinaryPrimitives.ReadUInt32LittleEndian(tail[locatorAt..]) != Zip64LocatorSignature)
            throw new InvalidDataException("a ZIP64 directory without its locator");
        var recordAt = BinaryPrimitives.ReadInt64LittleEndian(tail[(locatorAt + 8)..]) - tailStart;
        if (recordAt < 0 || recordAt > locatorAt - Zip64EndRecordSize || BinaryPrimitives.ReadUInt32LittleEndian(tail[(int)recordAt..]) != Zip64EndSignature)
            throw new InvalidDataException("the ZIP64 end record is not where its locator says");
        var record = tail[(int)recordAt..];
        return (BinaryPrimitives.ReadInt64LittleEndian(record[48..]), BinaryPrimitives.ReadInt64LittleEndian(record[40..]));
    }

    /// <summary>
    /// The entries of the directory in <paramref name="end"/> (which holds the directory and all after it), in
    /// archive order, each with where its stretch of the archive ends: the next entry's local header, or the
    /// directory. Throws when the directory does not parse.
    /// </summary>
    public static List<(ZipEntry Entry, long StretchEnd)> Entries(ArchiveWindow end)
    {
        var entries = new List<ZipEntry>();
        using (var zip = new ZipFile(end, leaveOpen: true, StringCodec.Default))
            foreach (ZipEntry entry in zip) entries.Add(entry);
        entries.Sort((a, b) => a.Offset.CompareTo(b.Offset));
        var result = new List<(ZipEntry, long)>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var stretchEnd = i + 1 < entries.Count ? entries[i + 1].Offset : end.Start;
            if (entries[i].Offset < 0 || stretchEnd - entries[i].Offset < entries[i].CompressedSize)
                throw new InvalidDataException($"entry {entries[i].Name} does not fit before the next one");
            result.Add((entries[i], stretchEnd));
        }
        return result;
    }
}
