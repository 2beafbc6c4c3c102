/// <summary>
/// A read-only view of one stretch of a remote archive, addressed as the whole archive is: positions are
/// archive offsets, the length is the archive's, and only bytes in the stretch can be read. The archive's
/// readers seek to the offsets its directory records, so they read a fetched stretch as they read the
/// whole file; a read outside it means the stretch was planned wrong, and fails.
/// </summary>
internal sealed class ArchiveWindow(Stream stretch, long start, long archiveLength) : Stream
{
    private long _position = start;

    public long Start { get; } = start;

    public long End => Start + stretch.Length;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => archiveLength;

    public override long Position
    {
        get => _position;
        set => _position = value;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (buffer.Length == 0 || _position >= archiveLength) return 0;
        if (_position < Start || _position >= End)
            throw new InvalidDataException($"archive bytes at {_position} were not fetched (have {Start}-{End})");
        stretch.Position = _position - Start;
        var read = stretch.Read(buffer[..(int)Math.Min(buffer.Length, End - _position)]);
        _position += read;
        return read;
    }

    public override long Seek(long offset, SeekOrigin origin) => _position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => _position + offset,
        _ => archiveLength + offset,
    };

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) stretch.Dispose();
        base.Dispose(disposing);
    }
}
