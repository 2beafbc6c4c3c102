using System.Text.RegularExpressions;
using Bridge;
using Microsoft.AspNetCore.Http;
using Shell.Tests.Support;
using Stormkins.Content.Serving.Faults;

namespace Shell.Tests.Update;

/// <summary>
/// A changed package whose folder holds its earlier version fetches only its changed files by ranged reads
/// of the new archive, and takes the whole archive whenever ranges cannot work or would not pay; either way
/// the folder ends as the new version's, and a fetch cut short leaves a record the next start completes.
/// </summary>
public sealed class RangedUpdateTests : IDisposable
{
    private const string Tag = "<b>[AppResHotUpdate]</b> : ";
    private readonly UpdateHarness _h = new(partialUpdates: true);

    public RangedUpdateTests()
    {
        _h.Pack("v1", Packages(changed: ""));
        var v2 = Packages(changed: "f03");
        v2["p"].Remove("f07.txt");
        v2["p"]["new.txt"] = Noise(900, 3000);
        _h.Pack("v2", v2);
        _h.Pack("all-changed", Packages(changed: "*"));
        // Every file but one small one: what stays is far less than what travels.
        var most = Packages(changed: "*");
        most["p"]["f00.txt"] = Noise(0, 3000);
        _h.Pack("most-changed", most);
        Install("v1");
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Package "p": twenty small files, then one large one (archive order is name order), so the directory
    /// fits the first read of the end while the small files lie before it. "q" never changes.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> Packages(string changed)
    {
        var p = new Dictionary<string, string>();
        for (var i = 0; i < 20; i++)
        {
            var name = $"f{i:00}";
            p[name + ".txt"] = Noise(i + (changed == name || changed == "*" ? 100 : 0), 3000);
        }
        p["z-big.bin"] = Noise(changed == "*" ? 77 : 7, 150_000);
        return new() { ["p"] = p, ["q"] = new() { ["q.txt"] = "queue" } };
    }

    /// <summary>Text that deflate cannot shrink much, so entries keep their size in the archive.</summary>
    private static string Noise(int seed, int length)
    {
        var random = new Random(seed);
        return string.Create(length, random, (span, r) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = (char)r.Next(33, 127);
        });
    }

    private void Install(string version)
    {
        _h.Serve(version);
        _h.RunUpdate();
        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
        Assert.True(_h.Recorded(version));
    }

    /// <summary>The package GET lines the server logged since the last take, for package "p".</summary>
    private List<string> PackageGets(string package = "p") =>
        _h.TakeRequests().Where(l => l.StartsWith("[devserver] GET /packages/", StringComparison.Ordinal) && l.Contains($"/{package}.zip", StringComparison.Ordinal)).ToList();

    /// <param name="exactly">Whether no other file may be there: the whole archive unpacks over the folder, leaving dropped files.</param>
    private void AssertFolderIsV2(bool exactly = true)
    {
        var v2 = _h.Manifest("v2").GetAssetHotUpdateData("p")!;
        var files = Directory.GetFiles(Path.Combine(_h.PersistentDir, "p"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(_h.PersistentDir, "p"), f)).Order().ToList();
        if (exactly) Assert.Equal(v2.MD5Codes.Select(c => c.fileName).Order(), files);
        Assert.Equal(Noise(900, 3000), File.ReadAllText(_h.PackageFile("p", "new.txt")));
        Assert.Equal(Noise(103, 3000), File.ReadAllText(_h.PackageFile("p", "f03.txt")));
        Assert.True(_h.Recorded("v2"));
    }

    [Fact]
    public void Only_the_changed_entries_travel_and_the_rest_of_the_folder_is_left_alone()
    {
        // No skipped bytes fetched: the test counts entries.
        BuildSettings.Current.PartialUpdateGapBytes = 0;
        _h.TakeRequests();
        var big = _h.PackageFile("p", "z-big.bin");
        var bigWritten = File.GetLastWriteTimeUtc(big);
        var archiveBytes = new FileInfo(_h.ArchivePath("v2", "p")).Length;

        Install("v2");

        var gets = PackageGets();
        Assert.NotEmpty(gets);
        Assert.All(gets, g => Assert.Contains(" Range: bytes=", g));
        Assert.All(gets, g => Assert.Contains(" -> 206 ", g));
        Assert.Empty(PackageGets("q"));
        AssertFolderIsV2();
        Assert.Equal(bigWritten, File.GetLastWriteTimeUtc(big));
        var texts = _h.Shell.Log.Texts.ToList();
        Assert.Contains(texts, t => t.StartsWith(Tag + "p: ranged reads, keeps 19 files, fetches 2 in 2 ranges", StringComparison.Ordinal) && t.Contains("deletes 1", StringComparison.Ordinal));
        var fetched = texts.Single(t => t.StartsWith(Tag + "p: fetched ", StringComparison.Ordinal) && t.Contains("by ranged reads", StringComparison.Ordinal));
        var bytes = long.Parse(fetched.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture);
        // The end of the archive (the directory and the tail of the large file) and two small entries.
        Assert.InRange(bytes, 6000, 65_633 + 2 * 3200);
        Assert.True(bytes < archiveBytes / 2, $"{bytes} of {archiveBytes}");
        Assert.Equal(1f, _h.Screen.Progress);
    }

