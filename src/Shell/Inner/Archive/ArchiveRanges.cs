using ICSharpCode.SharpZipLib.Zip;

/// <summary>One byte range of an archive to fetch in one request, and the entries whose local headers and data it holds.</summary>
internal sealed record ArchiveRange(long Start, long End, List<ZipEntry> Entries)
{
    public long Length => End - Start;

    /// <summary>The HTTP range header value (ends are inclusive there).</summary>
    public string Header => FormattableString.Invariant($"bytes={Start}-{End - 1}");

    /// <summary>
    /// The ranges that fetch <paramref name="wanted"/> (entries with where their stretch ends), in archive
    /// order: neighbours closer than <paramref name="gapBytes"/> share a request, the skipped bytes fetched
    /// too, since a request costs about as much as that many bytes; a range grows no longer than
    /// <paramref name="maxBytes"/> unless one entry alone is longer, so a large update still shares out over
    /// several requests in flight.
    /// </summary>
    public static List<ArchiveRange> Coalesce(IEnumerable<(ZipEntry Entry, long StretchEnd)> wanted, long gapBytes, long maxBytes)
    {
        var ranges = new List<ArchiveRange>();
        ArchiveRange? current = null;
        foreach (var (entry, stretchEnd) in wanted.OrderBy(w => w.Entry.Offset))
        {
            if (current is not null && entry.Offset - current.End <= gapBytes && stretchEnd - current.Start <= maxBytes)
            {
                current.Entries.Add(entry);
                current = current with { End = stretchEnd };
                ranges[^1] = current;
                continue;
            }
            current = new ArchiveRange(entry.Offset, stretchEnd, [entry]);
            ranges.Add(current);
        }
        return ranges;
    }
}
