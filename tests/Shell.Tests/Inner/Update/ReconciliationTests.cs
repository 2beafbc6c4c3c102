/*
 * Runs the whole resource update against a small server and checks what it fetches, deletes and
 * records. A test packs the sample as "v1", sets up the other side of the comparison on disk (a
 * stored manifest, a shipped manifest, old package folders), calls RunUpdate and then reads the
 * package requests, the files, the events, the screen and the log. The harness keeps its state
 * between runs, so a test that updates twice calls TakePackageGets after the first run to leave
 * only the second run's requests for its assertion.
 */
using Shell.Tests.Support;
using Stormkins.Engine.Platform;

namespace Shell.Tests.Update;

/// <summary>Which packages the resource update downloads and which package folders it deletes.</summary>
public sealed class ReconciliationTests : IDisposable
{
    private const string Tag = "<b>[AppResHotUpdate]</b> : ";
    private readonly UpdateHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Sets the old side of the comparison: what the device believes it has installed. It must be
    /// written before RunUpdate, and it needs no matching folders on disk.
    /// </summary>
    private void WriteLocalManifest(HotUpdateConfig config) => File.WriteAllText(_h.LocalManifestPath, config.ToJson());

    private void WriteShippedManifest(HotUpdateConfig config) => File.WriteAllText(Path.Combine(_h.Shell.StreamingDir, "HotUpdateConfig.json"), config.ToJson());

