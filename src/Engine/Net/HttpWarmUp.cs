using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stormkins.Engine.Net;

/// <summary>
/// Takes the first request's set-up cost (compiling the HTTP stack's code paths, creating the connection
/// pools) off the boot: one request through <see cref="HttpClients.Shared"/> to a listener of its own on
/// loopback, on a pool thread, while the main thread sets the engine up. Nothing leaves the machine; should
/// it fail, the first real request pays the cost as before.
/// </summary>
public static class HttpWarmUp
{
    private static readonly byte[] Answer = Encoding.ASCII.GetBytes(
        "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}");

    public static Task Start() => Task.Run(RunAsync);

    private static async Task RunAsync()
    {
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            var answered = AnswerOnceAsync(listener, limit.Token);
            using var request = new HttpRequestMessage(HttpMethod.Post, $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/")
            {
                Content = new ByteArrayContent("{}"u8.ToArray()),
            };
            using var response = await HttpClients.Shared.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var buffer = new byte[64];
            while (await body.ReadAsync(buffer, limit.Token).ConfigureAwait(false) > 0) { }
            await answered.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or SocketException or OperationCanceledException)
        {
            // Only a warm-up: the real request works without it.
        }
    }

    private static async Task AnswerOnceAsync(TcpListener listener, CancellationToken cancel)
    {
        using var client = await listener.AcceptTcpClientAsync(cancel).ConfigureAwait(false);
        var stream = client.GetStream();
        var seen = new byte[4096];
        var length = 0;
        // The request's head and its two-byte body.
        while (length < seen.Length)
        {
            var read = await stream.ReadAsync(seen.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0) break;
            length += read;
            var text = Encoding.ASCII.GetString(seen, 0, length);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0 && length >= end + 4 + 2) break;
        }
        await stream.WriteAsync(Answer, cancel).ConfigureAwait(false);
    }
}
