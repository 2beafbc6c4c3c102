using System.Collections.Concurrent;
using System.Security.Cryptography;
using ICSharpCode.SharpZipLib.Zip;
using Shell.Tests.Support;
using Stormkins.Engine.Threading;

namespace Shell.Tests.Inner;

/// <summary>Four entries decrypted together on one reader: every layout of entries still gives every file whole.</summary>
public sealed class InterleavedUnpackTests : ArchiveTestBase
{
    /// <summary>
    /// An archive from a layout: one entry a word, its method ("s" stored, "d" deflated), its size, and "r"
    /// for random bytes or "l" for bytes that deflate forty-fold (else text), as in "d5000 s0 d1500000r".
    /// </summary>
    private static (byte[] Archive, Dictionary<string, byte[]> Files) Make(string layout, string password)
    {
        var files = new Dictionary<string, byte[]>();
        var memory = new MemoryStream();
        using (var zip = new ZipOutputStream(memory) { IsStreamOwner = false, Password = password, UseZip64 = UseZip64.Off })
        {
            var words = layout.Split(' ');
            for (var i = 0; i < words.Length; i++)
            {
                var word = words[i];
                var data = new byte[int.Parse(word[1..].TrimEnd('r', 'l'), System.Globalization.CultureInfo.InvariantCulture)];
                var source = new Random(i);
                if (word.EndsWith('r')) source.NextBytes(data);
                else if (word.EndsWith('l')) for (var b = 0; b < data.Length; b++) data[b] = source.Next(64) == 0 ? (byte)'b' : (byte)'a';
                else for (var b = 0; b < data.Length; b++) data[b] = (byte)"four at a time, "[(b / 5 + source.Next(2)) % 16];
                var name = $"f{i:D2}/{word}.bin";
                files[name] = data;
                zip.PutNextEntry(new ZipEntry(name) { CompressionMethod = word[0] == 's' ? CompressionMethod.Stored : CompressionMethod.Deflated });
                zip.Write(data);
            }
        }
        return (memory.ToArray(), files);
    }

    [Theory]
    [InlineData("d5000")]                                             // one entry alone
    [InlineData("s0 s0 d0 s0 d0 s0")]                                 // only empty files, more than four
    [InlineData("d3 s200000r d0 d1500000r s50000 d9 s1300000r d70000")] // uneven: small ones free their places early
    [InlineData("s1200000r s1200000r s1200000r s1200000r s1")]       // every entry larger than the whole buffer, stored
    [InlineData("d2000000 d2000000r s7 d1200000r s0 s130000r")]       // mixed, deflated larger than a piece each way
    [InlineData("d8000000l d1500000r d300000 d8000000l")]             // inflaters that use their input at unlike rates
    public void Every_layout_of_entries_unpacks_whole_with_each_digest_on_one_reader_and_shared(string layout)
    {
        var (archive, files) = Make(layout, Password);
        File.WriteAllBytes(Temp["a.zip"], archive);

        foreach (var shared in new[] { false, true })
        {
            var output = Temp[shared ? "shared" : "single"];
            var callback = new RecordingUnzipCallback();
            var digests = new ConcurrentDictionary<string, string>();
            UnpackLanes? lanes = null;
            if (shared)
            {
                lanes = new UnpackLanes(3);
                WorkPool.EnsureThreads(lanes.Count);
            }

            Zip.DecompressFile(Temp["a.zip"], output, callback, Password, (path, md5) => digests[path] = md5, lanes);

            Assert.True(callback.Result, Captured.Texts.LastOrDefault());
            Assert.Equal(files.Keys.Order(), callback.Post.Order());
            foreach (var (name, data) in files)
            {
                var path = Path.GetFullPath(Path.Combine(output, name));
                Assert.Equal(data, File.ReadAllBytes(path));
                Assert.Equal(Convert.ToHexStringLower(MD5.HashData(data)), digests[path]);
            }
        }
    }

    [Theory]
    [InlineData("d5000 s0 d1500000r s200000r")]
    [InlineData("s0 s0 s0 s0 s0")]
    public void A_wrong_password_fails_every_layout_and_leaves_no_file(string layout)
    {
        var (archive, _) = Make(layout, Password);

        var callback = new RecordingUnzipCallback();
        Zip.DecompressFile(archive, Temp["out"], callback, "not-" + Password);

        Assert.False(callback.Result);
        Assert.Empty(callback.Post);
        Assert.Empty(Directory.GetFiles(Temp["out"], "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Pieces_of_any_lengths_decrypt_together_as_each_alone()
    {
        var password = "interleaved"u8.ToArray();
        int[][] groups = [[0, 1, 5, 100], [64, 64, 64, 64], [1000, 3], [0, 0], [7], [300, 1, 299]];
        foreach (var lengths in groups)
        {
            var random = new Random(lengths.Sum());
            var alone = lengths.Select(n => { var b = new byte[n]; random.NextBytes(b); return b; }).ToArray();
            var together = alone.Select(b => b.ToArray()).ToArray();
            foreach (var bytes in alone)
            {
                var k = ZipCryptoKeys.FromPassword(password);
                k.Decrypt(bytes);
            }

            // Two calls over each piece's halves, so keys carry over from one call to the next as an entry's do.
            var keys = lengths.Select(_ => ZipCryptoKeys.FromPassword(password)).ToArray();
            var firsts = together.Select(b => (Memory<byte>)b.AsMemory(0, b.Length / 3)).ToArray();
            var rests = together.Select(b => (Memory<byte>)b.AsMemory(b.Length / 3)).ToArray();
            ZipCryptoKeys.DecryptInterleaved(keys, firsts, new byte[lengths.Max()]);
            ZipCryptoKeys.DecryptInterleaved(keys, rests, new byte[lengths.Max()]);

            for (var i = 0; i < lengths.Length; i++) Assert.Equal(alone[i], together[i]);
        }
    }
}
