using System.Buffers.Binary;
using ICSharpCode.SharpZipLib.Zip;

namespace Shell.Tests.Inner;

/// <summary>
/// An archive's directory read from its end alone, as ranged reads fetch it: archives from this shell's
/// packer and from Info-ZIP (with a comment, in ZIP64 form, and with a directory
/// longer than the first read of the end) give the entries and offsets a whole-file reader gives.
/// </summary>
public sealed class ArchiveDirectoryTests : ArchiveTestBase
{
    public static TheoryData<string> Makers => new() { "packer", "info-zip", "info-zip zip64", "comment", "long directory" };

    private string Make(string maker)
    {
        var source = Temp["src"];
        var count = maker == "long directory" ? 1500 : 5;
        for (var i = 0; i < count; i++)
            Temp.File(Path.Combine("src", i % 3 == 0 ? "sub" : "", (maker == "long directory" ? new string('n', 40) : "") + $"f{i:D4}.bin"), new byte[100 + i * 37]);
        var archive = Temp["a.zip"];
        if (maker == "packer")
        {
            Zip.Compress(Directory.GetFileSystemEntries(source), archive, new UsualZipCallback(), Password);
            return archive;
        }
        Tool.Run("zip", source, [.. maker == "info-zip zip64" ? ["-fz"] : Array.Empty<string>(), "-q", "-r", "-P", Password, archive, "."]);
        if (maker == "comment")
        {
            // The record is no longer the archive's last bytes: a comment follows it.
            var bytes = File.ReadAllBytes(archive);
            byte[] comment = [.. "made by hand, with a long comment of its own "u8, .. new byte[300]];
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(bytes.Length - 2), (ushort)comment.Length);
            File.WriteAllBytes(archive, [.. bytes, .. comment]);
        }
        return archive;
    }

    [Theory]
    [MemberData(nameof(Makers))]
    public void The_end_of_an_archive_gives_the_entries_a_whole_file_reader_gives(string maker)
    {
        var bytes = File.ReadAllBytes(Make(maker));
        var tail = bytes[Math.Max(0, bytes.Length - ArchiveDirectory.TailBytes)..];

        var start = ArchiveDirectory.DirectoryStart(tail, bytes.Length);
        var entries = ArchiveDirectory.Entries(new ArchiveWindow(new MemoryStream(bytes[(int)start..]), start, bytes.Length));

        Assert.Equal(0x02014b50u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)start)));
        using var whole = new ZipFile(new MemoryStream(bytes));
        Assert.Equal(whole.Cast<ZipEntry>().Select(e => (e.Name, e.Offset, e.CompressedSize)).OrderBy(e => e.Offset),
            entries.Select(e => (e.Entry.Name, e.Entry.Offset, e.Entry.CompressedSize)));
        // Each stretch runs to the next entry's local header, the last one to the directory.
        Assert.Equal([.. entries.Skip(1).Select(e => e.Entry.Offset), start], entries.Select(e => e.StretchEnd));
        if (maker == "long directory") Assert.True(start < bytes.Length - tail.Length, "the directory reaches before the first read of the end");
    }

    [Theory]
    [InlineData("no record", "no end-of-central-directory record")]
    [InlineData("directory past its record", "does not lie before its record")]
    public void An_end_without_a_sound_record_is_refused(string damage, string message)
    {
        var bytes = File.ReadAllBytes(Make("packer"));
        if (damage == "no record") bytes[^22] = 0;
        else BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 6), (uint)bytes.Length);

        var ex = Assert.Throws<InvalidDataException>(() => ArchiveDirectory.DirectoryStart(bytes, bytes.Length));
        Assert.Contains(message, ex.Message);
    }
}
