/*
 * Checks the MD5 helpers for files, texts and folders against the md5sum tool and against known
 * digests. Inputs are written to a temporary folder that lives as long as the test object, and
 * Md5Sum supplies the expected value. The letter case of a digest is part of what is checked:
 * files give lower case, texts upper case.
 */
using System.Text;
using Shell.Tests.Support;

namespace Shell.Tests.Inner;

public sealed class ExtensionForMD5Tests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// md5sum prints the digest, then spaces and the path, so the text before the first space is
    /// the digest. It is in lower case, which is why text digests are compared after
    /// ToUpperInvariant.
    /// </summary>
    private static string Md5Sum(string file) => Tool.Run("md5sum", Path.GetDirectoryName(file)!, file).Split(' ')[0];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(64)]
    [InlineData((1 << 20) - 1)]
    [InlineData((1 << 20) + 7)]
    [InlineData(5_000_003)]
    public void A_file_digest_agrees_with_md5sum_in_lower_case(int length)
    {
        var bytes = new byte[length];
        // Seeding with the length gives the same bytes on every run. The lengths include nothing,
        // one byte, one 64-byte MD5 block and sizes on either side of 1 MiB.
        new Random(length).NextBytes(bytes);
        var file = _temp.File("f.bin", bytes);

        Assert.Equal(Md5Sum(file), ExtensionForMD5.GetMD5HashFromFile(file));
    }

    [Fact]
    public void The_empty_text_and_the_empty_file_give_the_same_digest_in_different_letter_cases()
    {
        var file = _temp.File("empty", Array.Empty<byte>());

        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", ExtensionForMD5.GetMD5HashFromString(""));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", ExtensionForMD5.GetMD5HashFromFile(file));
        Assert.Equal("E2FC714C4727EE9395F324CD2E7F331F", ExtensionForMD5.GetMD5HashFromString("abcd"));
        // UTF-8 bytes of the text, not UTF-16.
        var chinese = _temp.File("zh", Encoding.UTF8.GetBytes("资源更新完成"));
        Assert.Equal(Md5Sum(chinese).ToUpperInvariant(), ExtensionForMD5.GetMD5HashFromString("资源更新完成"));
    }

    [Fact]
    public void A_file_held_open_for_writing_by_someone_else_can_still_be_hashed()
    {
        var file = _temp.File("busy.bin", "being written"u8.ToArray());
        // The writer allows others to read and write, but a reader must in turn tolerate the open
        // write handle. Opening the file with FileShare.Read alone would raise a sharing error
        // here.
        using var writer = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);

        Assert.Equal(Md5Sum(file), ExtensionForMD5.GetMD5HashFromFile(file));
    }

    [Fact]
    public void A_missing_file_raises_to_the_caller()
    {
        Assert.ThrowsAny<IOException>(() => ExtensionForMD5.GetMD5HashFromFile(_temp["absent"]));
    }

    [Fact]
    public void A_folder_digest_covers_lower_cased_relative_paths_and_contents_in_path_order()
    {
        _temp.File("pkg/B.txt", "bee");
        _temp.File("pkg/a.txt", "ay");
        _temp.File("pkg/Sub/c.bin", new byte[] { 0, 1, 2 });
        // Ordinal order of full paths: "B.txt" < "Sub/c.bin" < "a.txt".
        var stream = new MemoryStream();
        // The expected stream is path then content, file after file, with no separators. Sorting
        // happens before lower-casing: 'B' (66) < 'S' (83) < 'a' (97), whereas sorting the
        // lower-cased names would put a.txt first and change the digest.
        foreach (var (path, content) in new[] { ("b.txt", "bee"u8.ToArray()), ("sub/c.bin", new byte[] { 0, 1, 2 }), ("a.txt", "ay"u8.ToArray()) })
        {
            stream.Write(Encoding.UTF8.GetBytes(path));
            stream.Write(content);
        }
        var joined = _temp.File("joined.bin", stream.ToArray());

        Assert.Equal(Md5Sum(joined), ExtensionForMD5.GetMD5FromFolder(_temp["pkg"]));
        // A trailing slash on the folder must not leak into the relative paths, or the same folder
        // would get two digests.
        Assert.Equal(Md5Sum(joined), ExtensionForMD5.GetMD5FromFolder(_temp["pkg"] + "/"));
    }

    [Fact]
    public void A_folder_without_files_has_no_digest()
    {
        // The folder does hold a subfolder, so it is the absence of files, not of entries, that
        // raises.
        Directory.CreateDirectory(_temp["none/empty-sub"]);

        Assert.Throws<InvalidOperationException>(() => ExtensionForMD5.GetMD5FromFolder(_temp["none"]));
    }
}
