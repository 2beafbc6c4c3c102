/*
 * Checks WebRequest while a transfer runs and when it ends early: partial reads, aborts, time
 * limits, refused connections and unusable addresses. The transfer works in the background, and
 * its end becomes visible to the main thread when a frame is stepped. So the tests wait in two
 * ways: StepUntil and Run step frames, while Await watches background state without a frame, which
 * exposes the moment between the two. Held, silent and trickling server routes stop or slow the
 * reply at known byte counts.
 */
using System.Collections;
using Stormkins.Engine.Net;
using Stormkins.Engine.Objects;

namespace Engine.Tests.Net;

/// <summary>A transfer while it runs: progress, the frame its end is seen in, aborts, limits and lost connections.</summary>
public class TransferTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly TestHttpServer _server = fixture.Server;
    private readonly NetFrames _net = new();

    private sealed class Waiter : Component
    {
        /// <summary>
        /// -1 means the task has not resumed yet.
        /// </summary>
        public long ResumedInFrame = -1;

        public IEnumerator WaitFor(WebRequest request)
        {
            // Yielding the request suspends the task until the engine sees the request as done;
            // the next line then notes the frame.
            yield return request;
            ResumedInFrame = Owner.World.Time.FrameCount;
        }
    }

    [Fact]
    public void The_body_can_be_read_while_it_still_arrives()
    {
        var body = TestHttpServer.Pattern(200_000);
        var held = _server.ServeHeld("/held/progress", body, firstPart: 70_000);
        var get = WebRequest.Get(_server.Url("/held/progress")).Send();

        _net.StepUntil(() => get.DownloadedBytes == 70_000, "the first part");
        // The server is holding the other 130,000 bytes, so further frames must neither end the
        // request nor change what it reports.
        _net.Frames.Step(3);

        Assert.False(get.IsDone);
        Assert.Equal(WebRequestResult.InProgress, get.Result);
        // Data stays null until the request is done; CopyReceivedSoFar is the way to read a
        // partial body.
        Assert.Null(get.Data);
        Assert.Equal(body.AsSpan(0, 70_000).ToArray(), get.CopyReceivedSoFar());

        held.Release();
        _net.StepUntil(() => get.IsDone, "the rest");

        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Equal(body, get.Data);
        Assert.Equal(body, get.CopyReceivedSoFar());
    }

    [Fact]
    public void The_body_of_an_error_reply_never_passes_for_received_content()
    {
        var page = TestHttpServer.Pattern(9_000);
        var held = _server.ServeHeld("/held/refused", page, firstPart: 3_000, status: 416);
        var get = WebRequest.Get(_server.Url("/held/refused")).Send();
        // Await steps no frame, so the checks before the single step below see a transfer that has
        // ended in the background but is not yet done for the main thread.
        NetFrames.Await(() => held.FirstPartSent, "the first part of the error page");
        held.Release();
        NetFrames.Await(() => get.CompletedOnWorker, "the error page to arrive");

        Assert.Equal(0, get.DownloadedBytes);
        Assert.Empty(get.CopyReceivedSoFar());

        _net.Frames.Step();

        Assert.Equal(WebRequestResult.ProtocolError, get.Result);
        // The page becomes readable as Data, yet it still must not appear as received content, or
        // a caller resuming a download could take it for part of the file.
        Assert.Equal(page, get.Data);
        Assert.Empty(get.CopyReceivedSoFar());
    }

    [Fact]
    public void A_finished_transfer_is_seen_by_its_waiting_task_in_the_next_frame()
    {
        _server.ServeBytes("/small.txt", "hello"u8.ToArray());
        var waiter = new SceneObject(_net.Frames.World, "Waiter").AddComponent<Waiter>();
        _net.Frames.Step();
        var get = WebRequest.Get(_server.Url("/small.txt")).Send();
        waiter.StartTask(waiter.WaitFor(get));

        // The background work is over here, but no frame has run since, so the request must still
        // count as unfinished and the task must still wait.
        NetFrames.Await(() => get.CompletedOnWorker, "the transfer to end");
        Assert.False(get.IsDone);
        Assert.Equal(-1, waiter.ResumedInFrame);

        _net.Frames.Step();

        Assert.True(get.IsDone);
        // The task resumes in the very frame that makes the request done, with no frame lost in
        // between.
        Assert.Equal(_net.Frames.Frame, waiter.ResumedInFrame);
        Assert.Equal("hello", get.Text);
    }

    [Fact]
    public void Abort_ends_the_request_at_once_and_keeps_what_had_arrived()
    {
        var body = TestHttpServer.Pattern(100_000);
        var held = _server.ServeHeld("/held/abort", body, firstPart: 30_000);
        var get = WebRequest.Get(_server.Url("/held/abort")).Send();
        _net.StepUntil(() => get.DownloadedBytes == 30_000, "the first part");

        // No frame is stepped before the checks below: the abort must take effect within the call.
        get.Abort();

        Assert.True(get.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, get.Result);
        Assert.Equal("Request aborted", get.Error);
        held.Release();
        NetFrames.Await(() => get.CompletedOnWorker, "the transfer to wind down");
        // These frames give the late end of the background transfer a chance to overwrite the
        // outcome; the error and the 30,000 bytes must stay as the abort left them.
        _net.Frames.Step(2);
        Assert.Equal("Request aborted", get.Error);
        Assert.Equal(body.AsSpan(0, 30_000).ToArray(), get.CopyReceivedSoFar());
        Assert.Equal(30_000, get.DownloadedBytes);
    }

    [Fact]
    public void Abort_before_any_reply_ends_the_request()
    {
        _server.ServeNoReply("/silent/abort");
        var get = WebRequest.Get(_server.Url("/silent/abort")).Send();
        // The server records a request before it runs the route, so this proves the request is
        // under way when the abort comes.
        _net.StepUntil(() => _server.Requests.Any(r => r.Path == "/silent/abort"), "the request to arrive");

        get.Abort();

        Assert.True(get.IsDone);
        Assert.Equal(0, get.ResponseCode);
        Assert.Empty(get.CopyReceivedSoFar());
    }

    [Fact]
    public void A_request_without_a_reply_in_time_fails_as_a_connection_error()
    {
        _server.ServeNoReply("/silent/timeout");

        var get = WebRequest.Get(_server.Url("/silent/timeout"));
        get.TimeoutSeconds = 0.3;
        _net.Run(get);

        Assert.Equal(WebRequestResult.ConnectionError, get.Result);
        Assert.Equal(0, get.ResponseCode);
        Assert.StartsWith("Request timeout", get.Error);
    }

    [Fact]
    public void The_whole_time_limit_also_covers_the_body()
    {
        // The status and 1000 of 10,000 bytes arrive, then the body stops for good. A limit that
        // covered just the wait for a reply would not end this request.
        var held = _server.ServeHeld("/held/timeout", TestHttpServer.Pattern(10_000), firstPart: 1000);

        var get = WebRequest.Get(_server.Url("/held/timeout"));
        get.TimeoutSeconds = 0.3;
        _net.Run(get);

        Assert.True(held.FirstPartSent);
        Assert.Equal(WebRequestResult.ConnectionError, get.Result);
        Assert.StartsWith("Request timeout", get.Error);
        // The headers had arrived before the limit struck, so the code is kept; a timeout without
        // any reply leaves it at 0.
        Assert.Equal(200, get.ResponseCode);
        Assert.Equal(1000, get.DownloadedBytes);
    }

    [Fact]
    public void A_transfer_that_stalls_mid_body_fails_after_the_idle_limit()
    {
        _server.ServeHeld("/held/stall", TestHttpServer.Pattern(50_000), firstPart: 20_000);

        var get = WebRequest.Get(_server.Url("/held/stall"));
        get.IdleTimeoutSeconds = 0.3;
        _net.Run(get);

        Assert.Equal(WebRequestResult.ConnectionError, get.Result);
        Assert.Equal("Connection lost: no data received for 0.3 s", get.Error);
        Assert.Equal(20_000, get.DownloadedBytes);
        // Pattern depends on the position alone, so Pattern(20_000) equals the first 20,000 bytes
        // of the longer body. What arrived before the stall is kept.
        Assert.Equal(TestHttpServer.Pattern(20_000), get.Data);
    }

    [Fact]
    public void A_slow_but_steady_transfer_outlasts_the_idle_limit()
    {
        var body = TestHttpServer.Pattern(8_000);
        // Eight pieces of 1000 bytes with 0.15 s before each take at least 1.2 s, longer than the
        // 0.9 s idle limit. The transfer succeeds because the limit starts again whenever data
        // arrives.
        _server.ServeTrickle("/trickle", body, chunks: 8, pause: TimeSpan.FromMilliseconds(150));

        var get = WebRequest.Get(_server.Url("/trickle"));
        get.IdleTimeoutSeconds = 0.9;
        _net.Run(get);

        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Equal(body, get.Data);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        using var log = new LogCapture();

        var get = _net.Run(WebRequest.Get(TestHttpServer.ClosedPortUrl("/nothing")));

        Assert.Equal(WebRequestResult.ConnectionError, get.Result);
        Assert.Equal(0, get.ResponseCode);
        Assert.StartsWith("Cannot connect to destination host", get.Error);
        Assert.Empty(get.Data!);
        // A refused connection is reported through the request and must not also be logged as an
        // error.
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// An unsupported scheme, an address without a host, and a package address without the "!/"
    /// that names an entry.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("http://")]
    [InlineData("jar:file:///no-entry.apk")]
    public void An_unusable_address_fails_without_throwing(string uri)
    {
        var get = _net.Run(WebRequest.Get(uri));

        Assert.Equal(WebRequestResult.ConnectionError, get.Result);
        Assert.False(string.IsNullOrEmpty(get.Error));
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        // The address refuses the connection, but that does not matter here: sending alone must
        // block a second send and any later header change.
        var get = WebRequest.Get(TestHttpServer.ClosedPortUrl()).Send();

        Assert.Throws<InvalidOperationException>(() => get.Send());
        Assert.Throws<InvalidOperationException>(() => get.SetRequestHeader("Range", "bytes=0-"));
        // Lets the request finish, so that no transfer is left running after the test.
        _net.StepUntil(() => get.IsDone, "the refused request");
    }
}
