using Shell.Tests.Support;

namespace Shell.Tests.Update;

/// <summary>Download caches in "Temp" that no download will ever resume do not stay behind.</summary>
public sealed class DownloadCacheTests : IDisposable
{
    private readonly UpdateHarness _h = new();

    public DownloadCacheTests()
    {
        _h.Pack("v1", UpdateHarness.Sample());
        _h.Pack("v2", new() { ["a"] = UpdateHarness.Sample()["a"], ["b"] = new() { ["b.txt"] = "bee two" }, ["c"] = UpdateHarness.Sample()["c"] });
        _h.RunUpdate();
        Assert.True(ResourceHotUpdate.IsUpdateOver);
        _h.TakeRequests();
    }

    public void Dispose() => _h.Dispose();

    private string Cache(string package) => Path.Combine(_h.PersistentDir, "Temp", package + ".tmp");

    /// <summary>What a stopped download of <paramref name="package"/> of <paramref name="version"/> keeps: the archive's first bytes.</summary>
    private long KeepHalf(string version, string package)
    {
        var archive = File.ReadAllBytes(_h.ArchivePath(version, package));
        File.WriteAllBytes(Cache(package), archive[..(archive.Length / 2)]);
        HotUpdateDownload_ForApp.RecordCache(Cache(package), _h.Manifest(version).GetAssetHotUpdateData(package)!.AssetVer, archive.Length);
        return archive.Length / 2;
    }

    [Fact]
    public void When_the_server_goes_back_to_the_installed_version_the_half_kept_download_of_the_other_is_dropped()
    {
        KeepHalf("v2", "b"); // a download of v2 stopped part way, then the server went back to v1

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.Empty(_h.TakePackageGets());
        Assert.False(File.Exists(Cache("b")));
    }

    [Fact]
    public void The_cache_of_a_package_being_downloaded_is_resumed_and_the_others_are_dropped()
    {
        var kept = KeepHalf("v2", "b");
        KeepHalf("v1", "c"); // c stays at v1: nothing will resume it
        File.WriteAllText(Path.Combine(_h.PersistentDir, "Temp", "stray.bin"), "left by nobody knows what");
        _h.Serve("v2");

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.NotNull(_h.TakeRequestLine(l => l.Contains($"GET /packages/v2/b.zip Range: bytes={kept}-", StringComparison.Ordinal)));
        Assert.Equal("bee two", File.ReadAllText(_h.PackageFile("b", "b.txt")));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_h.PersistentDir, "Temp")));
    }

    [Fact]
    public void A_half_kept_download_of_another_version_of_the_same_size_is_not_topped_up()
    {
        KeepHalf("v2", "b");
        // v3's b has another content of the same length: only the record tells the two caches apart.
        _h.Pack("v3", new() { ["a"] = UpdateHarness.Sample()["a"], ["b"] = new() { ["b.txt"] = "bee six" }, ["c"] = UpdateHarness.Sample()["c"] });
        Assert.Equal(new FileInfo(_h.ArchivePath("v2", "b")).Length, new FileInfo(_h.ArchivePath("v3", "b")).Length);
        _h.Serve("v3");

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
        var get = _h.TakeRequestLine(l => l.Contains("GET /packages/v3/b.zip", StringComparison.Ordinal));
        Assert.NotNull(get);
        Assert.DoesNotContain("Range:", get);
        Assert.Equal("bee six", File.ReadAllText(_h.PackageFile("b", "b.txt")));
    }
}
