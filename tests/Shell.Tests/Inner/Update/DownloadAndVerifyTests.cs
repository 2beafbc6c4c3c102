/*
 * Drives whole hot updates through a harness and checks the package requests, files on disk,
 * dialogs, events and log lines they leave. The constructor packs version v1; a test then breaks
 * something, such as an archive, a manifest entry or a disk write, and runs the update. A run
 * pauses when the update is over or a question is on screen, and the test answers with Confirm or
 * Cancel before stepping on. Log and events accumulate across runs within one test, so later runs
 * are measured against an earlier count, while the Take calls empty the request list they return.
 */
using Shell.Tests.Support;

namespace Shell.Tests.Update;

/// <summary>Downloads, unpacking, verification, their dialogs and retries, and the final writes.</summary>
public sealed class DownloadAndVerifyTests : IDisposable
{
    /// <summary>
    /// Log texts are compared whole, so this must match the update's log prefix exactly, including
    /// the spaces around the colon. PassedFiles also uses its length to cut file names out of pass
    /// lines.
    /// </summary>
    private const string Tag = "<b>[AppResHotUpdate]</b> : ";
    private readonly UpdateHarness _h = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts from its own harness with the
    /// sample packed as v1. Tests that need another version pack it and then call Serve.
    /// </summary>
    public DownloadAndVerifyTests() => _h.Pack("v1", UpdateHarness.Sample());

    public void Dispose() => _h.Dispose();

    /// <summary>Moves the archive away; the returned action puts it back.</summary>
    private Action Withhold(string package)
    {
        var archive = _h.ArchivePath("v1", package);
        // The file is renamed rather than deleted, so the restoring action can bring back the very
        // same bytes. Callers that discard the action leave the package unavailable for the rest
        // of the test.
        File.Move(archive, archive + ".away");
        return () => File.Move(archive + ".away", archive);
    }

    /// <summary>Swaps in an archive of the package packed with another password; the returned action restores it.</summary>
    private Action Spoil(string package)
    {
        var archive = _h.ArchivePath("v1", package);
        File.Move(archive, archive + ".good");
        // The packed file carries the package's name, so for b the archive holds a b.txt just as
        // the manifest lists, but with other content and under another password.
        var file = _h.Shell.Dir.File("spoiled/" + package + ".txt", "not what the manifest says");
        var zip = new RecordingZipCallback();
        Zip.Compress([file], archive, zip, "zz999999");
        // Without this check a failed compression would leave no archive at all, and the test
        // would meet a download failure instead of a verification failure.
        Assert.True(zip.Result);
        return () => File.Move(archive + ".good", archive, overwrite: true);
    }

    /// <summary>
    /// Counts over the whole log, earlier runs included, so a test with two runs has to subtract
    /// the count it took before the second.
    /// </summary>
    private int PassLines() => _h.Shell.Log.Texts.Count(t => t.EndsWith("md5 code check pass!", StringComparison.Ordinal));

    /// <summary>
    /// Package b cannot be fetched while a and c can. The retry must ask for b alone, which the
    /// second TakePackageGets shows because the first one already removed the requests for a and c.
    /// </summary>
    [Fact]
    public void A_failed_download_asks_and_retry_fetches_the_failed_packages_only()
    {
        var restore = Withhold("b");

        _h.RunUpdate();

        Assert.Equal("文件下载失败！(文件数：1) [重试|退出]", _h.Screen.QuestionLine);
        Assert.Equal(["beginLoadConfig", "endLoadConfig", "beginUpdataSource", "failUpdataSource"], _h.Events);
        Assert.Equal(["a", "c"], _h.TakePackageGets().Order());
        Assert.True(File.Exists(_h.PackageFile("a", "one.txt")), "what arrived is unpacked");
        // A few more frames with the question still open show that the update does not go on to
        // record the version behind the dialog.
        _h.Shell.Step(3);
        Assert.False(_h.Recorded("v1"));

        restore();
        _h.Screen.Confirm();
        _h.UntilOverOrAsked();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.Equal(["b"], _h.TakePackageGets());
        Assert.Equal("bee", File.ReadAllText(_h.PackageFile("b", "b.txt")));
        // The retry raises beginUpdataSource a second time after failUpdataSource, but the config
        // events are not repeated: the loaded manifest is still in use.
        Assert.Equal(["beginLoadConfig", "endLoadConfig", "beginUpdataSource", "failUpdataSource", "beginUpdataSource", "endUpdataSource"], _h.Events);
        Assert.Equal(_h.Manifest("v1").ToJson(), File.ReadAllText(_h.LocalManifestPath));
    }

