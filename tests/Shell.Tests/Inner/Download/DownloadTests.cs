/*
 * Drives the `Download` singleton through whole downloads against a local test server and checks
 * what the manager does around them: suspend and resume on focus or pause, flush on quit, stop and
 * restart, and the byte total over its tasks. A test builds a route, wraps a task in a recorder,
 * hands the task to the manager and then steps the world until the server or the recorder shows
 * the awaited state. Nothing advances between steps, so the place of each `Step` call decides
 * which moment is tested. `HoldAfter` freezes a reply at a known byte, which gives the stops an
 * exact count to check.
 */
using Shell.Tests.Support;

namespace Shell.Tests.Inner;

public sealed class DownloadTests : DownloadTestBase
{
    [Fact]
    public void The_manager_is_one_object_named_download_that_survives_scene_loads()
    {
        var manager = Download.Instance;

        Assert.Same(manager, Download.Instance);
        Assert.Equal("Download", manager.Owner.Name);
        Assert.Same(manager.Owner, Assert.Single(Shell.World.Roots, r => r.Name == "Download"));
        Assert.True(manager.Owner.SurvivesSceneLoads);
    }

    public enum Away { Focus, Pause }

    [Theory]
    [InlineData(Away.Focus)]
    [InlineData(Away.Pause)]
    public void Leaving_the_application_keeps_what_arrived_and_coming_back_resumes_once(Away away)
    {
        // Only the first GET is held at 2,500 bytes; the request made on return is answered in
        // full, which lets the resumed download finish.
        var route = Route("pkg").Then(GetPlan.HoldAfter(2500));
        var download = NewTask(route);
        Download.Instance.StartNewDownload(download.Task);
        Shell.StepUntil(() => download.Task.GetDownloadSize() == 2500);

        if (away == Away.Focus) Shell.World.NotifyFocus(false);
        else Shell.World.NotifyPause(true);

        // Read before the next step, so the bytes must be on disk by the time the notification
        // call returns.
        Assert.Equal(route.Body[..2500], File.ReadAllBytes(CacheOf("pkg")));
        Shell.Step(5);
        Assert.Empty(download.Reports);

        // Returning raises both notifications; the second must not start the task twice.
        Shell.World.NotifyFocus(true);
        Shell.World.NotifyPause(false);
        UntilReported(download);

        Assert.Equal(route.Body, download.File);
        // Every start costs one HEAD, so two mean the first start plus a single resume; a double
        // start would add a third.
        Assert.Equal(2, RequestsFor(route).Count(r => r.Method == "HEAD"));
        Assert.Equal(["", "bytes=2500-"], RequestsFor(route).Where(r => r.Method == "GET").Select(r => r.Range));
    }

    [Fact]
    public void Quitting_keeps_what_arrived_in_the_cache()
    {
        var route = Route("pkg").Then(GetPlan.HoldAfter(1200));
        var download = NewTask(route);
        Download.Instance.StartNewDownload(download.Task);
        Shell.StepUntil(() => download.Task.GetDownloadSize() == 1200);

        Shell.World.NotifyQuit();

        Assert.Equal(route.Body[..1200], File.ReadAllBytes(CacheOf("pkg")));
        Assert.True(IsClosed(CacheOf("pkg")));
        Assert.False(download.Task.isRunning);
    }

    [Fact]
    public void Stopping_while_the_probe_is_out_opens_no_cache_and_the_restart_probes_again()
    {
        var route = Route("pkg");
        var download = NewTask(route);
        Download.Instance.StartNewDownload(download.Task);

        Download.Instance.StopAllDownload(); // the HEAD request is still out
        Assert.False(File.Exists(CacheOf("pkg")));
        // Thirty steps leave time for the answer to the abandoned probe, which must neither report
        // nor carry the task on to a fetch.
        Shell.Step(30);
        Assert.Empty(download.Reports);

        Download.Instance.RestartAllDownload();
        UntilReported(download);
        Assert.Equal(route.Body, download.File);
    }

    [Fact]
    public void Finished_tasks_are_not_restarted_and_still_count_in_the_byte_total()
    {
        var first = Route("a", 30_000);
        var second = Route("b", 50_000);
        var a = NewTask(first, "a");
        var b = NewTask(second, "b");
        var manager = Download.Instance;

        manager.StartNewDownload(a.Task);
        UntilReported(a);
        Assert.Equal(30_000UL, manager.GetAllDataDownloadLength());

        manager.StartNewDownload(b.Task);
        UntilReported(b);
        // The total adds up over tasks: 30,000 from the finished first one plus 50,000 from the
        // second.
        Assert.Equal(80_000UL, manager.GetAllDataDownloadLength());

        // Taken just before the restart, so that one extra HEAD from a finished task would change
        // the count.
        var requests = Server.Requests.Count;
        manager.RestartAllDownload();
        Shell.Step(10);
        Assert.Equal(requests, Server.Requests.Count);
        Assert.Single(a.Reports);
        Assert.Single(b.Reports);
    }

    [Fact]
    public void The_editor_download_fetches_without_a_cache_and_cannot_be_stopped()
    {
        var route = Route("pkg").Then(GetPlan.HoldAfter(4000));
        var download = new Recorded<HotUpdateDownload_Editor>();
        download.Task = new HotUpdateDownload_Editor(route.Url, CacheOf("pkg"), download.Succeeded, download.Failed);

        Download.Instance.StartNewDownload(download.Task);
        Shell.StepUntil(() => download.Task.GetDownloadSize() == 4000);
        // For this task type the stop has no effect, so `isRunning` stays true and the test has to
        // abort the request itself to end it.
        download.Task.StopDownload();
        Assert.True(download.Task.isRunning);
        Assert.False(File.Exists(CacheOf("pkg")));

        // The held reply never completes; a second, whole one does.
        download.Task.request!.Abort();
        UntilReported(download);
        Assert.StartsWith("fail: ", download.Reports[0]);

        var whole = new Recorded<HotUpdateDownload_Editor>();
        whole.Task = new HotUpdateDownload_Editor(route.Url, CacheOf("pkg"), whole.Succeeded, whole.Failed);
        Download.Instance.StartNewDownload(whole.Task);
        UntilReported(whole);
        Assert.Equal(route.Body, whole.File);
        // One GET per task and no HEAD: this variant fetches without probing for the length first.
        Assert.Equal(["GET", "GET"], RequestsFor(route).Select(r => r.Method));
    }
}
