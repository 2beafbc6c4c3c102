/*
 * Checks Zip.Compress and Zip.DecompressFile in both directions against the Info-ZIP tools and
 * against archives built by hand. Helpers make file trees, archives with raw names or up-front
 * CRCs, and patched records; the recording callbacks then show which entries were announced (Pre),
 * finished (Post) and how the run ended (Result). Failures are expected as a false result and a
 * log line, not as an exception, so the tests look at the callback, the captured log and the files
 * on disk together. The machine needs the zip, unzip and md5sum commands.
 */
using System.Buffers.Binary;
using System.Text;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Core;
using ICSharpCode.SharpZipLib.Zip;
using Shell.Tests.Support;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Storage;

namespace Shell.Tests.Inner;

public sealed class ZipTests : ArchiveTestBase
{
    /// <summary>
    /// The seed makes the content repeatable. Compressible content advances one letter of a
    /// 16-letter text every 7 bytes, with a jitter of 0 to 2: at i = 14 the index is 2, 3 or 4, so
    /// the byte is 'o', 'r' or 'm'. It deflates well without being a plain repetition.
    /// </summary>
    private static byte[] Content(int length, int seed, bool compressible)
    {
        var bytes = new byte[length];
        var random = new Random(seed);
        if (!compressible) random.NextBytes(bytes);
        else for (var i = 0; i < length; i++) bytes[i] = (byte)"stormkins packs "[(i / 7 + random.Next(3)) % 16];
        return bytes;
    }

    /// <summary>A small package tree: files at the top, a nested folder, an empty file, incompressible data.</summary>
    private string MakeTree(string name)
    {
        Temp.File($"{name}/top.txt", Content(5000, 1, true));
        Temp.File($"{name}/empty.bin", Array.Empty<byte>());
        // The size matters beyond this tree: the digest test flips a byte 150,000 into this entry,
        // which is inside its data only because the content does not compress.
        Temp.File($"{name}/art/noise.bin", Content(300_000, 2, false));
        Temp.File($"{name}/art/deep/text.json", Content(70_000, 3, true));
        return Temp[name];
    }

    /// <summary>
    /// Compares the sorted relative paths first, so a missing or extra file shows up by name, then
    /// the bytes of each file. Folders count only through the files in them; an empty folder
    /// missing on one side goes unnoticed.
    /// </summary>
    private static void AssertSameTree(string expected, string actual)
    {
        var want = Directory.GetFiles(expected, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(expected, f)).Order().ToList();
        var got = Directory.GetFiles(actual, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(actual, f)).Order().ToList();
        Assert.Equal(want, got);
        foreach (var file in want) Assert.Equal(File.ReadAllBytes(Path.Combine(expected, file)), File.ReadAllBytes(Path.Combine(actual, file)));
    }

    /// <summary>Makes an archive with raw entry names (no cleaning), for hostile inputs.</summary>
    private static byte[] RawArchive(string? password, params (string Name, byte[]? Data)[] entries) => Archive(password, false, entries);

    /// <summary>
    /// Makes an archive whose entries carry their CRC in the local header, as a tool that knows it before
    /// writing does: no data descriptor, so the password check byte is the CRC's top byte.
    /// </summary>
    private static byte[] ArchiveWithCrcUpFront(string password, params (string Name, byte[]? Data)[] entries) => Archive(password, true, entries);

    /// <summary>
    /// Entries are written in the order given. Null data means that no bytes follow the header, as
    /// for a folder entry whose name ends in a slash.
    /// </summary>
    private static byte[] Archive(string? password, bool crcUpFront, (string Name, byte[]? Data)[] entries)
    {
        var memory = new MemoryStream();
        // IsStreamOwner is off so the memory stream outlives the zip stream. The central directory
        // is written when the zip stream is disposed, so the array may be taken only after this
        // block.
        using (var zip = new ZipOutputStream(memory) { IsStreamOwner = false, NameTransform = new KeepNames() })
        {
            if (password is not null) zip.Password = password;
            foreach (var (name, data) in entries)
            {
                var entry = new ZipEntry(name);
                // Size and CRC have to be set before PutNextEntry, which writes the local header.
                // Without them that header cannot hold the values and they follow the data in a
                // descriptor.
                if (crcUpFront && data is not null)
                {
                    var crc = new Crc32();
                    crc.Update(data);
                    (entry.Size, entry.Crc) = (data.Length, crc.Value);
                }
                zip.PutNextEntry(entry);
                if (data is not null) zip.Write(data);
            }
        }
        return memory.ToArray();
    }

