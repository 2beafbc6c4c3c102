using System.Buffers.Binary;
using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using Shell.Tests.Support;
using Stormkins.Engine.Platform;

namespace Shell.Tests.Update;

/// <summary>
/// What a lying or broken server, archive or disk gives the update: a dialog, a failed package or a failed
/// verification, never a stuck or crashed boot, and never a write or delete outside the data folder.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    private const string VerifyFailed = "文件校验失败！(文件数：1) [重新下载|退出]";
    private const string DiskRefused = "设备磁盘空间不足，清理磁盘后再重试 [退出]";
    private readonly UpdateHarness _h = new();
    private Dictionary<string, (long, DateTime)> _outside = new();

    public BadInputTests()
    {
        _h.Pack("v1", UpdateHarness.Sample());
        _h.Shell.Dir.File("victim/keep.txt", "must survive");
    }

    public void Dispose() => _h.Dispose();

    /// <summary>Every file of the test's folder except the data folder, with its size and write time.</summary>
    private Dictionary<string, (long, DateTime)> Outside() =>
        Directory.EnumerateFiles(_h.Shell.Dir.Path, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(_h.PersistentDir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => f, f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));

    private void AssertNothingOutsideTouched() => Assert.Equal(_outside, Outside());

    /// <summary>Runs the update as the tests have set it up, noting first what lies outside the data folder.</summary>
    private void RunUpdate()
    {
        _outside = Outside();
        _h.RunUpdate();
    }

    [Theory]
    [InlineData(new[] { 1_000_000_000_000_000L })]             // a petabyte: more than any disk has
    [InlineData(new[] { 10_000_000_000_000_000L })]            // past what a 32-bit count of mebibytes holds
    [InlineData(new[] { long.MaxValue })]
    [InlineData(new[] { long.MaxValue / 2 + 1, long.MaxValue / 2 + 1 })] // a sum that wraps round to negative
    public void Absurd_sizes_ask_for_disk_space_instead_of_slipping_past_the_check(long[] sizes)
    {
        _h.EditManifest("v1", m =>
        {
            for (var i = 0; i < m.AllNormalAssets.Count; i++) m.AllNormalAssets[i].AssetSize = i < sizes.Length ? sizes[i] : 0;
        });
        DiskSpace.Override = _ => 100_000;
        // Past the settings' bound the manifest is refused outright; lifted, the sum must still never wrap round.
        Bridge.BuildSettings.Current.ManifestMaxTotalSize = long.MaxValue;

        RunUpdate();

        Assert.Equal(DiskRefused, _h.Screen.QuestionLine);
        Assert.Empty(_h.TakePackageGets());
        AssertNothingOutsideTouched();
    }

    [Fact]
    public void Upper_case_digest_digits_never_match_so_the_package_fails_each_verification_and_asks_again()
    {
        _h.EditManifest("v1", m =>
        {
            var code = m.GetAssetHotUpdateData("b")!.MD5Codes[0];
            code.md5Code = code.md5Code!.ToUpperInvariant();
        });

        RunUpdate();
        Assert.Equal(VerifyFailed, _h.Screen.QuestionLine);
        _h.TakePackageGets();

        _h.Screen.Confirm();
        _h.Shell.StepUntil(() => !_h.Screen.QuestionShown);
        _h.UntilOverOrAsked();

        Assert.Equal(VerifyFailed, _h.Screen.QuestionLine);
        Assert.Equal(["b"], _h.TakePackageGets());
        Assert.False(_h.Recorded("v1"));
        AssertNothingOutsideTouched();
    }

    [Theory]
    [InlineData("AllNormalAssets")]
    [InlineData("MD5Codes")]
    public void A_missing_list_reads_as_an_empty_one(string key)
    {
        var text = File.ReadAllText(_h.ManifestPath("v1"));
        File.WriteAllText(_h.ManifestPath("v1"), RemoveKey(text, key));

        RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        var local = HotUpdateConfig.FromJson(File.ReadAllText(_h.LocalManifestPath))!;
        if (key == "AllNormalAssets") Assert.Empty(local.AllNormalAssets);
        else Assert.All(local.AllNormalAssets, a => Assert.Empty(a.MD5Codes));
        AssertNothingOutsideTouched();
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/{")]
    [InlineData("http://127.0.0.1:1/}")]
    [InlineData("http://127.0.0.1:1/{0}{")]
    [InlineData("http://127.0.0.1:1/{0,999999}.zip")] // a million spaces of padding
    [InlineData("http://127.0.0.1:1/{-1}.zip")]
    public void A_template_with_stray_braces_fails_that_package_only(string template)
    {
        _h.EditManifest("v1", m => m.GetAssetHotUpdateData("b")!.DownloadUrl = template);

        RunUpdate();

        Assert.Equal("文件下载失败！(文件数：1) [重试|退出]", _h.Screen.QuestionLine);
        Assert.Equal(["a", "c"], _h.TakePackageGets().Order());
        AssertNothingOutsideTouched();
    }

    public enum Entry { Climbing, ClimbingBackslash, ClimbingThroughAFolder, Absolute, VeryLongName, VeryDeepPath, HugeDeclaredSize }

    [Theory]
    [InlineData(Entry.Climbing)]
    [InlineData(Entry.ClimbingBackslash)]
    [InlineData(Entry.ClimbingThroughAFolder)]
    [InlineData(Entry.Absolute)]
    [InlineData(Entry.VeryLongName)]
    [InlineData(Entry.VeryDeepPath)]
    [InlineData(Entry.HugeDeclaredSize)]
    public void A_hostile_archive_writes_nothing_outside_its_folder_and_fails_the_verification(Entry kind)
    {
        var absolute = Path.Combine(_h.Shell.Dir.Path, "absolute-" + Guid.NewGuid().ToString("N") + ".txt");
        var name = kind switch
        {
            Entry.Climbing => "../../escaped.txt",
            Entry.ClimbingBackslash => "..\\..\\escaped.txt",
            Entry.ClimbingThroughAFolder => "deep/../../../escaped.txt",
            Entry.Absolute => absolute,
            Entry.VeryLongName => new string('n', 300) + ".txt",
            Entry.VeryDeepPath => string.Concat(Enumerable.Repeat("d123456789/", 500)) + "x.txt",
            _ => "huge.txt",
        };
        var archive = HostileArchive(name, kind == Entry.HugeDeclaredSize);
        File.WriteAllBytes(_h.ArchivePath("v1", "b"), archive);
        _h.EditManifest("v1", m => m.GetAssetHotUpdateData("b")!.AssetSize = archive.Length);
        // Room for the declared 4 GB, so the size's lie meets the unpacking itself.
        DiskSpace.Override = _ => 1_000_000;

        RunUpdate();

        Assert.Equal(VerifyFailed, _h.Screen.QuestionLine);
        Assert.False(File.Exists(Path.Combine(_h.Shell.Dir.Path, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(_h.PersistentDir, "escaped.txt")));
        Assert.False(File.Exists(absolute));
        Assert.Equal("sea", File.ReadAllText(_h.PackageFile("c", "c.txt")));
        AssertNothingOutsideTouched();
    }

    [Fact]
    public void An_archive_that_unpacks_to_more_than_the_free_space_is_not_unpacked_and_asks_for_disk_space()
    {
        // 12 MiB of zeros pack into a few KiB: the download fits in 11 MiB free, the unpacked file does not.
        var packages = UpdateHarness.Sample("2");
        packages["b"]["zeros.bin"] = new string('0', 12 * 1024 * 1024);
        _h.Pack("v2", packages);
        Assert.True(new FileInfo(_h.ArchivePath("v2", "b")).Length < 1024 * 1024);
        _h.Serve("v2");
        DiskSpace.Override = _ => 11;

        RunUpdate();

        Assert.Equal(DiskRefused, _h.Screen.QuestionLine);
        Assert.Equal(["beginLoadConfig", "endLoadConfig", "beginUpdataSource"], _h.Events); // it stops there: no verification
        Assert.Equal(["a", "b", "c"], _h.TakePackageGets().Order());
        Assert.False(File.Exists(_h.PackageFile("b", "zeros.bin")));
        Assert.Contains(_h.Shell.Log.Texts, t => t.StartsWith("<b>[AppResHotUpdate]</b> : b not unpacked: it unpacks to ", StringComparison.Ordinal));
        Assert.False(ResourceHotUpdate.IsUpdateOver);
        Assert.False(_h.Recorded("v2"));
        AssertNothingOutsideTouched();
    }

    public enum Planted { TempFolder, FolderOfAChangedPackage, FolderOfAnUnchangedPackage }

    [Theory]
    [InlineData(Planted.TempFolder)]
    [InlineData(Planted.FolderOfAChangedPackage)]
    [InlineData(Planted.FolderOfAnUnchangedPackage)]
    public void A_link_where_the_update_expects_its_own_folder_is_replaced_by_a_real_folder(Planted planted)
    {
        RunUpdate();
        Assert.True(ResourceHotUpdate.IsUpdateOver);
        // Another folder of the player's, with a file the sweep of "Temp" would take and one named like b's file.
        var victim = _h.Shell.Dir["victim"];
        _h.Shell.Dir.File("victim/stale.tmp", "not a download cache");
        _h.Shell.Dir.File("victim/b.txt", "must survive");
        var place = Path.Combine(_h.PersistentDir, planted == Planted.TempFolder ? "Temp" : "b");
        Directory.Delete(place, recursive: true);
        Directory.CreateSymbolicLink(place, victim);
        if (planted != Planted.FolderOfAnUnchangedPackage)
        {
            _h.Pack("v2", UpdateHarness.Sample("2"));
            _h.Serve("v2");
        }
        _h.TakePackageGets();

        RunUpdate();
        if (planted == Planted.FolderOfAnUnchangedPackage)
        {
            // Nothing to download, but what the link points to is no package: the check fails it.
            Assert.Equal(VerifyFailed, _h.Screen.QuestionLine);
            Assert.Contains("<b>[AppResHotUpdate]</b> : package folder (b) is a link!", _h.Shell.Log.Texts);
            _h.Screen.Confirm();
            _h.UntilOverOrAsked();
        }

        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
        Assert.False(OwnFolder.IsLink(place));
        Assert.True(Directory.Exists(place));
        Assert.Equal(planted == Planted.FolderOfAnUnchangedPackage ? "bee" : "bee2", File.ReadAllText(_h.PackageFile("b", "b.txt")));
        AssertNothingOutsideTouched();
        Assert.Equal(["b.txt", "keep.txt", "stale.tmp"], Directory.GetFiles(victim).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_folder_that_a_damaged_unpack_left_where_a_package_file_belongs_is_replaced_by_the_next_unpack()
    {
        RunUpdate();
        File.Delete(_h.PackageFile("b", "b.txt"));
        Directory.CreateDirectory(_h.PackageFile("b", "b.txt"));
        _h.Pack("v2", UpdateHarness.Sample("2"));
        _h.Serve("v2");

        RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionLine);
        Assert.Equal("bee2", File.ReadAllText(_h.PackageFile("b", "b.txt")));
        AssertNothingOutsideTouched();
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("\0\u0001\u0002 garbage")]
    [InlineData("half")]
    [InlineData("""{"AllNormalAssets":[{"AssetName":"../victim"},{"AssetName":"/"},{"AssetName":"Temp"}]}""")]
    public void A_corrupt_local_manifest_is_read_as_none_and_the_update_completes_afresh(string content)
    {
        RunUpdate();
        Assert.True(ResourceHotUpdate.IsUpdateOver);
        _h.TakePackageGets();
        var good = File.ReadAllText(_h.LocalManifestPath);
        File.WriteAllText(_h.LocalManifestPath, content == "half" ? good[..(good.Length / 2)] : content);

        RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.Equal(good, File.ReadAllText(_h.LocalManifestPath));
        Assert.Equal("bee", File.ReadAllText(_h.PackageFile("b", "b.txt")));
        Assert.True(Directory.Exists(Path.Combine(_h.PersistentDir, "Temp")));
        AssertNothingOutsideTouched();
    }

    /// <summary>A password archive whose first entry is <paramref name="name"/>, then the package's real file.</summary>
    private static byte[] HostileArchive(string name, bool hugeDeclaredSize)
    {
        var output = new MemoryStream();
        using (var zip = new ZipOutputStream(output) { IsStreamOwner = false, UseZip64 = UseZip64.Off, Password = UpdateHarness.Password })
        {
            // The library cleans names it is given; the entry name is written as is by setting it on a raw entry.
            foreach (var (entryName, text) in new[] { (name.StartsWith('/') ? "_" + name[1..] : name, "outside!"), ("b.txt", "bee") })
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                var entry = new ZipEntry(entryName) { Size = bytes.Length, CompressionMethod = CompressionMethod.Stored };
                zip.PutNextEntry(entry);
                zip.Write(bytes);
                zip.CloseEntry();
            }
            zip.Finish();
        }
        var archive = output.ToArray();
        if (hugeDeclaredSize) DeclareSize(archive, 0xFFFF_FFF0);
        if (name.StartsWith('/')) PutRootBack(archive, name);
        return archive;
    }

    /// <summary>
    /// The writer drops a leading "/" from names, so a rooted name is written with "_" in its place and the
    /// name's bytes (in the local header and the central directory) get their "/" back.
    /// </summary>
    private static void PutRootBack(byte[] archive, string name)
    {
        var stored = Encoding.UTF8.GetBytes("_" + name[1..]);
        for (var from = 0; archive.AsSpan(from).IndexOf(stored) is var at and >= 0; from += at + stored.Length)
            archive[from + at] = (byte)'/';
    }

    /// <summary>Sets the first entry's uncompressed size in its local header and its central-directory record.</summary>
    private static void DeclareSize(byte[] archive, uint size)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(archive.AsSpan(22), size);
        var central = archive.AsSpan().IndexOf(new byte[] { 0x50, 0x4b, 0x01, 0x02 });
        BinaryPrimitives.WriteUInt32LittleEndian(archive.AsSpan(central + 24), size);
    }

    private static string RemoveKey(string json, string key)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!;
        if (key == "AllNormalAssets") node.AsObject().Remove(key);
        else foreach (var a in node["AllNormalAssets"]!.AsArray()) a!.AsObject().Remove(key);
        return node.ToJsonString();
    }
}
