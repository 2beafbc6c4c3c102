/*
 * Checks one hot-update download from probe to archive: a HEAD learns the length, a matching cache
 * file decides the Range of the GET, the body is appended to the cache, and the finished file is
 * moved out as the archive. Each test prepares a route and often a leftover cache, starts the task
 * through `Download.Instance`, steps until it reports, then compares the report, the requests seen
 * by the server and the files left on disk. The outcomes differ in what happens to the cache: a
 * stop or a failed probe keeps it, while a success or a failed fetch removes it.
 */
using Bridge;
using Shell.Tests.Support;

namespace Shell.Tests.Inner;

public sealed class HotUpdateDownloadTests : DownloadTestBase
{
    [Fact]
    public void A_first_attempt_probes_then_fetches_the_whole_file_and_removes_its_cache()
    {
        var route = Route("pkg");
        var download = NewTask(route);

        Download.Instance.StartNewDownload(download.Task);
        Assert.True(download.Task.isRunning); // set before the first wait
        UntilReported(download);

        Assert.Equal("success", download.Reports[0]);
        Assert.Equal(route.Body, download.File);
        // Handed over as a file of its own beside the cache, which is gone.
        Assert.Equal(Path.Combine(TempFolder, "pkg.zip"), download.Archive);
        Assert.Equal([("HEAD", ""), ("GET", "")], RequestsFor(route).Select(r => (r.Method, r.Range)));
        Assert.False(File.Exists(CacheOf("pkg")));
        // `Route` gives a body of 100,000 bytes unless told otherwise, and with no cache to start
        // from the counter reaches that full length.
        Assert.Equal((ulong)route.Body.Length, download.Task.GetDownloadSize());
        Assert.Contains("<b>[HotUpdateDownload]</b> : not have file download cache.", Shell.Log.Texts);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37_123)]
    [InlineData(99_999)]
    public void A_resumed_attempt_asks_for_exactly_the_missing_tail_and_assembles_the_file_byte_for_byte(int cached)
    {
        var route = Route("pkg");
        // The leftover must count as belonging to this version and length to be resumed; a bare
        // file without its record is dropped, as the test on foreign caches shows.
        LeaveCache(route, route.Body[..cached]);
        var download = NewTask(route);

        Download.Instance.StartNewDownload(download.Task);
        UntilReported(download);

        Assert.Equal("success", download.Reports[0]);
        Assert.Equal(route.Body, download.File);
        Assert.Equal([("HEAD", ""), ("GET", $"bytes={cached}-")], RequestsFor(route).Select(r => (r.Method, r.Range)));
        Assert.Contains($"<b>[HotUpdateDownload]</b> : file cache length - {cached}", Shell.Log.Texts);
        // Progress counts this request only, not what the cache already held.
        Assert.Equal((ulong)(route.Body.Length - cached), download.Task.GetDownloadSize());
        Assert.False(File.Exists(CacheOf("pkg")));
    }

    [Fact]
    public void Stopping_before_any_byte_leaves_an_empty_closed_cache_and_the_restart_completes()
    {
        var route = Route("pkg").Then(GetPlan.HoldAfter(0));
        var download = NewTask(route);
        Download.Instance.StartNewDownload(download.Task);
        // Both conditions are needed: the GET has reached the server and the cache file is open.
        // No byte will follow, so the stop lands exactly between opening and first write.
        Shell.StepUntil(() => route.GetsStarted == 1 && download.Task.fileStream is not null);

        Download.Instance.StopAllDownload();

        Assert.False(download.Task.isRunning);
        Assert.Equal(0, new FileInfo(CacheOf("pkg")).Length);
        Assert.True(IsClosed(CacheOf("pkg")));
        // That line is logged when a stop has saved some bytes; with nothing received it must stay
        // out of the log.
        Assert.DoesNotContain(Shell.Log.Texts, t => t.Contains("record data download", StringComparison.Ordinal));
        Shell.StepUntil(() => route.ClientsGone == 1); // the abandoned request is cancelled
        Assert.Empty(download.Reports);

        Download.Instance.RestartAllDownload();
        UntilReported(download);

        Assert.Equal(route.Body, download.File);
        // An existing cache is resumed even when empty, so the second GET asks for `bytes=0-`,
        // while the first, which found no file, sent no Range at all.
        Assert.Equal([("HEAD", ""), ("GET", ""), ("HEAD", ""), ("GET", "bytes=0-")], RequestsFor(route).Select(r => (r.Method, r.Range)));
    }

    [Fact]
    public void Stopping_and_restarting_twice_appends_each_part_in_order_and_asks_from_the_new_end()
    {
        // The plans are used up in order, one per GET: the first stops after 1,000 bytes, the
        // second after 3,000 more, and the third request gets the rest.
        var route = Route("pkg").Then(GetPlan.HoldAfter(1000)).Then(GetPlan.HoldAfter(3000));
        var download = NewTask(route);
        var manager = Download.Instance;
        manager.StartNewDownload(download.Task);

        // `part` is what the current request delivered and `total` what the cache then holds:
        // 1,000 and 1,000, then 3,000 and 1,000 + 3,000 = 4,000.
        foreach (var (part, total) in new[] { (1000, 1000), (3000, 4000) })
        {
            Shell.StepUntil(() => download.Task.GetDownloadSize() == (ulong)part);
            manager.StopAllDownload();
            Assert.Equal(route.Body[..total], File.ReadAllBytes(CacheOf("pkg")));
            Assert.Contains($"<b>[HotUpdateDownload]</b> : record data download, download length this time : {part}, totol file cache length :{total}", Shell.Log.Texts);
            manager.RestartAllDownload();
            // The counter goes back to zero within the restart call, before any step. The wait at
            // the top of the loop relies on this, since it compares the size with one request's
            // share and not with the running total.
            Assert.Equal(0UL, download.Task.GetDownloadSize());
        }
        UntilReported(download);

        Assert.Equal("success", download.Reports[0]);
        Assert.Equal(route.Body, download.File);
        Assert.Equal(["", "bytes=1000-", "bytes=4000-"], RequestsFor(route).Where(r => r.Method == "GET").Select(r => r.Range));
        Assert.False(File.Exists(CacheOf("pkg")));
    }

    [Fact]
    public void A_cache_already_at_full_length_is_refused_by_the_server_deleted_and_the_next_attempt_starts_from_zero()
    {
        var route = Route("pkg");
        // All 100,000 bytes are present, so the Range starts at 100000, one past the last byte at
        // 99,999, and the server answers 416.
        LeaveCache(route, route.Body);
        var first = NewTask(route);

        Download.Instance.StartNewDownload(first.Task);
        UntilReported(first);

        Assert.StartsWith("fail: ", first.Reports[0]);
        Assert.Contains("416", first.Reports[0]);
        Assert.False(File.Exists(CacheOf("pkg")));

        // The refusal deleted the cache, so a new task finds nothing to resume and its GET carries
        // no Range.
        var second = NewTask(route);
        Download.Instance.StartNewDownload(second.Task);
        UntilReported(second);
        Assert.Equal(route.Body, second.File);
        Assert.Equal(["bytes=100000-", ""], RequestsFor(route).Where(r => r.Method == "GET").Select(r => r.Range));
    }

    [Fact]
    public void A_server_that_ignores_the_range_sends_the_whole_file_which_is_written_from_byte_0()
    {
        var route = Route("pkg");
        route.IgnoreRange = true;
        // The 5,000 cached bytes make the task ask for a tail, but the reply is the entire body.
        // Appending it would give 105,000 bytes, so the task has to notice and write from the
        // start.
        LeaveCache(route, route.Body[..5000]);
        var download = NewTask(route);

        Download.Instance.StartNewDownload(download.Task);
        UntilReported(download);

        Assert.Equal("success", download.Reports[0]);
        Assert.Equal(route.Body, download.File);
        Assert.Equal([("HEAD", ""), ("GET", "bytes=5000-")], RequestsFor(route).Select(r => (r.Method, r.Range)));
        Assert.False(File.Exists(CacheOf("pkg")));
    }

    /// <summary>
    /// With `true` the GET announces no length of its own, so the excess can only be noticed as the
    /// body arrives; with `false` the reply's own length also differs from the probe's.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_longer_than_the_announced_length_is_stopped_there_and_fails_as_a_length_mismatch(bool chunked)
    {
        var route = Route("pkg", length: 1_000_000);
        // The probe promises 10 bytes while the body has 1,000,000, which makes any missing limit
        // show up clearly in the size check.
        route.HeadLength = 10;
        route.GetWithoutLength = chunked;
        var download = NewTask(route);

        Download.Instance.StartNewDownload(download.Task);
        UntilReported(download);

        Assert.Equal("fail: download file length not equals to header length", download.Reports[0]);
        // A range, because the transfer may be cut off before or at the tenth byte; what matters
        // is that no byte beyond the announced length is counted.
        Assert.InRange(download.Task.GetDownloadSize(), 0UL, 10UL);
        Assert.False(File.Exists(CacheOf("pkg")));
    }

    /// <summary>
    /// Ways in which the record beside a cache can fail to match: a different version, a different
    /// full length, or no record at all.
    /// </summary>
    public enum LeftBy { OtherVersion, OtherLength, NoRecord }

    [Theory]
    [InlineData(LeftBy.OtherVersion)]
    [InlineData(LeftBy.OtherLength)]
    [InlineData(LeftBy.NoRecord)]
    public void A_cache_left_by_another_version_is_dropped_and_the_file_fetched_from_zero(LeftBy leftBy)
    {
        var route = Route("pkg");
        // At 5,000 bytes the leftover is shorter than the 100,000-byte body, so its size alone
        // looks like a normal partial download. Only the record can tell that it belongs
        // elsewhere.
        var other = Package(route.Body.Length + 10)[7..(7 + 5000)]; // bytes of some other file
        File.WriteAllBytes(CacheOf("pkg"), other);
        // Version and length are varied one at a time so that each must be compared by itself:
        // `OtherLength` records 100,001 against a body of 100,000 under the right version, and
        // `OtherVersion` keeps the right length.
        if (leftBy != LeftBy.NoRecord)
            HotUpdateDownload_ForApp.RecordCache(CacheOf("pkg"), leftBy == LeftBy.OtherVersion ? "0" : Version, route.Body.Length + (leftBy == LeftBy.OtherLength ? 1 : 0));
        var download = NewTask(route);

        Download.Instance.StartNewDownload(download.Task);
        UntilReported(download);

        Assert.Equal("success", download.Reports[0]);
        Assert.Equal(route.Body, download.File);
        // The GET has no Range, so the cache was dropped before the request was built;
        // `bytes=5000-` here would have joined the foreign bytes to the new tail.
        Assert.Equal([("HEAD", ""), ("GET", "")], RequestsFor(route).Select(r => (r.Method, r.Range)));
        Assert.Contains("<b>[HotUpdateDownload]</b> : drop the file cache of another version or length.", Shell.Log.Texts);
        // The record has to go along with the cache, or it would vouch for whatever file turned up
        // at that path next.
        Assert.False(File.Exists(HotUpdateDownload_ForApp.CacheRecordPathOf(CacheOf("pkg"))));
    }

    /// <summary>
    /// Kinds of failed probe: two error statuses, a reply that lacks the length, and a connection
    /// nobody accepts.
    /// </summary>
    public enum HeadFault { NotFound, ServerError, NoLength, Refused }

    [Theory]
    [InlineData(HeadFault.NotFound)]
    [InlineData(HeadFault.ServerError)]
    [InlineData(HeadFault.NoLength)]
    [InlineData(HeadFault.Refused)]
    public void A_failed_probe_reports_once_keeps_the_cache_untouched_and_fetches_nothing(HeadFault fault)
    {
        var route = Route("pkg");
        // Null leaves the route's normal status in place, so the `NoLength` and `Refused` rows
        // fail for their own reason and not through a status code.
        route.HeadStatus = fault switch { HeadFault.NotFound => 404, HeadFault.ServerError => 500, _ => null };
        route.HeadWithoutLength = fault == HeadFault.NoLength;
        // The refused case points the task at a closed port, so the route never sees it; the cache
        // path stays the same and can still be checked below.
        var url = fault == HeadFault.Refused ? TestHttpServer.ClosedPortUrl("/pkg.zip") : route.Url;
        LeaveCache(route, route.Body[..700]);
        var download = NewTask(route, url: url);

        Download.Instance.StartNewDownload(download.Task);
        UntilReported(download);

        Assert.StartsWith("fail: ", download.Reports[0]);
        Assert.True(download.Reports[0].Length > "fail: ".Length);
        Assert.True(download.Task.isDownloadFinished);
        Assert.Null(download.Task.fileStream); // the task ended at the probe: no cache opened, no fetch made
        Assert.Null(download.Task.request);
        // All 700 bytes survive, unlike after a failed GET, which deletes the cache.
        Assert.Equal(route.Body[..700], File.ReadAllBytes(CacheOf("pkg")));
        Assert.Equal(0, route.GetsStarted);
    }

    /// <summary>
    /// Numeric entries are parsed into the status the GET returns, and `cut` breaks the connection
    /// after 2,000 bytes of body.
    /// </summary>
    public static TheoryData<string> GetFaults => ["404", "500", "cut"];

    [Theory]
    [MemberData(nameof(GetFaults))]
    public void A_failed_fetch_reports_the_request_error_closes_and_deletes_the_cache(string fault)
    {
        var route = Route("pkg").Then(fault == "cut" ? GetPlan.CutAfter(2000) : GetPlan.Status(int.Parse(fault)));
        LeaveCache(route, route.Body[..700]);
        var download = NewTask(route);

        Download.Instance.StartNewDownload(download.Task);
        UntilReported(download);

        Assert.StartsWith("fail: ", download.Reports[0]);
        // A cut body is also too short, so the length check could claim the failure; the report
        // must carry the request's own error instead.
        Assert.NotEqual("fail: download file length not equals to header length", download.Reports[0]);
        Assert.Null(download.Task.fileStream);
        Assert.False(File.Exists(CacheOf("pkg")));
        Assert.Empty(Shell.Log.Errors); // the task ended there, without tripping over its closed cache
    }

    [Theory]
    [InlineData(false)] // a file: an earlier run's archive, replaced
    [InlineData(true)]  // a folder: the finished download cannot be kept
    public void A_finished_download_replaces_an_archive_left_at_its_place_and_fails_when_it_cannot(bool folderInTheWay)
    {
        var route = Route("pkg");
        // This is where a finished download is handed over, next to the cache, so whatever already
        // sits there collides with the last step of the task and not with the fetch.
        var archive = Path.Combine(TempFolder, "pkg.zip");
        if (folderInTheWay) Directory.CreateDirectory(archive);
        else File.WriteAllBytes(archive, Package(10));
        var download = NewTask(route);

        Download.Instance.StartNewDownload(download.Task);
        UntilReported(download);

        if (folderInTheWay) Assert.StartsWith("fail: cannot keep the finished download: ", download.Reports[0]);
        else Assert.Equal(route.Body, download.File);
        // The cache is gone in both rows, even in the one where the archive could not be put in
        // place.
        Assert.False(File.Exists(CacheOf("pkg")));
    }

    [Fact]
    public void A_cache_that_cannot_be_opened_fails_the_task_before_any_fetch_and_keeps_what_it_holds()
    {
        var route = Route("pkg");
        LeaveCache(route, route.Body[..700]);
        var download = NewTask(route);

        // The exclusive handle stays open for the entire run, so the task's own attempt to open
        // the cache is refused. It must be released before the bytes are read back at the end of
        // the test.
        using (new FileStream(CacheOf("pkg"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Download.Instance.StartNewDownload(download.Task);
            UntilReported(download);
        }

        Assert.StartsWith("fail: cannot open the download cache: ", download.Reports[0]);
        Assert.Empty(Shell.Log.Errors); // the task ended there, with no request to send
        // The probe itself succeeds here; the task ends between the probe and the fetch, so the
        // server sees no GET.
        Assert.Equal(0, route.GetsStarted);
        Assert.Equal(route.Body[..700], File.ReadAllBytes(CacheOf("pkg")));
    }

    [Fact]
    public void A_transfer_that_stalls_mid_body_fails_like_a_lost_connection_after_the_idle_limit()
    {
        // Lowered before the task starts, so the stall is noticed after 0.3 seconds. The setting
        // is static and the next test expects 60 from it, so this change must not outlive the
        // test.
        BuildSettings.Current.DownloadIdleTimeoutSeconds = 0.3;
        var route = Route("pkg").Then(GetPlan.HoldAfter(1500));
        var download = NewTask(route);

        Download.Instance.StartNewDownload(download.Task);
        UntilReported(download);

        Assert.StartsWith("fail: ", download.Reports[0]);
        // The 1,500 bytes received are short of the announced length, yet the report must name the
        // lost transfer and not a mismatch.
        Assert.NotEqual("fail: download file length not equals to header length", download.Reports[0]);
        Assert.False(File.Exists(CacheOf("pkg")));
        // The client has to let go of its connection as well; otherwise the held reply would stay
        // open on the server.
        Shell.StepUntil(() => route.ClientsGone == 1);
    }

    [Fact]
    public void The_idle_limit_comes_from_the_build_settings_and_is_sixty_seconds_as_shipped()
    {
        Assert.Equal(60, BuildSettings.Current.DownloadIdleTimeoutSeconds);
        var route = Route("pkg").Then(GetPlan.HoldAfter(10));
        var download = NewTask(route);

        Download.Instance.StartNewDownload(download.Task);
        // Ten received bytes prove that the GET is under way, so `request` is set when its limit
        // is read.
        Shell.StepUntil(() => download.Task.GetDownloadSize() == 10);

        Assert.Equal(60, download.Task.request!.IdleTimeoutSeconds);
        // The held reply would never end by itself; stopping cancels the request, and the wait
        // confirms that the server saw the client leave.
        Download.Instance.StopAllDownload();
        Shell.StepUntil(() => route.ClientsGone == 1);
    }
}
