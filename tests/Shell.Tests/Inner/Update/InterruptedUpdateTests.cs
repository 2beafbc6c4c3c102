using Shell.Tests.Support;

namespace Shell.Tests.Update;

/// <summary>
/// An update that ends before its final writes (here: quit at the download-failure dialog), after which the
/// server goes back to the version the device had: the folders on disk must still match what the stored
/// manifest says, so nothing that manifest lists is missing and nothing it does not list is left behind.
/// </summary>
public sealed class InterruptedUpdateTests : IDisposable
{
    private readonly UpdateHarness _h = new();

    public InterruptedUpdateTests()
    {
        _h.Pack("small", UpdateHarness.Sample());
        var big = UpdateHarness.Sample("2");
        big["x"] = new() { ["x.txt"] = "only in the big version" };
        _h.Pack("big", big);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>Updates to <paramref name="version"/>, answering a verification failure with "重新下载" as a player would.</summary>
    private void Install(string version)
    {
        _h.Serve(version);
        _h.RunUpdate();
        if (!ResourceHotUpdate.IsUpdateOver && _h.Screen.QuestionText.StartsWith("文件校验失败", StringComparison.Ordinal))
        {
            _h.Screen.Confirm();
            _h.UntilOverOrAsked();
        }
        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
    }

    /// <summary>Updates to <paramref name="version"/> with package b failing, and quits at the dialog.</summary>
    private void UpdateAndQuitHalfWay(string version)
    {
        var archive = _h.ArchivePath(version, "b");
        File.Move(archive, archive + ".away");
        _h.Serve(version);
        _h.RunUpdate();
        Assert.Equal("文件下载失败！(文件数：1) [重试|退出]", _h.Screen.QuestionLine);
        _h.Screen.Cancel();
        File.Move(archive + ".away", archive);
    }

    /// <summary>The stored manifest's packages: name, and whether it is listed at a version (not as not installed).</summary>
    private List<(string, bool)> StoredPackages() => HotUpdateConfig.FromJson(File.ReadAllText(_h.LocalManifestPath))!
        .AllNormalAssets.Select(a => (a.AssetName!, a.AssetVer != AppResHotUpdate.NotInstalledVersion)).ToList();

    [Fact]
    public void A_package_deleted_on_the_way_is_fetched_again_when_the_server_brings_it_back()
    {
        Install("big");
        UpdateAndQuitHalfWay("small"); // x is not in "small": its folder goes
        Assert.Equal([("a", true), ("b", true), ("c", true)], StoredPackages());
        _h.TakePackageGets();

        Install("big");

        // x because it was deleted; a and c because they hold the small version's files. Not b: the record
        // written before the folders changed still lists it at the version its folder holds.
        Assert.Equal(["a", "c", "x"], _h.TakePackageGets().Order());

        Assert.Equal("only in the big version", File.ReadAllText(_h.PackageFile("x", "x.txt")));
        Assert.Equal(_h.Manifest("big").ToJson(), File.ReadAllText(_h.LocalManifestPath));
    }

    [Fact]
    public void A_new_package_unpacked_on_the_way_is_deleted_when_the_server_goes_back_to_a_version_without_it()
    {
        Install("small");
        UpdateAndQuitHalfWay("big"); // x arrives and is unpacked, b fails
        Assert.True(File.Exists(_h.PackageFile("x", "x.txt")));
        Assert.Equal([("a", true), ("b", true), ("c", true), ("x", false)], StoredPackages());
        _h.TakePackageGets();

        Install("small");

        // a and c hold the big version's files; b's folder was never touched and the record still lists it.
        Assert.Equal(["a", "c"], _h.TakePackageGets().Order());

        Assert.False(Directory.Exists(Path.Combine(_h.PersistentDir, "x")));
        Assert.Equal(_h.Manifest("small").ToJson(), File.ReadAllText(_h.LocalManifestPath));
    }

    [Fact]
    public void A_new_package_whose_first_download_was_cut_short_is_fetched_again_even_when_the_server_sends_no_version()
    {
        Install("small");
        _h.EditManifest("big", m => m.GetAssetHotUpdateData("x")!.AssetVer = "");
        var archive = _h.ArchivePath("big", "x");
        File.Move(archive, archive + ".away");
        _h.Serve("big");
        _h.RunUpdate();
        Assert.Equal("文件下载失败！(文件数：1) [重试|退出]", _h.Screen.QuestionLine);
        _h.Screen.Cancel();
        File.Move(archive + ".away", archive);
        _h.TakePackageGets();

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
        Assert.Contains("x", _h.TakePackageGets());
        Assert.Equal("only in the big version", File.ReadAllText(_h.PackageFile("x", "x.txt")));
    }
}