    /// <summary>For each file entry with data, whether its local header says that sizes and CRC follow the data.</summary>
    private static List<bool> DataDescriptorFlags(string archive)
    {
        var bytes = File.ReadAllBytes(archive);
        using var zip = new ZipFile(archive);
        // The flags lie 6 bytes into the local header, and bit 3 (value 8) marks a data
        // descriptor. Flags of 9 (encrypted, with descriptor) give true; flags of 1 (encrypted
        // only) give false.
        return zip.Cast<ZipEntry>().Where(e => e.IsFile && e.Size > 0).Select(e => (bytes[e.Offset + 6] & 8) != 0).ToList();
    }

    /// <summary>Changes a 32-bit field (at <paramref name="offset"/>) of the central directory record of the entry <paramref name="name"/>.</summary>
    private static void PatchCentralRecord(byte[] archive, string name, int offset, int change)
    {
        // Searches backwards because the central directory lies at the end of the archive. A
        // record has 46 fixed bytes before its name, so no record can start closer to the end than
        // that.
        for (var at = archive.Length - 46; at >= 0; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(archive.AsSpan(at)) != 0x02014b50) continue;
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(archive.AsSpan(at + 28));
            // The signature alone does not pick the entry, so the name stored after the fixed part
            // is compared as well, with its length taken from offset 28.
            if (Encoding.UTF8.GetString(archive, at + 46, nameLength) != name) continue;
            var field = archive.AsSpan(at + offset, 4);
            // The sum is computed as a long and cut back to 32 bits, so a change of -1 turns 5000
            // into 4999, and a CRC of 0xFFFFFFFF plus 1 wraps to 0 and still differs from the
            // right one.
            BinaryPrimitives.WriteUInt32LittleEndian(field, (uint)(BinaryPrimitives.ReadUInt32LittleEndian(field) + change));
            return;
        }
        // Fails loudly when nothing matched; otherwise a test would go on with an undamaged
        // archive.
        throw new InvalidOperationException("no central record for " + name);
    }

    /// <summary>
    /// Returns names as they are, so that an entry such as "../escaped.txt" reaches the archive
    /// unaltered and the unpacking side has to deal with it.
    /// </summary>
    private sealed class KeepNames : INameTransform
    {
        public string TransformFile(string name) => name;
        public string TransformDirectory(string name) => name;
    }

    private sealed class NonSeekableStream(Stream inner) : ReadOnlyForwardStream
    {
        /// <summary>
        /// Hands out at most 1000 bytes a call, so a reader that takes one Read for a full buffer
        /// would fail on the larger entries.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, Math.Min(count, 1000));
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); }
    }

    public enum Form { Path, Bytes, NonSeekableStream }

    /// <summary>
    /// Sends the same archive through the path, byte array or stream overload, so one test body
    /// covers them all. The stream is left to the unpack to close.
    /// </summary>
    private static void Unpack(Form form, string archive, string output, IUnzipCallback callback, string? password)
    {
        switch (form)
        {
            case Form.Path: Zip.DecompressFile(archive, output, callback, password); break;
            case Form.Bytes: Zip.DecompressFile(File.ReadAllBytes(archive), output, callback, password); break;
            default: Zip.DecompressFile(new NonSeekableStream(File.OpenRead(archive)), output, callback, password); break;
        }
    }

    [Theory]
    [InlineData(Form.Path, true)]
    [InlineData(Form.Bytes, true)]
    [InlineData(Form.NonSeekableStream, true)]
    [InlineData(Form.Path, false)]
    public void An_info_zip_archive_unpacks_byte_for_byte_in_every_form(Form form, bool withPassword)
    {
        var tree = MakeTree("pkg");
        var archive = Temp["pkg.zip"];
        // Runs inside the tree with "." as its input, so the entry names carry no "pkg/" prefix.
        // That is why the output folder is given as out/pkg.
        if (withPassword) Tool.Run("zip", tree, "-q", "-r", "-P", Password, archive, ".");
        else Tool.Run("zip", tree, "-q", "-r", archive, ".");

        var callback = new RecordingUnzipCallback();
        Unpack(form, archive, Temp["out/pkg"], callback, withPassword ? Password : null);

        Assert.True(callback.Result);
        AssertSameTree(tree, Temp["out/pkg"]);
        Assert.Equal(4, callback.Post.Count); // files only; folder entries are created, not reported
        Assert.DoesNotContain(callback.Post, n => n.EndsWith('/'));
        using (new FileStream(archive, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { } // closed once unpacked
    }

    [Theory]
    [InlineData(true)]  // Info-ZIP: sizes and CRC follow the data; the check byte repeats the time
    [InlineData(false)] // CRC known up front; the check byte repeats the CRC
    public void Encrypted_entries_of_both_header_kinds_unpack_with_the_right_password(bool dataDescriptor)
    {
        Temp.File("flat/top.txt", Content(5000, 1, true));
        Temp.File("flat/noise.bin", Content(3000, 2, false));
        var archive = Temp["flat.zip"];
        if (dataDescriptor) Tool.Run("zip", Temp["flat"], "-q", "-P", Password, archive, "top.txt", "noise.bin");
        else File.WriteAllBytes(archive, ArchiveWithCrcUpFront(Password,
            ("top.txt", File.ReadAllBytes(Temp["flat/top.txt"])), ("noise.bin", File.ReadAllBytes(Temp["flat/noise.bin"]))));
        // Makes sure the archive really has the header kind this case is about. Otherwise both
        // cases could pass while testing the same kind.
        Assert.Equal([dataDescriptor, dataDescriptor], DataDescriptorFlags(archive));
        var callback = new RecordingUnzipCallback();

        Zip.DecompressFile(archive, Temp["out"], callback, Password);

        Assert.True(callback.Result);
        AssertSameTree(Temp["flat"], Temp["out"]);
    }

    /// <summary>
    /// Offset 24 in the central record is the uncompressed size and offset 16 is the CRC. The file
    /// has 5000 bytes: a recorded 4999 makes the data longer than its record, and 5001 makes it
    /// shorter.
    /// </summary>
    [Theory]
    [InlineData(24, -1, "big.txt is longer than its record")]
    [InlineData(24, +1, "big.txt is shorter than its record")]
    [InlineData(16, +1, "CRC mismatch in big.txt")]
    public void An_entry_whose_data_disagrees_with_its_record_fails_and_leaves_no_part_of_itself(int field, int change, string reason)
    {
        Temp.File("src/first.txt", "first");
        Temp.File("src/big.txt", Content(5000, 1, true));
        Tool.Run("zip", Temp["src"], "-q", Temp["src.zip"], "first.txt", "big.txt");
        var archive = File.ReadAllBytes(Temp["src.zip"]);
        PatchCentralRecord(archive, "big.txt", field, change);
        var callback = new RecordingUnzipCallback();

        Zip.DecompressFile(archive, Temp["out"], callback, null);

        Assert.False(callback.Result);
        // The entry before the damaged one was complete, so it stays and is reported; only the
        // failing entry's output is removed.
        Assert.Equal(["first.txt"], callback.Post);
        Assert.False(File.Exists(Temp["out/big.txt"]));
        Assert.Contains("[ZipUtility.UnzipFile]: " + reason, Captured.Texts);
    }

    [Fact]
    public void A_packed_archive_unpacks_with_unzip_and_lists_folders_before_their_files_and_files_before_subfolders()
    {
        var tree = MakeTree("pkg");
        Temp.File("single.txt", "one file on its own");
        var callback = new RecordingZipCallback();

        // One folder and one loose file: the folder's own name becomes the top level in the
        // archive, and the loose file sits beside it. Items are packed in the order given, which
        // is why single.txt is expected last.
        Zip.Compress([tree, Temp["single.txt"]], Temp["out.zip"], callback, Password);

        Assert.True(callback.Result);
        Tool.Run("unzip", Temp.Path, "-q", "-P", Password, Temp["out.zip"], "-d", Temp["x"]);
        AssertSameTree(tree, Temp["x/pkg"]);
        Assert.Equal("one file on its own", File.ReadAllText(Temp["x/single.txt"]));

        var listed = Tool.Run("unzip", Temp.Path, "-Z1", Temp["out.zip"]).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        // The order of the announcements must equal the order of the entries in the archive,
        // folder entries included.
        Assert.Equal(listed, callback.Pre);
        Assert.True(listed.IndexOf("pkg/") < listed.IndexOf("pkg/top.txt"));
        Assert.True(listed.IndexOf("pkg/top.txt") < listed.IndexOf("pkg/art/"));
        Assert.True(listed.IndexOf("pkg/art/noise.bin") < listed.IndexOf("pkg/art/deep/"));
        Assert.Equal("single.txt", listed[^1]);
        // A folder is reported finished after everything inside it.
        Assert.True(callback.Post.IndexOf("pkg/art/deep/text.json") < callback.Post.IndexOf("pkg/art/"));
        Assert.True(callback.Post.IndexOf("pkg/art/") < callback.Post.IndexOf("pkg/"));
    }

    [Fact]
    public void Packing_leaves_out_meta_companions_with_a_warning()
    {
        Temp.File("pics/icon.png", Content(1000, 4, false));
        var meta = Temp.File("pics/icon.png.meta", "guid: 1");
        var callback = new RecordingZipCallback();

        Zip.Compress([Temp["pics"]], Temp["pics.zip"], callback, Password);

        Assert.True(callback.Result);
        Assert.Equal(["pics/", "pics/icon.png"], Tool.Run("unzip", Temp.Path, "-Z1", Temp["pics.zip"]).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The warning carries the full path of the skipped file, not its name in the archive.
        Assert.Contains((LogLevel.Warning, meta + " not to zip"), Captured.Lines);
    }

    [Fact]
    public void Packing_stops_at_a_missing_item_and_keeps_the_items_before_it_in_a_closed_archive()
    {
        Temp.File("a.txt", "first");
        Temp.File("c.txt", "never reached");
        var callback = new RecordingZipCallback();

        Zip.Compress([Temp["a.txt"], Temp["missing"], Temp["c.txt"]], Temp["part.zip"], callback, Password);

        Assert.False(callback.Result);
        // unzip can list and extract the archive only if its directory was written, so this also
        // proves that the archive was finished properly after the failure. c.txt is absent because
        // packing ended at the missing item.
        Assert.Equal(["a.txt"], Tool.Run("unzip", Temp.Path, "-Z1", Temp["part.zip"]).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Tool.Run("unzip", Temp.Path, "-q", "-P", Password, Temp["part.zip"], "-d", Temp["x"]);
        Assert.Equal("first", File.ReadAllText(Temp["x/a.txt"]));
    }

    [Fact]
    public void A_folder_refused_by_pre_zip_is_left_out_whole()
    {
        var tree = MakeTree("pkg");
        var callback = new RecordingZipCallback(name => name != "pkg/art/");

        // Only the folder itself is refused by the predicate. Its files and the nested "deep"
        // folder are missing from the listing because refusing a folder keeps the packer from
        // going into it.
        Zip.Compress([tree], Temp["pkg.zip"], callback, null);

        Assert.True(callback.Result);
        Assert.Equal(["pkg/", "pkg/empty.bin", "pkg/top.txt"], Tool.Run("unzip", Temp.Path, "-Z1", Temp["pkg.zip"]).Split('\n', StringSplitOptions.RemoveEmptyEntries).Order());
        Assert.DoesNotContain("pkg/art/", callback.Post);
    }

    [Fact]
    public void Every_wrong_password_reports_false_once_and_returns_normally()
    {
        // About one wrong password in 256 passes the cipher's one-byte check and fails later, deep in
        // the data; trying many covers those paths too.
        var tree = MakeTree("pkg");
        Tool.Run("zip", tree, "-q", "-r", "-P", Password, Temp["info.zip"], ".");
        Zip.Compress([tree], Temp["own.zip"], new RecordingZipCallback(), Password);
        var archives = new[] { File.ReadAllBytes(Temp["info.zip"]), File.ReadAllBytes(Temp["own.zip"]) };

        for (var i = 0; i < 3000; i++)
        {
            var callback = new RecordingUnzipCallback();
            // Even rounds use the Info-ZIP archive, odd rounds this packer's own. With 3000
            // guesses and a one-byte check, about 12 (3000 / 256) are expected to get past it,
            // enough to meet the later failures. The guesses are the same on each run.
            Zip.DecompressFile(archives[i % 2], Temp[$"wrong/{i}"], callback, "guess" + i);
            Assert.False(callback.Result);
        }
        // Both ways of failing were met: the early check and garbage past it.
        var failures = Captured.Texts.Where(t => t.StartsWith("[ZipUtility.UnzipFile]: ", StringComparison.Ordinal)).ToList();
        Assert.Contains(failures, t => t.EndsWith("Invalid password", StringComparison.Ordinal));
        Assert.Contains(failures, t => !t.EndsWith("Invalid password", StringComparison.Ordinal));

        var missing = new RecordingUnzipCallback();
        // A null password on an encrypted archive must end in the same way as a wrong one.
        Zip.DecompressFile(archives[0], Temp["nopass"], missing, null);
        Assert.False(missing.Result);
    }

    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("inner/../../escaped.txt")]
    [InlineData("..\\escaped.txt")]
    [InlineData("/tmp/escaped-absolute.txt")]
    [InlineData("\\escaped.txt")]
    [InlineData("C:/escaped.txt")]
    [InlineData("C:/")]  // a drive even where no folder of that name exists
    [InlineData("x/..")] // the output folder itself: never cleared to make way for a file
    public void An_entry_that_leaves_the_output_folder_is_never_written_and_fails_the_unpack(string hostile)
    {
        // A name ending in a slash is made a folder entry without data, the others are files.
        var data = hostile.EndsWith('/') ? null : "evil"u8.ToArray();
        // The hostile entry stands between two ordinary ones: the first shows that earlier work is
        // kept, the last that nothing is unpacked after the refusal.
        var bytes = RawArchive(Password, ("first.txt", "kept"u8.ToArray()), (hostile, data), ("last.txt", "x"u8.ToArray()));
        var output = Temp["deep/out"];
        var callback = new RecordingUnzipCallback();

        Zip.DecompressFile(bytes, output, callback, Password);

        Assert.False(callback.Result);
        Assert.Equal(["first.txt"], callback.Post);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(output, "first.txt")));
        Assert.False(File.Exists(Temp["deep/escaped.txt"]));
        Assert.False(File.Exists("/tmp/escaped-absolute.txt"));
        Assert.Equal(["first.txt"], Directory.GetFileSystemEntries(output).Select(Path.GetFileName));
        // The output folder is one level down, so "../escaped.txt" would land directly in "deep".
        // Finding a single entry there, the output folder itself, rules out a stray file under
        // another name too.
        Assert.Single(Directory.GetFileSystemEntries(Temp["deep"]));
    }

    [Fact]
    public void Digests_taken_while_unpacking_agree_with_md5sum_and_a_file_that_fails_has_none()
    {
        var tree = MakeTree("pkg");
        // The second zip call adds to the archive made by the first, which puts the top files
        // ahead of the "art" folder. The damage check below needs that order: top.txt has to be
        // unpacked before noise.bin fails.
        Tool.Run("zip", tree, "-q", "-r", "-D", "-P", Password, Temp["pkg.zip"], "top.txt", "empty.bin");
        Tool.Run("zip", tree, "-q", "-r", "-P", Password, Temp["pkg.zip"], "art");
        var whole = new Dictionary<string, string>();

        Zip.DecompressFile(Temp["pkg.zip"], Temp["out"], new RecordingUnzipCallback(), Password, (path, md5) => whole[path] = md5, lanes: null);

        var written = Directory.GetFiles(Temp["out"], "*", SearchOption.AllDirectories);
        Assert.Equal(4, written.Length);
        foreach (var file in written)
        {
            // The digest is looked up by full path, the form in which the callback reports it.
            Assert.True(whole.TryGetValue(Path.GetFullPath(file), out var digest), file);
            Assert.Equal(Tool.Run("md5sum", Temp["out"], file).Split(' ')[0], digest);
        }

        // A byte flipped in the middle of the incompressible file's data: that file fails, the ones before keep theirs.
        var bytes = File.ReadAllBytes(Temp["pkg.zip"]);
        var noise = new ZipFile(Temp["pkg.zip"]).Cast<ZipEntry>().Single(e => e.Name.EndsWith("noise.bin", StringComparison.Ordinal));
        // Skips the 30 fixed header bytes and the name, then goes to about the middle of the
        // 300,000 bytes. Damage this deep is met only after part of the file has been unpacked, so
        // the cleanup of a half-written file is covered too.
        bytes[noise.Offset + 30 + noise.Name.Length + 150_000] ^= 0x5A;
        File.WriteAllBytes(Temp["damaged.zip"], bytes);
        var damaged = new Dictionary<string, string>();

        Zip.DecompressFile(Temp["damaged.zip"], Temp["again"], new RecordingUnzipCallback(), Password, (path, md5) => damaged[path] = md5, lanes: null);

        Assert.True(damaged.ContainsKey(Path.GetFullPath(Temp["again/top.txt"])));
        // The digest callback must not run for a file that fails, or a caller would record a
        // digest for something that is not there.
        Assert.False(damaged.ContainsKey(Path.GetFullPath(Temp["again/art/noise.bin"])));
        Assert.False(File.Exists(Temp["again/art/noise.bin"]));
    }

    [Fact]
    public void An_archive_without_folder_entries_unpacks_its_files_into_the_folders_they_name()
    {
        Temp.File("src/a.txt", "alpha");
        Temp.File("src/sub/deep/b.txt", "beta");
        // -D: no folder entries in the archive. A file left where a folder goes is replaced, as for a folder entry.
        Tool.Run("zip", Temp["src"], "-q", "-r", "-D", "-P", Password, Temp["nodirs.zip"], "a.txt", "sub/deep/b.txt");
        Assert.DoesNotContain(new ZipFile(Temp["nodirs.zip"]).Cast<ZipEntry>(), e => e.IsDirectory);
        Temp.File("out/sub", "left by a damaged archive");
        var callback = new RecordingUnzipCallback();

        Zip.DecompressFile(Temp["nodirs.zip"], Temp["out"], callback, Password);

        Assert.True(callback.Result);
        // Only the two files are reported; the folders made on their behalf raise no callback of
        // their own.
        Assert.Equal(["a.txt", "sub/deep/b.txt"], callback.Post);
        Assert.Equal("alpha", File.ReadAllText(Temp["out/a.txt"]));
        Assert.Equal("beta", File.ReadAllText(Temp["out/sub/deep/b.txt"]));
    }

    [Fact]
    public void Folders_made_for_a_file_entry_never_pass_through_a_link()
    {
        var outside = Temp["outside"];
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(Temp["out"]);
        Directory.CreateSymbolicLink(Temp["out/sub"], outside);
        var callback = new RecordingUnzipCallback();

        // The archive has no folder entry, so "sub/new" would have to be made for the file's sake.
        // "sub" is a link, and following it would create "new" in the outside folder, hence the
        // check that this folder stays empty.
        Zip.DecompressFile(RawArchive(null, ("sub/new/x.txt", "overwritten"u8.ToArray())), Temp["out"], callback, null);

        Assert.False(callback.Result);
        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }

    [Fact]
    public void An_entry_refused_by_pre_unzip_stays_absent_and_the_unpack_still_succeeds()
    {
        var tree = MakeTree("pkg");
        Tool.Run("zip", tree, "-q", "-r", "-P", Password, Temp["pkg.zip"], ".");
        // Refuses one file only. Being asked about it still counts as an announcement, so it
        // appears in Pre but not in Post, and skipping it is no failure.
        var callback = new RecordingUnzipCallback(name => name != "art/noise.bin");

        Zip.DecompressFile(Temp["pkg.zip"], Temp["out"], callback, Password);

        Assert.True(callback.Result);
        Assert.False(File.Exists(Temp["out/art/noise.bin"]));
        Assert.True(File.Exists(Temp["out/art/deep/text.json"]));
        Assert.Contains("art/noise.bin", callback.Pre);
        Assert.DoesNotContain("art/noise.bin", callback.Post);
    }

    [Fact]
    public void A_symbolic_link_in_an_archive_is_skipped_with_a_log_line()
    {
        Temp.File("secret.txt", "outside");
        Temp.File("src/real.txt", "real");
        File.CreateSymbolicLink(Temp["src/link.txt"], Temp["secret.txt"]);
        // -y stores the link itself rather than what it points to.
        Tool.Run("zip", Temp["src"], "-q", "-y", "-P", Password, Temp["links.zip"], "real.txt", "link.txt");
        var callback = new RecordingUnzipCallback();

        Zip.DecompressFile(Temp["links.zip"], Temp["out"], callback, Password);

        Assert.True(callback.Result);
        Assert.Equal("real", File.ReadAllText(Temp["out/real.txt"]));
        Assert.False(File.Exists(Temp["out/link.txt"]));
        // LinkTarget looks at the path itself and not at what it points to, so null shows that no
        // link was created there.
        Assert.Null(new FileInfo(Temp["out/link.txt"]).LinkTarget);
        Assert.Contains(Captured.Texts, t => t.Contains("symbolic link") && t.Contains("link.txt"));
    }

    [Theory]
    [InlineData("sub/", "sub/x.txt")] // a linked folder on the way
    [InlineData("", "x.txt")]         // the target file itself is a link
    public void Unpacking_never_writes_through_a_symbolic_link_already_in_the_output_folder(string folderEntry, string fileEntry)
    {
        var outside = Temp["outside"];
        Directory.CreateDirectory(outside);
        Temp.File("outside/x.txt", "untouched");
        Directory.CreateDirectory(Temp["out"]);
        // Both cases lead to the same outside file: through a linked parent folder, or through a
        // link in the place of the file itself.
        if (folderEntry.Length > 0) Directory.CreateSymbolicLink(Temp["out/sub"], outside);
        else File.CreateSymbolicLink(Temp["out/x.txt"], Temp["outside/x.txt"]);
        var entries = folderEntry.Length > 0
            ? new[] { (folderEntry, (byte[]?)null), (fileEntry, (byte[]?)"overwritten"u8.ToArray()) }
            : new[] { (fileEntry, (byte[]?)"overwritten"u8.ToArray()) };
        var callback = new RecordingUnzipCallback();

        Zip.DecompressFile(RawArchive(null, entries), Temp["out"], callback, null);

        // Unlike a link stored in the archive, which is skipped, a link already in the way of an
        // entry fails the whole unpack.
        Assert.False(callback.Result);
        Assert.Equal("untouched", File.ReadAllText(Temp["outside/x.txt"]));
    }

    [Theory]
    [InlineData(true)]  // a folder (with files in it) where the archive has a file
    [InlineData(false)] // a file where the archive has a folder
    public void An_entry_replaces_what_an_earlier_unpack_left_in_its_way_in_the_other_kind(bool folderInTheWay)
    {
        // The folder in the way holds a file, so replacing it takes a recursive delete; removing
        // an empty folder would not be enough.
        if (folderInTheWay) Temp.File("out/data.bin/left.txt", "left by a damaged archive");
        else Temp.File("out/sub", "left by a damaged archive");
        var callback = new RecordingUnzipCallback();

        Zip.DecompressFile(RawArchive(Password, ("data.bin", "data"u8.ToArray()), ("sub/", null), ("sub/x.txt", "x"u8.ToArray())),
            Temp["out"], callback, Password);

        Assert.True(callback.Result);
        Assert.Equal("data", File.ReadAllText(Temp["out/data.bin"]));
        Assert.Equal("x", File.ReadAllText(Temp["out/sub/x.txt"]));
    }

    [Fact]
    public void Missing_arguments_report_false_and_a_missing_callback_only_logs()
    {
        // One callback collects the results of all six calls. The exact list proves that each call
        // reports once, with no call left silent and none reporting twice.
        var callback = new RecordingUnzipCallback();
        Zip.DecompressFile((byte[]?)null, Temp["o"], callback, Password);
        Zip.DecompressFile("", Temp["o"], callback, Password);
        Zip.DecompressFile((Stream?)null, Temp["o"], callback, Password);
        Zip.DecompressFile(new MemoryStream(), "", callback, Password);
        Zip.DecompressFile(Temp["absent.zip"], Temp["o"], callback, Password);
        // Four bytes that form no archive: the input is present but cannot be read as one, and
        // that too ends in a false result.
        Zip.DecompressFile(new byte[] { 1, 2, 3, 4 }, Temp["o"], callback, Password);
        Assert.Equal([false, false, false, false, false, false], callback.Results);

        // With no callback there is nobody to tell, so these two calls must return without
        // throwing and leave only a log line.
        Zip.DecompressFile(Temp["absent.zip"], Temp["o"], null, Password);
        Zip.Compress([Temp["a"]], Temp["z.zip"], null, Password);
        var zipCallback = new RecordingZipCallback();
        Zip.Compress(null, Temp["z.zip"], zipCallback, Password);
        Zip.Compress([Temp["a"]], "", zipCallback, Password);
        Assert.Equal([false, false], zipCallback.Results);

        Assert.Contains("[Zip]: unzip callback can not be null!", Captured.Texts);
        Assert.Contains("[Zip]: zip callback can not be null!", Captured.Texts);
        Assert.Contains(Captured.Texts, t => t.StartsWith("[ZipUtility.UnzipFile]: ") && t.Contains("absent.zip"));
    }

    [Fact]
    public void An_archive_made_by_compress_unpacks_through_decompress_with_its_password()
    {
        var tree = MakeTree("pkg");
        Zip.Compress([tree], Temp["pkg.zip"], new RecordingZipCallback(), Password);
        var callback = new RecordingUnzipCallback();

        Zip.DecompressFile(Temp["pkg.zip"], Temp["out"], callback, Password);

        Assert.True(callback.Result);
        // Compress stores the folder under its own name, so the tree comes back one level down, in
        // out/pkg.
        AssertSameTree(tree, Temp["out/pkg"]);
    }

    [Fact]
    public void The_usual_callbacks_log_every_step_and_run_the_finishing_action_first()
    {
        Temp.File("pkg/a.txt", "alpha");
        Zip.Compress([Temp["pkg"]], Temp["pkg.zip"], new UsualZipCallback(), Password);
        var order = new List<string>();
        // A second capture is open only during the unpack, which keeps the packing lines out of
        // this list. Its texts are copied before it closes.
        using (var probe = new LogCapture())
        {
            // The action writes to the same log as the callback, so its place in the list shows
            // that it ran before the closing line.
            Zip.DecompressFile(Temp["pkg.zip"], Temp["out"], new UsualUzipCallback("pkg", () => EngineLog.Info("action")), Password);
            order.AddRange(probe.Texts);
        }

        Assert.Equal(
            ["<b>[Zip]</b> : zip item pkg/", "<b>[Zip]</b> : zip item pkg/a.txt", "<b>[Zip]</b> : zip item(pkg/a.txt) finished",
             "<b>[Zip]</b> : zip item(pkg/) finished", "<b>[Zip]</b> : all items zip complete, result : True"],
            Captured.Texts.Where(t => t.StartsWith("<b>[Zip]</b>", StringComparison.Ordinal)));
        // Unpacking reports no end for "pkg/", unlike packing above: only files are finished one
        // by one here.
        Assert.Equal(
            ["<b>[EditorResHotUpdate]</b> : unzip pkg/", "<b>[EditorResHotUpdate]</b> : unzip pkg/a.txt",
             "<b>[EditorResHotUpdate]</b> : unzip finished : pkg/a.txt", "action", "<b>[EditorResHotUpdate]</b> : pkg unzip finished : True"],
            order);
    }
}
