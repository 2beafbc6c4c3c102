using System.Buffers;

namespace Stormkins.Engine.Net;

/// <summary>
/// The body of a request as it arrives: the transfer thread reads straight into the free tail, readers
/// on other threads copy the filled head. Growing swaps the array under the lock, so a copy never sees
/// a half-moved buffer. Once frozen (aborted), nothing more is committed and copies are stable.
/// With a target stream the body is written there instead and nothing of it stays in memory: reads that
/// follow each other without waiting gather in one chunk, which is written when it is full or when the
/// transfer is about to wait for more (<see cref="WritePending"/>), so fast transfers write in large
/// pieces and slow ones still reach the stream at once. <see cref="Count"/> counts what was written. A
/// write and a freeze exclude each other, so nothing reaches the stream once <see cref="Freeze"/> has
/// returned; what was gathered but not written by then is dropped. The chunk is pooled and given back
/// whenever all of it is written and the transfer waits (<see cref="ReleaseChunk"/>), so many slow or
/// waiting transfers hold no chunk each.
/// </summary>
internal sealed class ReceiveBuffer(Stream? target = null)
{
    private const int FirstSize = 64 * 1024;
    private const int ChunkSize = 256 * 1024;
    private readonly object _gate = new();
    private Stream? _target = target;
    private byte[] _bytes = [];
    private bool _chunkRented;
    private int _count;
    // Target mode: the chunk holds read bytes in [_start, _end) not yet written; a read may be filling
    // the space after _end while they are written, so a write never moves what follows.
    private int _start;
    private int _end;
    private long _published;
    private bool _frozen;
    private volatile bool _withheld;
    private long _limit = -1; // the most bytes the body may bring; -1 for no limit
    private volatile bool _passedLimit;

    /// <summary>Bytes committed so far (0 while withheld); safe from any thread.</summary>
    public long Count => _withheld ? 0 : Volatile.Read(ref _published);

    /// <summary>
    /// Keeps the live views (<see cref="Count"/>, <see cref="Copy"/>) empty: the body is an error page, which
    /// must not pass for the start of the asked-for content. <see cref="Take"/> still returns it.
    /// </summary>
    public void Withhold()
    {
        lock (_gate)
        {
            _withheld = true;
            _target = null; // an error page is kept in memory, never written over the target's content
        }
    }

    /// <summary>Whether the body was stopped for bringing more than <see cref="Limit"/> allows.</summary>
    public bool PassedLimit => _passedLimit;

    /// <summary>
    /// Bounds what the body may bring: at most <paramref name="maxBodyBytes"/>, and with a target stream no
    /// more than takes it to <paramref name="maxTargetLength"/> from where it stands now. A body that would
    /// pass the bound fails the transfer before the bytes past it are counted or written.
    /// </summary>
    public void Limit(long? maxBodyBytes, long? maxTargetLength)
    {
        lock (_gate)
        {
            var limit = maxBodyBytes ?? -1;
            if (_target is not null && maxTargetLength is long end)
            {
                var room = Math.Max(0, end - _target.Position);
                limit = limit < 0 ? room : Math.Min(limit, room);
            }
            _limit = limit;
        }
    }

    /// <summary>
    /// The reply carries the whole resource although a range was asked for: it is written from the target's
    /// start, and what the target held is cut off first.
    /// </summary>
    public void RestartTarget()
    {
        lock (_gate)
        {
            if (_target is null) return;
            try
            {
                _target.Position = 0;
                _target.SetLength(0);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                throw new BodyWriteException(ex);
            }
        }
    }

    /// <summary>Sizes the buffer for a body of known length, so the transfer never has to move it.</summary>
    public void Reserve(long length)
    {
        lock (_gate)
        {
            if (_limit >= 0 && length > _limit) PassLimit();
            if (_target is not null) return;
            if (length > Array.MaxLength) throw new BodyTooLargeException(length);
            if (length > _bytes.Length) Resize((int)length);
        }
    }

