using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Stormkins.Content.Serving.Http;

/// <summary>
/// A reply's body on its way to the client: its head goes first, a HEAD reply's body is dropped, a reply
/// without a length is sent in chunks, and no more than an announced length is sent.
/// </summary>
internal sealed class ResponseBodyStream(HttpExchange exchange, BufferedStream output) : Stream
{
    private static readonly byte[] LastChunk = "0\r\n\r\n"u8.ToArray();
    private static readonly byte[] LineEnd = "\r\n"u8.ToArray();
    private bool _ended;

    /// <summary>Body bytes the handler has written (those of a HEAD reply included, though none are sent).</summary>
    public long Written { get; private set; }

    public bool Chunked { get; set; }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (_ended) throw new InvalidOperationException("the reply has ended");
        await Sending(async () =>
        {
            await exchange.SendHeadAsync();
            if (buffer.Length == 0) return;
            if (exchange.ResponseHeaders.ContentLength is { } length && Written + buffer.Length > length)
                throw new InvalidOperationException($"the reply writes more than its Content-Length of {length}");
            Written += buffer.Length;
            if (exchange.IsHead) return;
            if (Chunked) await output.WriteAsync(Encoding.ASCII.GetBytes(buffer.Length.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), cancellationToken);
            await output.WriteAsync(buffer, cancellationToken);
            if (Chunked) await output.WriteAsync(LineEnd, cancellationToken);
        });
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override async Task FlushAsync(CancellationToken cancellationToken)
    {
        if (_ended) return;
        await Sending(async () =>
        {
            await exchange.SendHeadAsync();
            await output.FlushAsync(cancellationToken);
        });
    }

    public override void Flush() => FlushAsync(CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>Ends the body: the head if nothing was sent yet, the last chunk, and out with what is buffered.</summary>
    public async Task EndAsync()
    {
        if (_ended) return;
        await Sending(async () =>
        {
            await exchange.SendHeadAsync();
            if (Chunked) await output.WriteAsync(LastChunk);
            await output.FlushAsync();
        });
        _ended = true;
    }

    /// <summary>A connection that breaks under a write is an <see cref="IOException"/>, as a client going away is elsewhere.</summary>
    private static async Task Sending(Func<Task> send)
    {
        try
        {
            await send();
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            throw new IOException("the connection to the client is closed", ex);
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