    [Fact]
    public void When_every_download_fails_the_dialog_counts_them_all_and_nothing_waits_for_unpacking()
    {
        foreach (var p in new[] { "a", "b", "c" }) Withhold(p);
        // Collects each main line seen during the run, because the unpacking text would be gone by
        // the time the question is up. The update is started directly so that the step condition
        // can sample the screen.
        var mainLines = new HashSet<string>();
        TaskRunner.Run(ResourceHotUpdate.Start());

        _h.Shell.StepUntil(() =>
        {
            mainLines.Add(_h.Screen.MainInfo);
            return _h.Screen.QuestionShown;
        });

        Assert.Equal("文件下载失败！(文件数：3) [重试|退出]", _h.Screen.QuestionLine);
        Assert.DoesNotContain("等待资源解压", mainLines);
        Assert.Contains("下载更新资源", mainLines);
        _h.Screen.Cancel();
        Assert.Equal(2, _h.Shell.World.QuitRequested);
    }

    /// <summary>
    /// Package b arrives but does not unpack into its listed file, so the download stage ends
    /// normally and only the check finds the fault. That is why endUpdataSource is raised here and
    /// failUpdataSource is not.
    /// </summary>
    [Fact]
    public void A_verification_failure_asks_and_redownload_fetches_the_failing_package_then_verifies_everything_again()
    {
        var restore = Spoil("b");

        _h.RunUpdate();

        Assert.Equal("文件校验失败！(文件数：1) [重新下载|退出]", _h.Screen.QuestionLine);
        Assert.Contains(Tag + "file (b.txt) missing!", _h.Shell.Log.Texts);
        Assert.Equal(["beginLoadConfig", "endLoadConfig", "beginUpdataSource", "endUpdataSource"], _h.Events);
        var passedBefore = PassLines();
        Assert.Equal(4, passedBefore); // a's two files, then c's two: b stopped at its first file
        // Drops the three requests of the first round, so that the later assertion sees only what
        // the redownload fetched.
        _h.TakePackageGets();

        restore();
        _h.Screen.Confirm();
        _h.UntilOverOrAsked();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.Equal(["b"], _h.TakePackageGets());
        // The second round checks all five files again, two of a, one of b and two of c, although
        // four had already passed: 4 + 5 = 9 lines in total.
        Assert.Equal(passedBefore + 5, PassLines());
        Assert.Equal("a|b|c|", File.ReadAllText(_h.PackListPath));
    }

    /// <summary>
    /// Cancelling must leave neither the version record nor the pack list behind, since a later
    /// start would otherwise take the failed package for installed.
    /// </summary>
    [Fact]
    public void Quitting_at_the_verification_failure_records_nothing_and_never_ends_the_update()
    {
        Spoil("b");
        _h.RunUpdate();
        Assert.Equal("文件校验失败！(文件数：1) [重新下载|退出]", _h.Screen.QuestionLine);

        _h.Screen.Cancel();
        // Gives the update further frames in which a wrongly continued run would show itself
        // before the assertions look.
        _h.Shell.Step(3);

        Assert.Equal(2, _h.Shell.World.QuitRequested);
        Assert.False(ResourceHotUpdate.IsUpdateOver);
        Assert.False(_h.Recorded("v1"));
        Assert.False(File.Exists(_h.PackListPath));
    }

    [Fact]
    public void The_verification_begins_once_every_package_is_unpacked()
    {
        var large = UpdateHarness.Sample();
        // The fixed seed gives the same text on each run. Random printable characters compress
        // poorly, so this package of three million characters takes noticeably longer to unpack
        // than the small ones, and a check that started too early would be caught.
        var random = new Random(5);
        large["large"] = new() { ["large.txt"] = string.Concat(Enumerable.Range(0, 3_000_000).Select(_ => (char)random.Next(33, 127))) };
        _h.Pack("large", large);
        _h.Serve("large");
        var mainLines = new List<string>();
        TaskRunner.Run(ResourceHotUpdate.Start());

        _h.Shell.StepUntil(() =>
        {
            // Adds a line only when it differs from the last one, so a text shown for many frames
            // appears once and the list reads as the sequence of stages.
            if (mainLines.Count == 0 || mainLines[^1] != _h.Screen.MainInfo) mainLines.Add(_h.Screen.MainInfo);
            return ResourceHotUpdate.IsUpdateOver || _h.Screen.QuestionShown;
        });

        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
        var texts = _h.Shell.Log.Texts.ToList();
        Assert.True(texts.IndexOf(Tag + "unzip large finished.") < texts.IndexOf(Tag + "file (large.txt) md5 code check pass!"));
        // The check itself takes a frame here; its main line is seen where it lasts longer (the time-slice test).
        Assert.Equal(["检查游戏更新", "下载更新资源", "资源更新完成"], mainLines.Where(l => l != "等待资源解压" && l != "校验资源正确性"));
    }

