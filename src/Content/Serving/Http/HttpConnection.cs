using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Stormkins.Content.Serving.Http;

/// <summary>
/// One client connection: its requests read and answered in turn. What the client sends is read all the
/// time, so a client that goes away aborts the request being answered for it.
/// </summary>
internal sealed class HttpConnection
{
    private const int MaxHeadSize = 32 * 1024;
    private static readonly byte[] EndOfHead = "\r\n\r\n"u8.ToArray();

    private readonly Socket _socket;
    private readonly RequestDelegate _app;
    private readonly CancellationToken _stopping;
    private readonly Pipe _input = new(new PipeOptions(pauseWriterThreshold: 1024 * 1024, resumeWriterThreshold: 512 * 1024, useSynchronizationContext: false));
    private readonly object _gate = new();
    private CancellationTokenSource? _answering;
    private bool _inputEnded;

    public HttpConnection(Socket socket, RequestDelegate app, CancellationToken stopping)
    {
        _socket = socket;
        _app = app;
        _stopping = stopping;
        Output = new BufferedStream(new NetworkStream(socket, ownsSocket: false), 16 * 1024);
        Peer = new HttpConnectionFeature
        {
            RemoteIpAddress = (socket.RemoteEndPoint as IPEndPoint)?.Address,
            RemotePort = (socket.RemoteEndPoint as IPEndPoint)?.Port ?? 0,
            LocalIpAddress = (socket.LocalEndPoint as IPEndPoint)?.Address,
            LocalPort = (socket.LocalEndPoint as IPEndPoint)?.Port ?? 0,
        };
    }

    /// <summary>Who is at either end, for the handlers (the fault controls answer only this machine).</summary>
    public IHttpConnectionFeature Peer { get; }

    public PipeReader Input => _input.Reader;

    /// <summary>Replies go out through this buffer; it is flushed at the end of each reply and when a handler flushes.</summary>
    public BufferedStream Output { get; }

    public async Task RunAsync()
    {
        var reading = ReadFromClientAsync();
        try
        {
            using var stop = _stopping.Register(Close);
            while (await ReadHeadAsync() is { } head)
            {
                var exchange = new HttpExchange(this, head, BeginAnswer());
                if (!await exchange.AnswerAsync(_app)) break;
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            // The client went away, or a reply broke off: the connection ends.
        }
        finally
        {
            Close();
            await reading;
            await _input.Reader.CompleteAsync();
            lock (_gate) _answering?.Dispose();
        }
    }

    /// <summary>The token of the request about to be answered: cancelled when the client goes away or the server stops.</summary>
    private CancellationToken BeginAnswer()
    {
        lock (_gate)
        {
            _answering?.Dispose();
            _answering = CancellationTokenSource.CreateLinkedTokenSource(_stopping);
            if (_inputEnded) _answering.Cancel();
            return _answering.Token;
        }
    }

    /// <summary>Ends the connection at once, without a reply.</summary>
    public void Close()
    {
        AbortAnswer();
        try { _socket.Shutdown(SocketShutdown.Both); }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        _socket.Dispose();
    }

    /// <summary>
    /// Resets the connection: the client sees it broken, not ended (a client may send a request again on
    /// a connection that merely ended before its reply).
    /// </summary>
    public void Reset()
    {
        try { _socket.LingerState = new LingerOption(true, 0); }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        AbortAnswer();
        _socket.Dispose();
    }

    /// <summary>Cancels the token of the request being answered, if any.</summary>
    private void AbortAnswer(bool inputEnded = false)
    {
        lock (_gate)
        {
            _inputEnded |= inputEnded;
            try { _answering?.Cancel(); }
            catch (ObjectDisposedException) { }
        }
    }

    private async Task ReadFromClientAsync()
    {
        var writer = _input.Writer;
        try
        {
            while (true)
            {
                var received = await _socket.ReceiveAsync(writer.GetMemory(8192), SocketFlags.None);
                if (received == 0) break;
                writer.Advance(received);
                if ((await writer.FlushAsync()).IsCompleted) break;
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            // The client went away (or closed its side): what is being answered for it is aborted.
            AbortAnswer(inputEnded: true);
            await writer.CompleteAsync();
        }
    }

    /// <summary>The next request's head; null when the client closed the connection, or sent a head that was refused.</summary>
    private async Task<RequestHead?> ReadHeadAsync()
    {
        var reader = _input.Reader;
        while (true)
        {
            var read = await reader.ReadAsync();
            var buffer = read.Buffer;
            var bytes = new SequenceReader<byte>(buffer);
            // Blank lines before a request are allowed (some clients end a body with one).
            while (bytes.IsNext("\r\n"u8, advancePast: true)) { }
            if (bytes.TryReadTo(out ReadOnlySequence<byte> head, EndOfHead, advancePastDelimiter: true))
            {
                var parsed = head.Length > MaxHeadSize ? RequestHead.Refused(StatusCodes.Status431RequestHeaderFieldsTooLarge) : RequestHead.Parse(head);
                reader.AdvanceTo(bytes.Position);
                return parsed;
            }
            if (buffer.Length > MaxHeadSize)
            {
                reader.AdvanceTo(buffer.End);
                return RequestHead.Refused(StatusCodes.Status431RequestHeaderFieldsTooLarge);
            }
            if (read.IsCompleted) return null;
            reader.AdvanceTo(bytes.Position, buffer.End);
        }
    }
}