    /// <summary>The free tail to read into, at most <paramref name="max"/> bytes; grows when none is left.</summary>
    public Memory<byte> FreeSpace(int max)
    {
        lock (_gate)
        {
            if (_target is not null)
            {
                // One chunk, reused: reads fill it, writes empty it. No read is under way here, so an
                // empty chunk can start over from its beginning.
                if (!_chunkRented)
                {
                    _bytes = ArrayPool<byte>.Shared.Rent(ChunkSize);
                    _chunkRented = true;
                }
                if (_start == _end) _start = _end = 0;
                return _bytes.AsMemory(_end, Math.Min(max, ChunkSize - _end));
            }
            if (_count == _bytes.Length)
            {
                var grown = Math.Max(FirstSize, _bytes.Length * 2L);
                if (_count == Array.MaxLength) throw new BodyTooLargeException(_count + 1L);
                Resize((int)Math.Min(grown, Array.MaxLength));
            }
            return _bytes.AsMemory(_count, Math.Min(max, _bytes.Length - _count));
        }
    }

    /// <summary>Whether the reserved space is exactly used up (the next read should only find the end).</summary>
    public bool IsFull
    {
        get { lock (_gate) return _target is null && _bytes.Length > 0 && _count == _bytes.Length; }
    }

    /// <summary>Counts <paramref name="n"/> bytes just read into the free tail; false once frozen.</summary>
    public bool Commit(int n)
    {
        lock (_gate)
        {
            if (_frozen) return false;
            if (_limit >= 0 && (_target is not null ? _published + (_end - _start) : _count) + n > _limit) PassLimit();
            if (_target is not null)
            {
                _end += n;
                if (_end == ChunkSize) WriteOut();
                return true;
            }
            _count += n;
            Volatile.Write(ref _published, _count);
            return true;
        }
    }

    /// <summary>Appends bytes that were read elsewhere (a probe read past the reserved length).</summary>
    public bool Append(ReadOnlySpan<byte> bytes)
    {
        for (var done = 0; done < bytes.Length;)
        {
            var space = FreeSpace(bytes.Length - done);
            bytes.Slice(done, space.Length).CopyTo(space.Span);
            if (!Commit(space.Length)) return false;
            done += space.Length;
        }
        return true;
    }

    /// <summary>Stops counting: whatever arrives later is dropped.</summary>
    public void Freeze()
    {
        lock (_gate) _frozen = true;
    }

    /// <summary>The body so far; empty when it goes to a target stream.</summary>
    public byte[] Copy()
    {
        if (_withheld) return [];
        lock (_gate) return _target is not null ? [] : _bytes.AsSpan(0, _count).ToArray();
    }

    /// <summary>The whole body as one exact-size array (empty when it went to a target stream); hands over the buffer itself when it fits exactly.</summary>
    public byte[] Take()
    {
        lock (_gate)
        {
            if (_target is not null) return [];
            if (_count == _bytes.Length) return _bytes;
            return _bytes.AsSpan(0, _count).ToArray();
        }
    }

    /// <summary>Writes what has gathered to the target stream (nothing to do without one, or once frozen).</summary>
    public void WritePending()
    {
        lock (_gate)
        {
            if (!_frozen && _target is not null && _end > _start) WriteOut();
        }
    }

    /// <summary>Whether the body goes to a target stream.</summary>
    public bool HasTarget
    {
        get { lock (_gate) return _target is not null; }
    }

    /// <summary>
    /// Gives the chunk back to the pool when nothing in it waits to be written (or, once frozen, whatever
    /// it holds). Called by the transfer when no read is under way; the next read takes a chunk again.
    /// </summary>
    public void ReleaseChunk()
    {
        lock (_gate)
        {
            if (!_chunkRented || (_end > _start && !_frozen)) return;
            ArrayPool<byte>.Shared.Return(_bytes);
            _bytes = [];
            _chunkRented = false;
            _start = _end = 0;
        }
    }

    private void WriteOut()
    {
        try
        {
            _target!.Write(_bytes, _start, _end - _start);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            throw new BodyWriteException(ex);
        }
        Volatile.Write(ref _published, _published + (_end - _start));
        if (_end == ChunkSize) _end = 0; // written because full: no read is under way, start over
        _start = _end;
    }

    private void PassLimit()
    {
        _passedLimit = true;
        throw new BodyLimitException(_limit);
    }

    private void Resize(int size)
    {
        var next = GC.AllocateUninitializedArray<byte>(size);
        _bytes.AsSpan(0, _count).CopyTo(next);
        _bytes = next;
    }
}