    [Fact]
    public void A_digest_that_differs_fails_its_package_with_both_digests_logged()
    {
        var wrong = new string('0', 32);
        // Changes the manifest entry of c's second file, c2.txt, and leaves the archive alone. The
        // unpacked file is intact, so its own digest is the one expected as the local value in the
        // log.
        _h.EditManifest("v1", m => m.GetAssetHotUpdateData("c")!.MD5Codes[1].md5Code = wrong);

        _h.RunUpdate();

        Assert.Equal("文件校验失败！(文件数：1) [重新下载|退出]", _h.Screen.QuestionLine);
        var actual = ExtensionForMD5.GetMD5HashFromFile(_h.PackageFile("c", "c2.txt"));
        Assert.Contains(Tag + "file md5 code check not pass, targetMD5Code : " + wrong + ", localMD5Code : " + actual, _h.Shell.Log.Texts);
    }

    /// <summary>The pass lines' file names, in the order they were logged.</summary>
    private List<string> PassedFiles() => _h.Shell.Log.Texts
        .Where(t => t.EndsWith(") md5 code check pass!", StringComparison.Ordinal))
        .Select(t => t[(Tag.Length + "file (".Length)..^") md5 code check pass!".Length]).ToList();

    /// <summary>
    /// Runs the same 41 files (40 in a, 1 in b) three times: once on the normal clock for the
    /// order, once on a clock that uses the slice up quickly, and once on a clock that stands
    /// still.
    /// </summary>
    [Fact]
    public void Verification_takes_as_many_files_per_frame_as_its_time_slice_allows_in_manifest_order_and_shows_the_count()
    {
        // The two-digit names f00 to f39 sort the same way as their numbers, so manifest order
        // does not depend on whether files are listed by name or by creation.
        var many = Enumerable.Range(0, 40).ToDictionary(i => $"f{i:D2}.txt", i => "content " + i);
        _h.Pack("v2", new() { ["a"] = many, ["b"] = new() { ["b.txt"] = "bee" } });
        _h.Serve("v2");
        _h.RunUpdate();
        Assert.True(ResourceHotUpdate.IsUpdateOver);
        var order = _h.Manifest("v2").AllNormalAssets.SelectMany(a => a.MD5Codes.Select(c => c.fileName!)).ToList();
        Assert.Equal(order, PassedFiles());

        // A second start verifies everything again, on a clock that moves 1 ms each time it is read: a
        // file costs the check two readings, so the 5 ms slice holds three files a frame.
        long ticks = 0;
        // The assignment returns the new value, so each reading is later than the one before by a
        // thousandth of the stopwatch's ticks per second, which is 1 ms.
        AppResHotUpdate.SliceClock = () => ticks += System.Diagnostics.Stopwatch.Frequency / 1000;
        var before = PassedFiles().Count;
        var counts = new HashSet<string>();
        var mainLines = new HashSet<string>();
        TaskRunner.Run(ResourceHotUpdate.Start());
        var perFrame = new List<int>();
        _h.Shell.StepUntil(() =>
        {
            // Sum is evaluated before Add, so this yields the passes new in this frame. With 41
            // before and 47 now, after a frame that counted 3, it gives 47 - 41 - 3 = 3.
            perFrame.Add(PassedFiles().Count - before - perFrame.Sum());
            counts.Add(_h.Screen.SupInfo);
            mainLines.Add(_h.Screen.MainInfo);
            return ResourceHotUpdate.IsUpdateOver || _h.Screen.QuestionShown;
        });

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.Equal(order, PassedFiles().Skip(before));
        // Zero is allowed because frames before and after the check, or while the hashing is not
        // ready, pass no file.
        Assert.All(perFrame, n => Assert.InRange(n, 0, 3));
        Assert.Contains(counts, c => c.StartsWith("已校验 ", StringComparison.Ordinal) && c.EndsWith("/41 个文件", StringComparison.Ordinal) && c != "已校验 0/41 个文件");
        Assert.Contains("校验资源正确性", mainLines);
        Assert.Equal("", _h.Screen.SupInfo);

        // On a clock that does not move, the slice is never used up: files go as fast as the workers hash them.
        AppResHotUpdate.SliceClock = () => 0;
        // Both the base count and the per-frame list must start afresh, otherwise the sums of the
        // previous run would be subtracted from this one.
        before = PassedFiles().Count;
        perFrame.Clear();
        TaskRunner.Run(ResourceHotUpdate.Start());
        _h.Shell.StepUntil(() =>
        {
            perFrame.Add(PassedFiles().Count - before - perFrame.Sum());
            return ResourceHotUpdate.IsUpdateOver;
        });
        Assert.Equal(order, PassedFiles().Skip(before));
        // One frame above three is enough to prove that the limit came from the clock and not from
        // a fixed number of files. The message lists the counts per frame for a failing run.
        Assert.True(perFrame.Max() > 3, string.Join(",", perFrame));
    }

