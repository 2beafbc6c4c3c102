using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Stormkins.Content.Serving.Http;

namespace Content.Tests.Serving;

/// <summary>A reply whose handler sets no length goes out in chunks; a HEAD of it carries no body.</summary>
public sealed class ChunkedReplyTests
{
    [Theory]
    [InlineData("GET", "hello world")]
    [InlineData("HEAD", "")]
    public async Task A_reply_without_a_length_is_sent_in_chunks_that_read_back_whole(string method, string body)
    {
        await using var server = new DevHttpServer(DevHttpServer.Listen(IPAddress.Loopback, 0), async ctx =>
        {
            await ctx.Response.WriteAsync("hello");
            await ctx.Response.Body.FlushAsync();
            await ctx.Response.WriteAsync(" world");
        });
        server.Start();

        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, server.LocalEndPoint.Port);
        // A second request on the same connection: the first reply's end must be where its last chunk says.
        await socket.SendAsync(Encoding.ASCII.GetBytes(
            $"{method} /any HTTP/1.1\r\nHost: x\r\n\r\nGET /again HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));
        var replies = await ReadToEnd(socket);

        var parts = replies.Split("HTTP/1.1 200 OK");
        Assert.Equal(3, parts.Length);
        var (head, chunks) = Split(parts[1]);
        if (method == "HEAD")
        {
            // No body, so the next reply starts right after the head.
            Assert.Equal("", chunks);
            return;
        }
        Assert.Contains("Transfer-Encoding: chunked", head);
        Assert.DoesNotContain("Content-Length", head);
        Assert.Equal(body, Dechunk(chunks));
        Assert.Equal(body, Dechunk(Split(parts[2]).Body));
    }

    private static (string Head, string Body) Split(string reply)
    {
        var end = reply.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (reply[..end], reply[(end + 4)..]);
    }

    /// <summary>The body the chunks carry; fails unless they end with the last, empty chunk and nothing after it.</summary>
    private static string Dechunk(string chunks)
    {
        var body = new StringBuilder();
        var at = 0;
        while (true)
        {
            var lineEnd = chunks.IndexOf("\r\n", at, StringComparison.Ordinal);
            var size = Convert.ToInt32(chunks[at..lineEnd], 16);
            at = lineEnd + 2;
            if (size == 0)
            {
                Assert.Equal("\r\n", chunks[at..]);
                return body.ToString();
            }
            body.Append(chunks, at, size);
            Assert.Equal("\r\n", chunks.Substring(at + size, 2));
            at += size + 2;
        }
    }

    private static async Task<string> ReadToEnd(Socket socket)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var received = new MemoryStream();
        var buffer = new byte[4096];
        int n;
        while ((n = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token)) > 0) received.Write(buffer, 0, n);
        return Encoding.ASCII.GetString(received.ToArray());
    }
}
