using Stormkins.Engine.Net;

namespace Engine.Tests.Net;

/// <summary>A GET that writes its body to a stream as it arrives: where the bytes go, what an error page and an abort do.</summary>
public class StreamedBodyTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly TestHttpServer _server = fixture.Server;
    private readonly NetFrames _net = new();
    private readonly string _path = Path.Combine(Path.GetTempPath(), "streamed-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => File.Delete(_path);

    private FileStream OpenAfter(byte[] prefix)
    {
        var file = new FileStream(_path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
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
            Assert.Empty(get.CopyReceivedSoFar());
            held.Release();
            _net.StepUntil(() => get.IsDone, "the rest");

            Assert.Equal(WebRequestResult.Success, get.Result);
            Assert.Equal(300_000, get.DownloadedBytes);
            Assert.Empty(get.Data!);
        }
        Assert.Equal([.. prefix, .. body], File.ReadAllBytes(_path));
    }

    [Fact]
    public void An_error_page_never_reaches_the_stream()
    {
        var page = TestHttpServer.Pattern(5_000);
        _server.ServeHeld("/streamed/refused", page, firstPart: 5_000, status: 416).Release();
        using (var file = OpenAfter([9, 9]))
        {
            var get = _net.Run(WebRequest.GetInto(_server.Url("/streamed/refused"), file));

            Assert.Equal(WebRequestResult.ProtocolError, get.Result);
            Assert.Equal(page, get.Data);
            Assert.Equal(0, get.DownloadedBytes);
        }
        Assert.Equal([9, 9], File.ReadAllBytes(_path));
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
        var lengthAtAbort = file.Length;
        held.Release();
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