    /// <summary>
    /// Starts from a finished update and then sets up two packages with nothing to check: b lists
    /// no digests and has lost its file, and never has a digest but no folder. Neither may cause a
    /// failure or a download.
    /// </summary>
    [Fact]
    public void Verification_passes_shipped_packages_without_a_folder_or_files_unread()
    {
        _h.RunUpdate();
        _h.TakePackageGets();
        var unknown = new File2MD5Code("x.txt", new string('0', 32));
        _h.EditManifest("v1", m =>
        {
            m.GetAssetHotUpdateData("b")!.MD5Codes.Clear();
            var never = m.AddNewAssetHotUpdateData("never");
            never.AssetVer = "1";
            never.MD5Codes.Add(unknown);
        });
        // The stored manifest gets the same version "1" for never as the served one, so the
        // package counts as up to date and is not downloaded.
        var local = HotUpdateConfig.FromJson(File.ReadAllText(_h.LocalManifestPath))!;
        local.AddNewAssetHotUpdateData("never").AssetVer = "1";
        File.WriteAllText(_h.LocalManifestPath, local.ToJson());
        // "never" is served by the shipped copy of its version, so it needs no folder of its own.
        var shipped = new HotUpdateConfig { ShopVer = local.ShopVer };
        shipped.AddNewAssetHotUpdateData("never").AssetVer = "1";
        File.WriteAllText(Path.Combine(_h.Shell.StreamingDir, "HotUpdateConfig.json"), shipped.ToJson());
        File.Delete(_h.PackageFile("b", "b.txt"));
        var before = PassLines();

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        // Only the two files of a and the two of c are hashed; b and never add no pass line.
        Assert.Equal(4, PassLines() - before);
        Assert.Empty(_h.TakePackageGets());
    }

    [Fact]
    public void A_download_task_that_throws_fails_its_package_and_asks_to_retry_instead_of_leaving_the_update_waiting()
    {
        var fs = RecordingFileSystem.Install();
        // The decrement runs only for b.tmp, because the name is tested first. The first delete
        // sees 1 and throws, the next sees 0 and goes through, so the retry can succeed.
        var failures = 1;
        // The disk fails once as b's finished download clears its cache: the task throws on the main thread.
        fs.BeforeDelete = path =>
        {
            if (Path.GetFileName(path) == "b.tmp" && failures-- > 0) throw new IOException("Input/output error");
        };

        _h.RunUpdate();

        Assert.Equal("文件下载失败！(文件数：1) [重试|退出]", _h.Screen.QuestionLine);
        Assert.Contains(_h.Shell.Log.Texts, t => t == Tag + "download b failed: the download task failed: Input/output error");
        Assert.True(File.Exists(_h.PackageFile("a", "one.txt")), "the others are unpacked");
        Assert.False(_h.Recorded("v1"));

        _h.Screen.Confirm();
        _h.UntilOverOrAsked();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.Equal("bee", File.ReadAllText(_h.PackageFile("b", "b.txt")));
        Assert.True(_h.Recorded("v1"));
    }

