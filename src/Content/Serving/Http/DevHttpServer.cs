using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;

namespace Stormkins.Content.Serving.Http;

/// <summary>
/// The dev server's own HTTP/1.1 server: connections taken from one listening socket, each answering its
/// requests in turn through one request delegate. A general web server's start and first request cost a
/// player that starts its dev server beside it about 45 ms of CPU more, in assemblies and first use; this
/// one serves what the dev server's clients send: requests with or without a "Content-Length" body (a chunked
/// request body is refused with 411), replies framed by their length or chunked, HEAD, keep-alive.
/// </summary>
internal sealed class DevHttpServer : IAsyncDisposable
{
    /// <summary>Request bodies larger than this are refused with 413.</summary>
    public const long MaxRequestBodySize = 16 * 1024 * 1024;

    private readonly Socket _listener;
    private readonly RequestDelegate _app;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<HttpConnection, Task> _connections = new();
    private Task _accepting = Task.CompletedTask;

    /// <param name="listener">A bound, listening socket; the server owns it from now on.</param>
    public DevHttpServer(Socket listener, RequestDelegate app)
    {
        _listener = listener;
        _app = app;
    }

    public IPEndPoint LocalEndPoint => (IPEndPoint)_listener.LocalEndPoint!;

    /// <summary>A socket bound to <paramref name="address"/> and <paramref name="port"/> (0: a free one), listening.</summary>
    public static Socket Listen(IPAddress address, int port)
    {
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(address, port));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public void Start() => _accepting = AcceptAsync();

    private async Task AcceptAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_stopping.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException || _stopping.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue; // a client that went away before its connection was taken
            }
            client.NoDelay = true;
            var connection = new HttpConnection(client, _app, _stopping.Token);
            _connections[connection] = Task.Run(async () =>
            {
                await connection.RunAsync();
                _connections.TryRemove(connection, out _);
            });
        }
    }

    /// <summary>Stops taking connections and ends the open ones, cutting the requests still being answered.</summary>
    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        _listener.Dispose();
        await _accepting;
        await Task.WhenAll(_connections.Values);
        _stopping.Dispose();
    }
}