    [Fact]
    public void The_speed_line_and_the_bar_count_the_ranges_not_the_archive()
    {
        BuildSettings.Current.PartialUpdateGapBytes = 0;
        // Slow enough that the line is written while the ranges travel.
        _h.Server.Faults.Arm([new FaultRule { Kind = FaultKind.Trickle, Rate = 20_000, Method = "GET", Package = "p" }]);
        _h.Serve("v2");
        TaskRunner.Run(ResourceHotUpdate.Start());
        var totals = new List<string>();
        var progress = new List<float>();
        _h.Shell.StepUntil(() =>
        {
            if (Regex.Match(_h.Screen.SupInfo, @"剩余(\d+\.\d)M/(\d+\.\d)M$") is { Success: true } line) totals.Add(line.Groups[2].Value);
            progress.Add(_h.Screen.Progress);
            return ResourceHotUpdate.IsUpdateOver || _h.Screen.QuestionShown;
        });

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        // The archive is 0.17 MiB; what travels, the end read and two entries, 0.07 MiB.
        Assert.Equal("0.2", (_h.Manifest("v2").GetAssetHotUpdateData("p")!.AssetSize / 1048576.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("0.1", totals[^1]);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
    }

    public static TheoryData<string, string> WholeCases => new()
    {
        { "ignore-range", "the server does not answer byte ranges" },
        { "refuse-range", "the end of the archive cannot be read" },
        { "manifest-lists-fewer-files", "its directory does not match the manifest's files" },
        { "manifest-size-differs", "the manifest says" },
        { "most-files-changed", "bytes changed" },
        { "every-file-changed", "" },
        { "setting-off", "" },
    };

    [Theory]
    [MemberData(nameof(WholeCases))]
    public void The_whole_archive_is_fetched_when_ranges_cannot_work_or_would_not_pay(string what, string reason)
    {
        var version = what switch { "every-file-changed" => "all-changed", "most-files-changed" => "most-changed", _ => "v2" };
        switch (what)
        {
            case "ignore-range": _h.Server.Faults.Arm([new FaultRule { Kind = FaultKind.IgnoreRange, Method = "GET" }]); break;
            case "refuse-range": _h.Server.Faults.Arm([new FaultRule { Kind = FaultKind.RefuseRange, Method = "GET" }]); break;
            case "manifest-lists-fewer-files": _h.EditManifest(version, m => m.GetAssetHotUpdateData("p")!.MD5Codes.RemoveAll(c => c.fileName == "f11.txt")); break;
            case "manifest-size-differs": _h.EditManifest(version, m => m.GetAssetHotUpdateData("p")!.AssetSize += 1); break;
            case "setting-off": BuildSettings.Current.PartialPackageUpdates = false; break;
        }
        _h.TakeRequests();

        Install(version);

        var gets = PackageGets();
        Assert.Contains(gets, g => !g.Contains(" Range: ", StringComparison.Ordinal) && g.Contains(" -> 200 ", StringComparison.Ordinal));
        var texts = _h.Shell.Log.Texts.ToList();
        if (reason.Length > 0) Assert.Contains(texts, t => t.StartsWith(Tag + "p: whole archive, ", StringComparison.Ordinal) && t.Contains(reason, StringComparison.Ordinal));
        else Assert.DoesNotContain(gets, g => g.Contains(" Range: ", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.StartsWith(Tag + "p: fetched ", StringComparison.Ordinal) && t.EndsWith(" bytes as the whole archive", StringComparison.Ordinal));
        Assert.DoesNotContain(texts, t => t.Contains("ranged reads, keeps", StringComparison.Ordinal));
        if (version == "v2") AssertFolderIsV2(exactly: false);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Against_nginx_ranges_are_read_when_it_answers_them_and_the_whole_archive_is_fetched_when_it_does_not(bool ranges)
    {
        using var nginx = new NginxServer(_h.ContentRoot, ranges);
        BuildSettings.Current.PartialUpdateGapBytes = 0;
        var archiveBytes = new FileInfo(_h.ArchivePath("v2", "p")).Length;
        _h.EditManifest("v2", m => m.AllNormalAssets.ForEach(a => a.DownloadUrl = nginx.BaseUrl + "/packages/v2/{0}.zip"));

        Install("v2");

        AssertFolderIsV2(exactly: ranges);
        var texts = _h.Shell.Log.Texts.ToList();
        // nginx logs a request once it has sent it, which may trail the player's last read by a moment.
        List<(string Method, string Path, string Range, int Status, long Bytes)> gets = [];
        SpinWait.SpinUntil(() => (gets = nginx.Requests().Where(r => r.Method == "GET" && r.Path == "/packages/v2/p.zip").ToList())
            .Sum(r => r.Bytes) >= (ranges ? 6000 : archiveBytes), TimeSpan.FromSeconds(5));
        if (ranges)
        {
            Assert.All(gets, g => Assert.Equal((206, true), (g.Status, g.Range.StartsWith("bytes=", StringComparison.Ordinal))));
            Assert.Contains(texts, t => t.StartsWith(Tag + "p: ranged reads, keeps 19 files, fetches 2 in ", StringComparison.Ordinal));
            // The end of the archive, then the two changed entries (nginx sends an ETag: they come If-Range).
            Assert.InRange(gets.Sum(g => g.Bytes), 6000, 65_633 + 2 * 3200);
        }
        else
        {
            Assert.Contains(gets, g => g.Status == 200 && g.Bytes == archiveBytes);
            Assert.Contains(Tag + "p: whole archive, the server does not answer byte ranges", texts);
        }
    }

    public static TheoryData<string> MisbehavingEnds => new() { "end range that stops short of the end", "206 without Content-Range" };

    [Theory]
    [MemberData(nameof(MisbehavingEnds))]
    public async Task A_server_whose_range_replies_do_not_add_up_gets_the_whole_archive_asked_of_it(string misbehaviour)
    {
        var archive = File.ReadAllBytes(_h.ArchivePath("v2", "p"));
        await using var server = await TestHttpServer.StartAsync();
        server.Handle("/p.zip", async ctx =>
        {
            if (ctx.Request.Headers.Range.Count == 0)
            {
                await Results.File(archive, "application/zip", enableRangeProcessing: true).ExecuteAsync(ctx);
                return;
            }
            // A ranged request gets a 206 with the archive's first bytes, however it was asked.
            ctx.Response.StatusCode = 206;
            if (misbehaviour != "206 without Content-Range") ctx.Response.Headers.ContentRange = $"bytes 0-65632/{archive.Length}";
            await ctx.Response.Body.WriteAsync(archive.AsMemory(0, 65_633));
        });
        _h.EditManifest("v2", m => m.GetAssetHotUpdateData("p")!.DownloadUrl = server.Url("/{0}.zip"));

        Install("v2");

        AssertFolderIsV2(exactly: false);
        Assert.Contains(Tag + "p: whole archive, the end of the archive came without a sound Content-Range", _h.Shell.Log.Texts);
        Assert.Contains(server.Requests, r => r.Method == "GET" && r.Range.Length == 0);
    }

    [Fact]
    public void A_range_that_cannot_be_kept_on_the_disk_fails_its_package_and_a_retry_completes_it()
    {
        // A changed entry longer than what is held in memory goes to a file in "Temp"; a folder in its place refuses it.
        Dictionary<string, Dictionary<string, string>> Huge(int seed) =>
            new() { ["r"] = new() { ["a.txt"] = Noise(1, 3000), ["huge.bin"] = Noise(seed, 8_000_000), ["z.txt"] = Noise(2, 10_000_000) } };
        _h.Pack("huge1", Huge(10));
        _h.Pack("huge2", Huge(11));
        Install("huge1");
        long offset;
        using (var zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(_h.ArchivePath("huge2", "r"))) offset = zip.GetEntry("huge.bin")!.Offset;
        var blocker = Directory.CreateDirectory(Path.Combine(_h.PersistentDir, "Temp", $"r.range-{offset}"));
        _h.Serve("huge2");

        _h.RunUpdate();

        Assert.Equal("文件下载失败！(文件数：1) [重试|退出]", _h.Screen.QuestionLine);
        Assert.Contains(_h.Shell.Log.Errors, e => e.Contains("download r failed: cannot keep range bytes=" + offset, StringComparison.Ordinal));
        blocker.Delete();
        _h.Screen.Confirm();
        _h.UntilOverOrAsked();
        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
        Assert.Equal(Noise(11, 8_000_000), File.ReadAllText(_h.PackageFile("r", "huge.bin")));
        Assert.True(_h.Recorded("huge2"));
    }

    [Fact]
    public void Several_packages_read_in_ranges_are_recorded_as_changing_in_one_write_before_any_of_their_folders_changes()
    {
        // A second package like "p", installed, then both changed.
        var two = Packages(changed: "");
        two["r"] = Packages(changed: "")["p"];
        _h.Pack("two-v1", two);
        Install("two-v1");
        var changed = Packages(changed: "f03");
        changed["r"] = Packages(changed: "f05")["p"];
        _h.Pack("two-v2", changed);
        var fs = RecordingFileSystem.Install();
        bool? foldersChanged = null;
        fs.BeforeWrite = path =>
        {
            if (foldersChanged is null && Path.GetFileName(path) == ResourceHotUpdate.HotUpdateConfigFileName)
                foldersChanged = File.ReadAllText(_h.PackageFile("p", "f03.txt")) != Noise(3, 3000) || File.ReadAllText(_h.PackageFile("r", "f05.txt")) != Noise(5, 3000);
        };
        _h.Serve("two-v2");

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
        Assert.True(_h.Recorded("two-v2"));
        // The change's record, then the final manifest: one write for both packages' marks, made before either folder changed.
        var manifests = fs.Written.Where(w => Path.GetFileName(w.Path) == ResourceHotUpdate.HotUpdateConfigFileName).ToList();
        Assert.Equal(2, manifests.Count);
        var marked = HotUpdateConfig.FromJson(manifests[0].Text)!;
        Assert.All(new[] { "p", "r" }, name => Assert.Equal(AppResHotUpdate.NotInstalledVersion, marked.GetAssetHotUpdateData(name)!.AssetVer));
        Assert.False(foldersChanged, "a folder changed before the record was written");
        Assert.Equal(Noise(103, 3000), File.ReadAllText(_h.PackageFile("p", "f03.txt")));
        Assert.Equal(Noise(105, 3000), File.ReadAllText(_h.PackageFile("r", "f05.txt")));
        Assert.Contains(_h.Shell.Log.Texts, t => t.StartsWith(Tag + "r: ranged reads, keeps 20 files, fetches 1 in ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ranged_fetch_cut_short_leaves_the_package_marked_with_the_files_still_true_and_the_next_start_completes_it()
    {
        // The first read of the end passes; every later package GET fails.
        _h.Server.Faults.Arm([
            new FaultRule { Kind = FaultKind.Delay, Seconds = 0, Method = "GET", Package = "p", Times = 1 },
            new FaultRule { Kind = FaultKind.Status, Code = 500, Method = "GET", Package = "p" },
        ]);
        _h.Serve("v2");
        _h.RunUpdate();

        Assert.Equal("文件下载失败！(文件数：1) [重试|退出]", _h.Screen.QuestionLine);
        var mark = HotUpdateConfig.FromJson(File.ReadAllText(_h.LocalManifestPath))!.GetAssetHotUpdateData("p")!;
        Assert.Equal(AppResHotUpdate.NotInstalledVersion, mark.AssetVer);
        // Held: the unchanged files and the one the new version drops; not the changed one.
        Assert.Equal(_h.Manifest("v1").GetAssetHotUpdateData("p")!.MD5Codes.Where(c => c.fileName != "f03.txt").Select(c => (c.fileName, c.md5Code)).Order(),
            mark.MD5Codes.Select(c => (c.fileName, c.md5Code)).Order());
        Assert.False(File.Exists(_h.PackageFile("p", "f07.txt")), "the dropped file goes once the mark is written");
        _h.Screen.Cancel();
        _h.Server.Faults.Lift();
        var linesBefore = _h.Shell.Log.Texts.Count;

        Install("v2");

        AssertFolderIsV2();
        // The dropped file went with the first attempt: nothing is left to delete.
        Assert.Contains(_h.Shell.Log.Texts.Skip(linesBefore), t => t.StartsWith(Tag + "p: ranged reads, keeps 19 files, fetches 2 in ", StringComparison.Ordinal)
            && t.Contains("deletes 0", StringComparison.Ordinal));
    }
}