    /// <summary>
    /// Each write is noted just before it happens, so manifest=False on the first entry means that
    /// no stored manifest existed yet. The order matters: the pack list must not be there without
    /// its manifest, nor the update be reported over while either is unwritten.
    /// </summary>
    [Fact]
    public void The_manifest_is_written_before_the_pack_list_and_both_before_the_update_is_over()
    {
        var fs = RecordingFileSystem.Install();
        var writes = new List<string>();
        // The data folder's own files; the download caches' records in "Temp" come and go between.
        fs.BeforeWrite = path =>
        {
            // Comparing the direct parent folder leaves out files in subfolders such as Temp.
            if (Path.GetDirectoryName(path) == _h.PersistentDir)
                writes.Add($"{Path.GetFileName(path)} over={ResourceHotUpdate.IsUpdateOver} manifest={File.Exists(_h.LocalManifestPath)}");
        };

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        // First the stored manifest takes in the new packages with no version (before they are unpacked), then the final writes.
        Assert.Equal(["HotUpdateConfig.json over=False manifest=False", "HotUpdateConfig.json over=False manifest=True", "AllPackData.txt over=False manifest=True"], writes);
        Assert.Equal(Tag + "all asset download over, write config to local.",
            _h.Shell.Log.Texts.Last(t => t.StartsWith(Tag, StringComparison.Ordinal)));
        Assert.Contains("<b>[ResourceHotUpdate]</b> : write all context info to local.", _h.Shell.Log.Texts);
    }

    [Theory]
    [InlineData("HotUpdateConfig.json")]
    [InlineData("AllPackData.txt")]
    public void A_failed_final_write_asks_to_retry_and_the_retry_completes_the_update(string file)
    {
        var fs = RecordingFileSystem.Install();
        // The first attempt and the first retry fail, the second retry succeeds, so the question
        // must come up twice. The main line test in the condition lets the earlier manifest write,
        // made before unpacking, pass without using up a failure.
        var failures = 2;
        fs.BeforeWrite = path =>
        {
            // The final writes come during the verification's stage; the disk is full twice.
            if (Path.GetFileName(path) == file && _h.Screen.MainInfo == "校验资源正确性" && failures-- > 0)
                throw new IOException("No space left on device");
        };

        _h.RunUpdate();

        Assert.False(ResourceHotUpdate.IsUpdateOver);
        Assert.Equal("保存资源更新记录失败，请检查磁盘空间后重试 [重试|退出]", _h.Screen.QuestionLine);
        Assert.Contains(_h.Shell.Log.Texts, t => t.EndsWith("cannot write " + file + ": No space left on device", StringComparison.Ordinal));
        _h.Screen.Confirm();
        _h.UntilOverOrAsked();
        Assert.Equal("保存资源更新记录失败，请检查磁盘空间后重试 [重试|退出]", _h.Screen.QuestionLine);

        _h.Screen.Confirm();
        _h.UntilOverOrAsked();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.True(_h.Recorded("v1"));
        Assert.Equal("a|b|c|", File.ReadAllText(_h.PackListPath));
        Assert.Equal("资源更新完成", _h.Screen.MainInfo);
    }

    /// <summary>
    /// The first three are broken as format strings: an index beyond the single argument, an
    /// unclosed brace and a stray closing brace. The others are no template at all, a scheme other
    /// than HTTP, and a bare path. Only b gets the bad address, so a and c must still arrive.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/{1}.zip")]
    [InlineData("http://127.0.0.1:1/{0.zip")]
    [InlineData("http://127.0.0.1:1/}{0}.zip")]
    [InlineData(null)]
    [InlineData("ftp://127.0.0.1/{0}.zip")]
    [InlineData("/etc/{0}")]
    public void A_download_address_that_is_no_valid_template_fails_that_package_only(string? template)
    {
        _h.EditManifest("v1", m => m.GetAssetHotUpdateData("b")!.DownloadUrl = template);

        _h.RunUpdate();

        Assert.Equal("文件下载失败！(文件数：1) [重试|退出]", _h.Screen.QuestionLine);
        Assert.Equal(["a", "c"], _h.TakePackageGets().Order());
        Assert.Contains(_h.Shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Error && l.Text.StartsWith(Tag + "download b failed: its download address", StringComparison.Ordinal));
        Assert.DoesNotContain(_h.Shell.Log.Errors, e => e.StartsWith("task on", StringComparison.Ordinal)); // never handed to a download
        Assert.True(File.Exists(_h.PackageFile("c", "c.txt")));
    }

    [Fact]
    public void Doubled_braces_in_a_template_are_literal_braces()
    {
        _h.EditManifest("v1", m =>
        {
            var b = m.GetAssetHotUpdateData("b")!;
            // In a format string {{x}} stands for {x}, so the address for b ends in b.zip?tag={x}.
            // The doubled braces must not be taken for a broken placeholder.
            b.DownloadUrl = b.DownloadUrl!.Replace("/{0}.zip", "/{0}.zip?tag={{x}}");
        });

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.Contains(_h.TakeRequests(), l => l.Contains("GET /packages/v1/b.zip", StringComparison.Ordinal));
    }
}
