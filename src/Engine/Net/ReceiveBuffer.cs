namespace Stormkins.Engine.Net;

/// <summary>
/// The body of a request as it arrives: the transfer thread reads straight into the free tail, readers
/// on other threads copy the filled head. Growing swaps the array under the lock, so a copy never sees
/// a half-moved buffer. Once frozen (aborted), nothing more is committed and copies are stable.
/// </summary>
internal sealed class ReceiveBuffer
{
    private const int FirstSize = 64 * 1024;
    private readonly object _gate = new();
    private byte[] _bytes = [];
    private int _count;
    private long _published;
    private bool _frozen;
    private volatile bool _withheld;

    /// <summary>Bytes committed so far (0 while withheld); safe from any thread.</summary>
    public long Count => _withheld ? 0 : Volatile.Read(ref _published);

    /// <summary>
    /// Keeps the live views (<see cref="Count"/>, <see cref="Copy"/>) empty: the body is an error page, which
    /// must not pass for the start of the asked-for content. <see cref="Take"/> still returns it.
    /// </summary>
    public void Withhold() => _withheld = true;

    /// <summary>Sizes the buffer for a body of known length, so the transfer never has to move it.</summary>
    public void Reserve(long length)
    {
        if (length > Array.MaxLength) throw new BodyTooLargeException(length);
        lock (_gate)
        {
            if (length > _bytes.Length) Resize((int)length);
        }
    }

    /// <summary>The free tail to read into, at most <paramref name="max"/> bytes; grows when none is left.</summary>
    public Memory<byte> FreeSpace(int max)
    {
        lock (_gate)
        {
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
        get { lock (_gate) return _bytes.Length > 0 && _count == _bytes.Length; }
    }

    /// <summary>Counts <paramref name="n"/> bytes just read into the free tail; false once frozen.</summary>
    public bool Commit(int n)
    {
        lock (_gate)
        {
            if (_frozen) return false;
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

    public byte[] Copy()
    {
        if (_withheld) return [];
        lock (_gate) return _bytes.AsSpan(0, _count).ToArray();
    }

    /// <summary>The whole body as one exact-size array; hands over the buffer itself when it fits exactly.</summary>
    public byte[] Take()
    {
        lock (_gate)
        {
            if (_count == _bytes.Length) return _bytes;
            return _bytes.AsSpan(0, _count).ToArray();
        }
    }

    private void Resize(int size)
    {
        var next = GC.AllocateUninitializedArray<byte>(size);
        _bytes.AsSpan(0, _count).CopyTo(next);
        _bytes = next;
    }
}
