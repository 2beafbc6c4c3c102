/*
 * Passes writes on to the inner stream and reports each finished write's size to a callback.
 * FaultInjector puts it in place of the response body for package GETs. Dispose is not overridden,
 * so the inner stream stays open for its owner.
 */
namespace Stormkins.Content.Serving.Faults;

/// <summary>A response body that counts what is written through it.</summary>
internal sealed class CountingStream(Stream inner, Action<long> onWritten) : Stream
{
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override void Flush() => inner.Flush();
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count)
    {
        // The callback comes after the inner write, so a write that throws is not counted.
        inner.Write(buffer, offset, count);
        onWritten(count);
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        await inner.WriteAsync(buffer, cancellationToken);
        onWritten(buffer.Length);
    }

    /// <summary>
    /// Goes through the memory overload, which does the counting, so the bytes are reported once
    /// and not twice.
    /// </summary>
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
}
