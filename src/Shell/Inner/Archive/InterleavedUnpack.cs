using ICSharpCode.SharpZipLib.Zip;

/// <summary>
/// Writes archive entries on one thread, up to four at a time, so that their decryption runs interleaved
/// (<see cref="ZipCryptoKeys.DecryptInterleaved"/>): each entry in progress holds a piece of its stored data,
/// and when the one that has most left runs dry every entry's piece is topped up and decrypted together.
/// A freed place takes the next entry at once, so entries of any sizes keep four chains going. One pooled
/// buffer holds every piece, every output piece and the throwaway chains' bytes.
/// </summary>
internal sealed class InterleavedUnpack
{
    public const int Places = 4;

    // Four input pieces, four output pieces and the scratch bytes in one 1 MiB buffer.
    private const int PieceBytes = (Zip.CopyBufferSize / (2 * Places + 1)) & ~4095;

    private readonly Stream _archive;
    private readonly byte[]? _passwordBytes;
    private readonly byte[] _buffer;
    private readonly bool _digest;
    private readonly EntryInProgress?[] _places = new EntryInProgress?[Places];
    private readonly Memory<byte>[] _pieces = new Memory<byte>[Places];

    /// <param name="buffer">At least <see cref="Zip.CopyBufferSize"/> bytes, the caller's own while this runs.</param>
    /// <param name="digest">Whether each written file's MD5 code is worked out from its bytes.</param>
    public InterleavedUnpack(Stream archive, byte[]? passwordBytes, byte[] buffer, bool digest)
    {
        if (buffer.Length < Zip.CopyBufferSize) throw new ArgumentException("the buffer is too small", nameof(buffer));
        _archive = archive;
        _passwordBytes = passwordBytes;
        _buffer = buffer;
        _digest = digest;
    }

    /// <summary>
    /// Writes the file of every entry <paramref name="next"/> hands out until it hands out null, calling
    /// <paramref name="written"/> with each complete file and its MD5 code (null unless asked for). An entry
    /// that fails while its file is written stops everything at once: the files in progress are removed, the
    /// complete ones stay. When taking an entry fails (<paramref name="next"/> throws, its local header or
    /// password is wrong, its file cannot be made), the entries taken before it are finished first, as
    /// they would be one after another, then that failure is raised.
    /// </summary>
    public void Run(Func<(ZipEntry Entry, string Target)?> next, Action<ZipEntry, string, string?> written)
    {
        Exception? takeFailure = null;
        try
        {
            while (true)
            {
                for (var i = 0; i < Places && takeFailure is null; i++)
                {
                    if (_places[i] is not null) continue;
                    try
                    {
                        if (next() is not { } entry) break;
                        _places[i] = EntryInProgress.Open(_archive, entry.Entry, entry.Target, _passwordBytes, this, Piece(i), Piece(Places + i), _digest);
                    }
                    catch (Exception ex)
                    {
                        takeFailure = ex;
                    }
                }
                var place = Pick();
                if (place < 0) break;
                var lane = _places[place]!;
                if (lane.Step()) continue;
                _places[place] = null;
                written(lane.Entry, lane.Target, lane.Md5Code);
            }
        }
        finally
        {
            for (var i = 0; i < Places; i++)
            {
                _places[i]?.Abandon();
                _places[i] = null;
            }
        }
        if (takeFailure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(takeFailure);
    }

    /// <summary>
    /// The place to step next: one whose data is all read, else the one with most decrypted bytes waiting, after a
    /// top-up when none has any. An entry with all its data read needs no top-up, even with nothing waiting (its
    /// inflater still holds output): topping up then would read and decrypt only the places just refilled, one
    /// chain alone instead of four.
    /// </summary>
    private int Pick()
    {
        var best = Best();
        if (best >= 0 && _places[best]!.ToRead > 0 && _places[best]!.Waiting == 0) TopUp();
        return Best();
    }

    private int Best()
    {
        var best = -1;
        for (var i = 0; i < Places; i++)
        {
            if (_places[i] is not { } lane) continue;
            // An entry with all its data read finishes first: it frees its place for the next entry.
            if (lane.ToRead == 0) return i;
            if (best < 0 || lane.Waiting > _places[best]!.Waiting) best = i;
        }
        return best;
    }

    /// <summary>Fills every entry's piece as far as its data goes and decrypts what was read, the entries together.</summary>
    internal void TopUp()
    {
        Span<ZipCryptoKeys> keys = stackalloc ZipCryptoKeys[Places];
        var pieces = _pieces;
        var encrypted = 0;
        for (var i = 0; i < Places; i++)
        {
            if (_places[i] is not { } lane) continue;
            var read = lane.ReadMore(_archive);
            if (lane.Keys is not { } k || read.IsEmpty) continue;
            keys[encrypted] = k;
            pieces[encrypted++] = read;
        }
        if (encrypted == 0) return;
        ZipCryptoKeys.DecryptInterleaved(keys[..encrypted], pieces.AsSpan(0, encrypted), Piece(2 * Places).Span);
        var j = 0;
        for (var i = 0; i < Places; i++)
            if (_places[i] is { } lane && lane.Keys is not null && lane.LastRead > 0) lane.Keys = keys[j++];
    }

    private Memory<byte> Piece(int index) => _buffer.AsMemory(index * PieceBytes, PieceBytes);
}
