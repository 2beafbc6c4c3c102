/*
 * Feeds a handler one request's body straight from the connection's pipe, counting down the bytes
 * still owed so that reading stops where the next request begins. The other read overloads go
 * through the Memory-based ReadAsync, which alone consumes input and lowers the count. After the
 * reply HttpExchange calls SkipRestAsync, and a false result ends the connection.
 */
using System.Buffers;
using System.IO.Pipelines;

namespace Stormkins.Content.Serving.Http;

/// <summary>A request's body: the next <c>length</c> bytes the client sends on its connection.</summary>
internal sealed class RequestBodyStream : Stream
{
    private readonly PipeReader _input;
    private readonly long _length;
    private readonly CancellationToken _aborted;
    private long _left;

    public RequestBodyStream(PipeReader input, long length, CancellationToken aborted)
    {
        _input = input;
        _length = length;
        _aborted = aborted;
        _left = length;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => _length;
    public override long Position { get => _length - _left; set => throw new NotSupportedException(); }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // Once the body is used up the pipe must not be touched: its next bytes belong to the
        // following request.
        if (_left == 0 || buffer.Length == 0) return 0;
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _aborted);
        var read = await _input.ReadAsync(either.Token);
        var available = read.Buffer;
        // Throws rather than returning 0, which a caller would take for the body's proper end.
        if (available.IsEmpty && read.IsCompleted)
        {
            _input.AdvanceTo(available.End);
            throw new IOException("the client ended its connection before its request body");
        }
        // With a 4096-byte buffer, 1000 bytes left and 1500 in the pipe, n is 1000 and the other
        // 500 stay unread.
        var n = (int)Math.Min(Math.Min(buffer.Length, _left), available.Length);
        var taken = available.Slice(0, n);
        taken.CopyTo(buffer.Span);
        _input.AdvanceTo(taken.End);
        _left -= n;
        return n;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    /// <summary>Reads past what the handler left of the body, up to <paramref name="limit"/> bytes; false when more is left.</summary>
    public async Task<bool> SkipRestAsync(long limit)
    {
        // Checked before reading, so a rest over the limit is left in the pipe untouched.
        if (_left > limit) return false;
        var scrap = new byte[(int)Math.Min(_left, 16 * 1024)];
        try
        {
            while (_left > 0 && await ReadAsync(scrap) > 0) { }
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException)
        {
            // A client that left or a cancelled read means the next request can't be reached.
            return false;
        }
        return true;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
