/*
 * Sends WebRequest over real HTTP to a loopback server and checks what the finished request
 * reports: result, status code, headers, body and error text. A test first tells the shared server
 * what a path answers, then builds a request and passes it to NetFrames.Run, which sends it and
 * steps frames until it is done; the result members are read after that. The server lives as long
 * as the class fixture and keeps its routes and recorded requests between tests, so a new test
 * needs a path of its own.
 */
using System.Text;
using Stormkins.Engine.Net;

namespace Engine.Tests.Net;

public class HttpRequestTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly TestHttpServer _server = fixture.Server;
    private readonly NetFrames _net = new();

    [Fact]
    public void Head_reports_the_full_length_and_receives_no_body()
    {
        _server.ServeBytes("/head.bin", TestHttpServer.Pattern(12345));

        var head = _net.Run(WebRequest.Head(_server.Url("/head.bin")));

        Assert.Equal(WebRequestResult.Success, head.Result);
        Assert.Equal(200, head.ResponseCode);
        Assert.Equal("12345", head.GetResponseHeader("Content-Length"));
        // Header names are case-insensitive in HTTP, so the lower-case spelling must find the same
        // value.
        Assert.Equal("12345", head.GetResponseHeader("content-length"));
        // The reply announces 12345 bytes but carries none: the count follows the bytes received,
        // not the announced length.
        Assert.Equal(0, head.DownloadedBytes);
        Assert.Empty(head.Data!);
        Assert.Null(head.Error);
    }

    /// <summary>
    /// From 5000 bytes, "bytes=1000-" leaves 5000 - 1000 = 4000. "bytes=0-" covers the whole body
    /// yet still answers 206, because a range was asked for; the empty case sends no header and
    /// gets a plain 200.
    /// </summary>
    [Theory]
    [InlineData("bytes=1000-", 206, 1000, 4000)]
    [InlineData("bytes=0-", 206, 0, 5000)]
    [InlineData("", 200, 0, 5000)]
    public void Get_sends_the_range_header_and_receives_that_part(string range, int status, int from, int length)
    {
        var body = TestHttpServer.Pattern(5000);
        _server.ServeBytes("/range.bin", body);

        var get = WebRequest.Get(_server.Url("/range.bin"));
        if (range.Length > 0) get.SetRequestHeader("Range", range);
        _net.Run(get);

        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Equal(status, get.ResponseCode);
        Assert.Equal(body.AsSpan(from, length).ToArray(), get.Data);
        Assert.Equal(length, get.DownloadedBytes);
        // The cases share one path and the server keeps earlier requests, so the last match is the
        // one just sent. With no header the recorded range is empty, which equals the empty case.
        Assert.Equal(range, _server.Requests.Last(r => r.Path == "/range.bin").Range);
    }

    [Fact]
    public void A_range_beyond_the_end_is_a_protocol_error()
    {
        _server.ServeBytes("/short.bin", TestHttpServer.Pattern(100));

        var get = WebRequest.Get(_server.Url("/short.bin"));
        // 100 bytes have offsets 0 to 99, so a range that starts at 100 has nothing to return.
        get.SetRequestHeader("Range", "bytes=100-");
        _net.Run(get);

        Assert.Equal(WebRequestResult.ProtocolError, get.Result);
        Assert.Equal(416, get.ResponseCode);
        Assert.Equal("HTTP/1.1 416 Range Not Satisfiable", get.Error);
    }

    [Fact]
    public void Post_sends_the_body_with_its_content_type()
    {
        _server.ServeEcho("/echo");
        var json = "{\"gameId\":\"1\",\"名字\":\"测试\"}";

        var post = _net.Run(WebRequest.Post(_server.Url("/echo"), Encoding.UTF8.GetBytes(json), "application/json"));

        Assert.Equal(WebRequestResult.Success, post.Result);
        Assert.Equal(json, post.Text);
        Assert.Equal("application/json", post.GetResponseHeader("Content-Type"));
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(403, "HTTP/1.1 403 Forbidden")]
    public void An_error_status_is_a_protocol_error_with_the_status_line(int status, string error)
    {
        _server.ServeStatus($"/status/{status}", status, "the server says no");

        // A HEAD reply has no body, so the same error text for both methods must come from the
        // status line and not from the page.
        foreach (var request in new[] { WebRequest.Get(_server.Url($"/status/{status}")), WebRequest.Head(_server.Url($"/status/{status}")) })
        {
            _net.Run(request);

            Assert.Equal(WebRequestResult.ProtocolError, request.Result);
            Assert.Equal(status, request.ResponseCode);
            Assert.Equal(error, request.Error);
        }
    }

    [Fact]
    public void The_error_page_of_a_failed_get_stays_readable()
    {
        _server.ServeStatus("/status/page", 500, "the server says no");

        var get = _net.Run(WebRequest.Get(_server.Url("/status/page")));

        Assert.Equal("the server says no", get.Text);
    }

    [Fact]
    public void A_large_body_arrives_whole()
    {
        // 3,145,745 bytes, an odd length, so a final partly filled read that is lost or padded
        // would show.
        var body = TestHttpServer.Pattern(3 * 1024 * 1024 + 17);
        _server.ServeBytes("/large.bin", body);

        var get = _net.Run(WebRequest.Get(_server.Url("/large.bin")));

        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Equal(body, get.Data);
    }

    [Fact]
    public void A_body_without_a_length_arrives_whole()
    {
        var body = TestHttpServer.Pattern(300_000);
        _server.Handle("/chunked", async ctx =>
        {
            // Four pieces of 70,000 bytes and a last one of 20,000. No length is set and each
            // piece is flushed, so the reply goes out before its size is known.
            for (var at = 0; at < body.Length; at += 70_000)
            {
                await ctx.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(70_000, body.Length - at)));
                await ctx.Response.Body.FlushAsync();
            }
        });

        var get = _net.Run(WebRequest.Get(_server.Url("/chunked")));

        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Null(get.GetResponseHeader("Content-Length"));
        Assert.Equal(body, get.Data);
    }
}