    /// <summary>A folder for the package with a marker file, as an earlier update would have left it.</summary>
    private string OldFolder(string package)
    {
        // No sample package contains old.txt, so a marker that is still there shows that its
        // folder was not deleted. The path returned is the marker's, so callers that need the
        // folder take its directory name.
        var marker = _h.PackageFile(package, "old.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(marker)!);
        File.WriteAllText(marker, "old");
        return marker;
    }

    /// <summary>Installs the sample as "v1" on the first call; a copy of its manifest to edit as the stored one.</summary>
    private HotUpdateConfig InstalledCopy()
    {
        // The packed manifest doubles as the sign that the install has run. A second call in the
        // same test therefore only reads the manifest again and updates nothing.
        if (!File.Exists(_h.ManifestPath("v1")))
        {
            _h.Pack("v1", UpdateHarness.Sample());
            _h.RunUpdate();
            _h.TakePackageGets();
        }
        return _h.Manifest("v1");
    }

    [Fact]
    public void A_first_start_downloads_every_package_verifies_it_and_records_the_manifest()
    {
        var server = _h.Pack("v1", UpdateHarness.Sample());
        // Neither a stored nor a server manifest names this folder, so the update has no ground to
        // delete it.
        var stray = OldFolder("stray");

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        // Sorted, because the claim is which packages were requested and not in what order.
        Assert.Equal(["a", "b", "c"], _h.TakePackageGets().Order());
        Assert.Equal("a two", File.ReadAllText(_h.PackageFile("a", "deep/two.txt")));
        Assert.Equal(server.ToJson(), File.ReadAllText(_h.LocalManifestPath));
        // Each name is followed by a bar, the last one too, so a list without packages is an empty
        // text.
        Assert.Equal("a|b|c|", File.ReadAllText(_h.PackListPath));
        Assert.True(File.Exists(stray), "a folder no manifest names is left alone");
        Assert.Empty(Directory.GetFiles(Path.Combine(_h.PersistentDir, "Temp")));
        Assert.Equal(["beginLoadConfig", "endLoadConfig", "beginUpdataSource", "endUpdataSource"], _h.Events);
        Assert.Equal("资源更新完成", _h.Screen.MainInfo);
        Assert.Equal(1f, _h.Screen.Progress);
        // One pass line for each file: two in a, one in b and two in c make five.
        Assert.Equal(5, _h.Shell.Log.Texts.Count(t => t.StartsWith(Tag + "file (", StringComparison.Ordinal) && t.EndsWith(") md5 code check pass!", StringComparison.Ordinal)));
        var texts = _h.Shell.Log.Texts.ToList();
        Assert.Contains(Tag + "download b success, try create thread to unzip files.", texts);
        Assert.Contains(Tag + "unzip b finished.", texts);
        // The size in bytes is the sum over the packages, while the needed size is shown in whole
        // mebibytes: the few bytes of the sample show as 1 M.
        Assert.Contains(texts, t => t.StartsWith(Tag + "Need update res size : " + server.AllNormalAssets.Sum(a => a.AssetSize) + " byte, need size : 1 M, diskRemain : ", StringComparison.Ordinal));
        // The archive password must not reach the log, whatever step writes to it.
        Assert.DoesNotContain(texts, t => t.Contains(UpdateHarness.Password, StringComparison.Ordinal));
    }

    [Fact]
    public void Equal_versions_download_nothing_and_are_verified_again()
    {
        _h.Pack("v1", UpdateHarness.Sample());
        _h.RunUpdate();
        _h.TakePackageGets();
        // The log keeps growing over both runs, so the first run's pass lines are counted here and
        // subtracted below.
        var passLinesBefore = _h.Shell.Log.Texts.Count(t => t.EndsWith("md5 code check pass!", StringComparison.Ordinal));
        // The versions stay equal, so comparing manifests cannot notice this change. Only the MD5
        // check of the files on disk can.
        File.WriteAllText(_h.PackageFile("c", "c2.txt"), "changed on the device");

        _h.RunUpdate();

        Assert.Empty(_h.TakePackageGets());
        Assert.False(ResourceHotUpdate.IsUpdateOver);
        Assert.Equal("文件校验失败！(文件数：1) [重新下载|退出]", _h.Screen.QuestionLine);
        // Five files are checked again and the changed one fails, which adds four pass lines.
        Assert.Equal(passLinesBefore + 4, _h.Shell.Log.Texts.Count(t => t.EndsWith("md5 code check pass!", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Versions are compared as plain text for equality. "V1" against the stored "v1" counts as a
    /// change because of its case, and "2" needs no ordering to count as one.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData("V1")]
    public void A_changed_version_text_downloads_that_package_only(string newVersion)
    {
        _h.Pack("v1", UpdateHarness.Sample(), assetVer: "v1");
        _h.RunUpdate();
        _h.TakePackageGets();
        // Only the manifest's version text is edited after the first install, so b is fetched on
        // the strength of that text alone.
        _h.EditManifest("v1", m => m.GetAssetHotUpdateData("b")!.AssetVer = newVersion);

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.Equal(["b"], _h.TakePackageGets());
        Assert.Contains(Tag + "b asset ver different, need update!", _h.Shell.Log.Texts);
        // The new version has to be stored, or the next start would see the same difference and
        // fetch b again.
        Assert.Equal(newVersion, HotUpdateConfig.FromJson(File.ReadAllText(_h.LocalManifestPath))!.GetAssetHotUpdateData("b")!.AssetVer);
    }

    [Fact]
    public void A_local_package_the_server_no_longer_has_is_deleted_before_anything_downloads()
    {
        var local = InstalledCopy();
        local.AddNewAssetHotUpdateData("gone").AssetVer = "1";
        // Gives the run something to download as well, so that deleting and fetching happen in the
        // same update.
        local.GetAssetHotUpdateData("c")!.AssetVer = "older";
        WriteLocalManifest(local);
        var gone = OldFolder("gone");
        var kept = OldFolder("a");

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.False(Directory.Exists(Path.GetDirectoryName(gone)));
        Assert.True(File.Exists(kept), "a package with an equal version keeps its folder");
        Assert.Equal(["c"], _h.TakePackageGets());
        // The list follows the server manifest, so the deleted package is no longer in it.
        Assert.Equal("a|b|c|", File.ReadAllText(_h.PackListPath));
    }

    [Fact]
    public void A_package_the_stored_manifest_lists_twice_keeps_its_folder_and_is_not_fetched_again()
    {
        var local = InstalledCopy();
        // The second call gives a separate object for b, so the stored list becomes a, b, c, b
        // with two equal entries. Neither may be taken for a package the server dropped, as that
        // would delete a folder still in use.
        local.AllNormalAssets.Add(InstalledCopy().GetAssetHotUpdateData("b")!);
        WriteLocalManifest(local);

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
        Assert.Empty(_h.TakePackageGets());
        Assert.Equal("bee", File.ReadAllText(_h.PackageFile("b", "b.txt")));
    }

    [Fact]
    public void A_server_manifest_without_packages_deletes_every_local_package_and_completes()
    {
        var v1 = _h.Pack("v1", UpdateHarness.Sample());
        // Written while v1 still has its three packages. The edit below empties only the server's
        // side, which leaves all three as local packages the server no longer has.
        WriteLocalManifest(v1);
        var folders = new[] { "a", "b", "c" }.Select(OldFolder).ToList();
        _h.EditManifest("v1", m => m.AllNormalAssets.Clear());

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.All(folders, f => Assert.False(File.Exists(f)));
        Assert.Empty(_h.TakePackageGets());
        Assert.Equal("", File.ReadAllText(_h.PackListPath));
    }

    [Fact]
    public void Without_a_local_manifest_the_shipped_one_plays_the_local_role()
    {
        var server = _h.Pack("v1", UpdateHarness.Sample());
        // The trip through JSON gives an independent object, so the edits below do not change the
        // server's manifest.
        var shipped = HotUpdateConfig.FromJson(server.ToJson())!;
        // Against the server, a has another version, c is missing, old is extra and b is equal.
        // Each kind of difference thus appears once.
        shipped.GetAssetHotUpdateData("a")!.AssetVer = "shipped";
        shipped.RemoveAsset("c");
        shipped.AddNewAssetHotUpdateData("old").AssetVer = "1";
        WriteShippedManifest(shipped);
        var markers = new[] { "a", "b", "old" }.Select(OldFolder).ToList();

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        // Every shipped package's folder goes; then only what differs from the shipped manifest comes.
        Assert.All(markers, m => Assert.False(File.Exists(m)));
        Assert.Equal(["a", "c"], _h.TakePackageGets().Order());
        // b is equal in both manifests, so it is not fetched, and its deleted folder does not come
        // back.
        Assert.False(Directory.Exists(Path.Combine(_h.PersistentDir, "b")));
        Assert.Contains(_h.Shell.Log.Texts, t => t.StartsWith(Tag + "包体内的热更新配置表:\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_different_shipped_ShopVer_deletes_the_local_folders_and_the_shipped_manifest_takes_the_local_role()
    {
        var server = _h.Pack("v1", UpdateHarness.Sample());
        var local = HotUpdateConfig.FromJson(server.ToJson())!;
        // A trap: if the stored manifest still counted, b would differ from the server and be
        // fetched. The expected list holding only c shows that the shipped manifest decided.
        local.GetAssetHotUpdateData("b")!.AssetVer = "older";
        WriteLocalManifest(local);
        // The new store build ships a and b at the server's versions, and not c.
        var shipped = HotUpdateConfig.FromJson(server.ToJson())!;
        // The stored manifest keeps the server's ShopVer, so this one step makes the shipped build
        // differ from it.
        shipped.ShopVer = server.ShopVer + 1;
        shipped.RemoveAsset("c");
        WriteShippedManifest(shipped);
        var markers = new[] { "a", "b", "c" }.Select(OldFolder).ToList();

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.All(markers, m => Assert.False(File.Exists(m)));
        // What the new build does not ship is fetched; what it ships at the server's version is not.
        Assert.Equal(["c"], _h.TakePackageGets());
        Assert.Equal("sea", File.ReadAllText(_h.PackageFile("c", "c.txt")));
        Assert.False(Directory.Exists(Path.Combine(_h.PersistentDir, "b")), "the shipped copy serves b");
        Assert.Equal(server.ToJson(), File.ReadAllText(_h.LocalManifestPath));
    }

    /// <summary>
    /// Two limits are tried at their edges. Free space of 10 MiB is refused even for a download of
    /// no size, and 11 is enough. With 11 MiB free, a download of exactly 11 MiB passes and one
    /// byte more is refused.
    /// </summary>
    [Theory]
    [InlineData(10, 0L, true)]
    [InlineData(11, 0L, false)]
    [InlineData(11, 11L * 1024 * 1024, false)]
    [InlineData(11, 11L * 1024 * 1024 + 1, true)]
    public void The_free_disk_space_must_exceed_10_MiB_and_cover_the_download(long freeMebibytes, long declaredSize, bool refused)
    {
        _h.Pack("v1", UpdateHarness.Sample());
        if (declaredSize > 0)
            _h.EditManifest("v1", m =>
            {
                // All sizes go to zero and one package carries the whole amount, so the sum the
                // update works with is exactly declaredSize.
                foreach (var a in m.AllNormalAssets) a.AssetSize = 0;
                m.AllNormalAssets[0].AssetSize = declaredSize;
            });
        // The unpacking workers ask from their own threads, so the record must accept concurrent
        // writes.
        var asked = new System.Collections.Concurrent.ConcurrentQueue<string>();
        DiskSpace.Override = path =>
        {
            asked.Enqueue(path);
            return freeMebibytes;
        };

        _h.RunUpdate();

        // Asked once before the downloads, then by each unpacking worker; always about the data folder's disk.
        Assert.Equal(refused ? 1 : 4, asked.Count);
        Assert.All(asked, path => Assert.Equal(_h.PersistentDir, path));
        if (refused)
        {
            Assert.Equal("设备磁盘空间不足，清理磁盘后再重试 [退出]", _h.Screen.QuestionLine);
            // A few more steps with the question open show that the update does not go on by
            // itself.
            _h.Shell.Step(3);
            Assert.False(ResourceHotUpdate.IsUpdateOver);
            Assert.DoesNotContain("beginUpdataSource", _h.Events); // the download never even starts
            Assert.Empty(_h.TakePackageGets());
            _h.Screen.Confirm();
            Assert.Equal(2, _h.Shell.World.QuitRequested);
        }
        else
        {
            Assert.True(ResourceHotUpdate.IsUpdateOver);
            Assert.Equal(3, _h.TakePackageGets().Count);
        }
    }
}
