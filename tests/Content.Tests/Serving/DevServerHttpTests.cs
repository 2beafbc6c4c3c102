/*
 * Talks to the dev server over plain sockets, since HttpClient would hide the framing and could
 * not send the malformed requests. xUnit runs InitializeAsync and DisposeAsync around each case,
 * so every case has its own server, while the packed sample is shared. Most exchanges go through
 * Converse, which needs the server to close the connection; the tests about waiting and leaving
 * clients drive their sockets step by step.
 */
using System.Net.Sockets;
using System.Text;
using Stormkins.Content.Serving;
using Stormkins.Content.Serving.Faults;

namespace Content.Tests.Serving;

/// <summary>The dev server's HTTP as bytes on a connection: framing, keep-alive, refusals and clients that go away.</summary>
public sealed class DevServerHttpTests(PackedSample sample) : IClassFixture<PackedSample>, IAsyncLifetime
{
    private DevServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await DevServer.StartAsync(new DevServerOptions { ContentRoot = sample.Root, Port = 0, Log = _ => { } });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>Sends <paramref name="requests"/> on one connection and reads until the server closes it.</summary>
    private async Task<string> Converse(string requests)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(System.Net.IPAddress.Loopback, new Uri(_server.BaseUrl).Port);
        // Latin-1 maps each byte to one character and back, so lengths counted in the text equal
        // lengths on the wire, even for binary data.
        await socket.SendAsync(Encoding.Latin1.GetBytes(requests));
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var received = new MemoryStream();
        var buffer = new byte[65536];
        // A receive of 0 bytes means that the server has closed. If it keeps the connection open,
        // the timeout throws after 10 seconds, so the last request must ask to close or be one
        // that is refused.
        int n;
        while ((n = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token)) > 0) received.Write(buffer, 0, n);
        return Encoding.Latin1.GetString(received.ToArray());
    }

    [Fact]
    public async Task Requests_sent_together_on_one_connection_are_answered_in_turn_until_one_asks_to_close()
    {
        var archive = File.ReadAllBytes(sample.Archive("Levels"));

        var replies = await Converse(
            "HEAD /packages/v1/Levels.zip HTTP/1.1\r\nHost: x\r\n\r\n" +
            "POST /analytics/track HTTP/1.1\r\nHost: x\r\nContent-Length: 12\r\n\r\n{\"events\":1}" +
            "GET /health HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");

        var parts = replies.Split("HTTP/1.1 ");
        // Three replies give four parts, the first being the empty text before the first status
        // line.
        Assert.Equal(4, parts.Length);
        // HEAD: the file's length, and no body before the next reply.
        Assert.StartsWith("200 OK\r\n", parts[1]);
        Assert.Contains($"Content-Length: {archive.Length}\r\n", parts[1]);
        Assert.EndsWith("\r\n\r\n", parts[1]);
        // The body read, the next request is read right after it.
        Assert.Contains("Content-Length: 10\r\n", parts[2]);
        // The request body {"events":1} is exactly the 12 bytes declared; reading more or fewer
        // would spoil the request after it. The reply {"code":0} is 10 bytes.
        Assert.EndsWith("\r\n\r\n{\"code\":0}", parts[2]);
        Assert.Contains("Connection: close\r\n", parts[3]);
        Assert.EndsWith("\r\n\r\nok", parts[3]);
    }

    /// <summary>
    /// The last row declares 17,000,000 bytes but sends none, so it must be refused on the declared
    /// length alone. The chunked row is well formed, yet gets 411 because the server wants a
    /// Content-Length.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "NONSENSE\r\n\r\n", "400 Bad Request" },
        { "POST /analytics/track HTTP/1.1\r\nHost: x\r\nContent-Length: many\r\n\r\n", "400 Bad Request" },
        { "GET /health HTTP/1.1\r\nHost: x\r\nBad Header: y\r\n\r\n", "400 Bad Request" },
        { "GET /health HTTP/1.1\r\nHost: x\r\nX-Big: " + new string('a', 40_000) + "\r\n\r\n", "431 Request Header Fields Too Large" },
        { "POST /analytics/track HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\n2\r\n{}\r\n0\r\n\r\n", "411 Length Required" },
        { "POST /analytics/track HTTP/1.1\r\nHost: x\r\nContent-Length: 17000000\r\n\r\n", "413 Payload Too Large" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_request_the_server_cannot_take_is_refused_with_its_status_and_the_connection_ends(string request, string status)
    {
        // A valid request follows the bad one. If the server went on reading, a second reply would
        // appear and the single-reply check below would fail.
        var reply = await Converse(request + "GET /health HTTP/1.1\r\nHost: x\r\n\r\n");

        Assert.StartsWith($"HTTP/1.1 {status}\r\n", reply);
        Assert.Contains("Connection: close\r\n", reply);
        Assert.Single(reply.Split("HTTP/1.1 "), p => p.Length > 0);
    }

    [Fact]
    public async Task A_client_that_waits_to_be_asked_for_its_body_is_asked_before_the_reply()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(System.Net.IPAddress.Loopback, new Uri(_server.BaseUrl).Port);
        // Only the head is sent. The final reply can't come yet, as the 12 bytes of body are still
        // held back, so the first receive should bring nothing but the interim 100.
        await socket.SendAsync("POST /analytics/track HTTP/1.1\r\nHost: x\r\nExpect: 100-continue\r\nConnection: close\r\nContent-Length: 12\r\n\r\n"u8.ToArray());
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[4096];
        var asked = Encoding.Latin1.GetString(buffer, 0, await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token));
        Assert.Equal("HTTP/1.1 100 Continue\r\n\r\n", asked);

        await socket.SendAsync("{\"events\":1}"u8.ToArray());
        var reply = Encoding.Latin1.GetString(buffer, 0, await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token));
        Assert.StartsWith("HTTP/1.1 200 OK\r\n", reply);
    }

    [Fact]
    public async Task A_client_that_goes_away_ends_the_delayed_answer_it_was_waiting_for()
    {
        // The delay of 600 seconds is far longer than the 10-second waits below, so the test can't
        // pass by the delay simply running out.
        _server.Faults.Arm([FaultRule.Parse("hot-patch,kind=delay,seconds=600")]);
        using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            await socket.ConnectAsync(System.Net.IPAddress.Loopback, new Uri(_server.BaseUrl).Port);
            await socket.SendAsync("POST /getBunble HTTP/1.1\r\nHost: x\r\nContent-Length: 2\r\n\r\n{}"u8.ToArray());
            // The request must be under way before the socket is disposed at the end of this
            // block; otherwise the server could look idle just because it had not started.
            Assert.True(SpinWait.SpinUntil(() => _server.ActiveRequests == 1, TimeSpan.FromSeconds(10)));
        }

        Assert.True(_server.WaitIdle(TimeSpan.FromSeconds(10)), "the delayed answer outlived its client");
    }
}
