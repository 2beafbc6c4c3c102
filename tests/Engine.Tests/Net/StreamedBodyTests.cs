/*
 * Tests WebRequest.GetInto, which writes a reply's body to a stream the caller owns, plus the size
 * limit for bodies kept in memory. OpenAfter prepares a file with some bytes already in it, the
 * shared server plays the reply, and NetFrames steps the world until the request reaches the
 * wanted state. Held replies stop after a first part, so a test can look at or abort a transfer
 * midway. Most checks then compare the file's bytes with the prefix and body that were sent.
 */
using Stormkins.Engine.Net;

namespace Engine.Tests.Net;

/// <summary>A GET that writes its body to a stream as it arrives: where the bytes go, what an error page and an abort do.</summary>
public class StreamedBodyTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// The fixture starts the server before this class is constructed, and its tests share it.
    /// Routes therefore need distinct paths, also between the rows of a theory.
    /// </summary>
    private readonly TestHttpServer _server = fixture.Server;
    private readonly NetFrames _net = new();
    private readonly TempDir _temp = new();

    private string BodyFile => _temp["streamed.bin"];

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The position is left at the end of the prefix, where the body is to continue. Closing the
    /// file flushes its buffer, so tests that read it back by path dispose it first.
    /// </summary>
    private FileStream OpenAfter(byte[] prefix)
    {
        var file = new FileStream(BodyFile, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        file.Write(prefix);
        return file;
    }

    [Fact]
    public void The_body_goes_to_the_stream_after_what_it_held_and_nothing_of_it_is_kept_in_memory()
    {
        var body = TestHttpServer.Pattern(300_000);
        var held = _server.ServeHeld("/streamed/whole", body, firstPart: 120_000);
        byte[] prefix = [1, 2, 3];
        using (var file = OpenAfter(prefix))
        {
            var get = WebRequest.GetInto(_server.Url("/streamed/whole"), file).Send();
            _net.StepUntil(() => get.DownloadedBytes == 120_000, "the first part");
            // At this point 120,000 bytes have arrived and the request is still running, so an
            // empty copy shows that they are not gathered in memory along the way.
            Assert.Empty(get.CopyReceivedSoFar());
            held.Release();
            _net.StepUntil(() => get.IsDone, "the rest");

            Assert.Equal(WebRequestResult.Success, get.Result);
            Assert.Equal(300_000, get.DownloadedBytes);
            Assert.Empty(get.Data!);
        }
        // The file holds 300,003 bytes, with the 3 from before the request still in front.
        Assert.Equal([.. prefix, .. body], File.ReadAllBytes(BodyFile));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_reply_to_a_ranged_request_starts_the_stream_over_and_a_partial_one_follows_what_it_held(bool serverHonoursRanges)
    {
        var body = TestHttpServer.Pattern(50_000);
        _server.ServeBytes("/streamed/ranged-" + serverHonoursRanges, body, honourRanges: serverHonoursRanges);
        using (var file = OpenAfter(body[..20_000]))
        {
            var get = WebRequest.GetInto(_server.Url("/streamed/ranged-" + serverHonoursRanges), file);
            get.SetRequestHeader("Range", "bytes=20000-");
            // The limit is for the whole stream, not for the bytes received. A 206 adds 30,000 to
            // the 20,000 held; a 200 brings all 50,000, which fit only if the stream starts over,
            // as appending would make 70,000.
            get.MaxTargetLength = body.Length;
            _net.Run(get);

            Assert.Equal(WebRequestResult.Success, get.Result);
            Assert.Equal(serverHonoursRanges ? 206 : 200, get.ResponseCode);
        }
        Assert.Equal(body, File.ReadAllBytes(BodyFile));
    }

    [Theory]
    [InlineData(0, 10)]      // an empty stream that may reach 10 bytes
    [InlineData(7, 10)]      // 7 held: room for 3
    public void A_body_that_would_take_the_stream_past_its_length_fails_before_the_bytes_past_it_are_written(int held, long maxLength)
    {
        _server.ServeBytes("/streamed/long-" + held, TestHttpServer.Pattern(1_000_000), honourRanges: false);
        using (var file = OpenAfter(new byte[held]))
        {
            var get = WebRequest.GetInto(_server.Url("/streamed/long-" + held), file);
            get.MaxTargetLength = maxLength;
            _net.Run(get);

            Assert.Equal(WebRequestResult.DataProcessingError, get.Result);
            Assert.True(get.PassedBodyLimit);
            // The test leaves open how many of the allowed bytes get written before the failure.
            // The length may be anything from what was held up to the limit, such as 7 to 10.
            Assert.InRange(file.Length, held, maxLength);
        }
    }

    [Fact]
    public void A_body_in_memory_past_its_limit_fails_and_is_not_kept()
    {
        _server.ServeBytes("/memory/long", TestHttpServer.Pattern(1_000_000));
        var get = WebRequest.Get(_server.Url("/memory/long"));
        get.MaxBodyBytes = 4096;
        _net.Run(get);

        Assert.Equal(WebRequestResult.DataProcessingError, get.Result);
        Assert.True(get.PassedBodyLimit);
        // Data must not be null after the failure, and may hold at most as many bytes as the limit
        // allows.
        Assert.InRange(get.Data!.Length, 0, 4096);
        Assert.Contains("longer than the 4096 bytes allowed", get.Error);
    }

    [Fact]
    public void An_error_page_never_reaches_the_stream()
    {
        var page = TestHttpServer.Pattern(5_000);
        // The first part is the whole page and the hold is released at once, so this acts as a
        // plain reply with status 416.
        _server.ServeHeld("/streamed/refused", page, firstPart: 5_000, status: 416).Release();
        using (var file = OpenAfter([9, 9]))
        {
            var get = _net.Run(WebRequest.GetInto(_server.Url("/streamed/refused"), file));

            Assert.Equal(WebRequestResult.ProtocolError, get.Result);
            // The error page is still available in Data, although the request was given a stream;
            // DownloadedBytes stays 0 because none of it counts as body.
            Assert.Equal(page, get.Data);
            Assert.Equal(0, get.DownloadedBytes);
        }
        Assert.Equal([9, 9], File.ReadAllBytes(BodyFile));
    }

    [Fact]
    public void After_an_abort_nothing_more_is_written()
    {
        var body = TestHttpServer.Pattern(200_000);
        var held = _server.ServeHeld("/streamed/abort", body, firstPart: 50_000);
        using var file = OpenAfter([]);
        var get = WebRequest.GetInto(_server.Url("/streamed/abort"), file).Send();
        _net.StepUntil(() => get.DownloadedBytes == 50_000, "the first part");

        get.Abort();
        // The length is taken before the other 150,000 bytes are released, so a later write would
        // show as a difference.
        var lengthAtAbort = file.Length;
        held.Release();
        // Waiting for the worker is essential: without it the checks could run before a late write
        // and pass wrongly. It also means that moving the file's position below does not disturb a
        // running transfer.
        NetFrames.Await(() => get.CompletedOnWorker, "the transfer to wind down");

        Assert.Equal(50_000, get.DownloadedBytes);
        Assert.Equal(50_000, lengthAtAbort);
        Assert.Equal(50_000, file.Length);
        file.Position = 0;
        var kept = new byte[50_000];
        file.ReadExactly(kept);
        Assert.Equal(body[..50_000], kept);
    }
}
