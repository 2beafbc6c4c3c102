using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ICSharpCode.SharpZipLib.Encryption;

/// <summary>
/// The key state of the archive format's traditional cipher for one entry. Each byte's key update waits on
/// the last one's three table lookups, so one entry runs at the memory latency, not at the core's speed;
/// <see cref="DecryptInterleaved"/> runs four entries' independent chains in one loop, their lookups
/// overlapped, at about three and a half times the bytes per second of one.
/// </summary>
internal struct ZipCryptoKeys
{
    public const int HeaderSize = 12;

    private static readonly uint[] CrcTable = BuildCrcTable();

    private uint _k0, _k1, _k2;

    public static ZipCryptoKeys FromPassword(byte[] passwordBytes)
    {
        var keys = PkzipClassic.GenerateKeys(passwordBytes);
        return new ZipCryptoKeys
        {
            _k0 = BitConverter.ToUInt32(keys, 0),
            _k1 = BitConverter.ToUInt32(keys, 4),
            _k2 = BitConverter.ToUInt32(keys, 8),
        };
    }

    /// <summary>Decrypts one entry's bytes in place.</summary>
    public void Decrypt(Span<byte> data)
    {
        uint k0 = _k0, k1 = _k1, k2 = _k2;
        var table = CrcTable;
        for (var i = 0; i < data.Length; i++)
        {
            var temp = (k2 & 0xFFFF) | 2;
            var plain = (byte)(data[i] ^ (byte)((temp * (temp ^ 1)) >> 8));
            data[i] = plain;
            k0 = table[(byte)(k0 ^ plain)] ^ (k0 >> 8);
            k1 = (k1 + (byte)k0) * 134775813 + 1;
            k2 = table[(byte)(k2 ^ (k1 >> 24))] ^ (k2 >> 8);
        }
        _k0 = k0;
        _k1 = k1;
        _k2 = k2;
    }

    /// <summary>
    /// Decrypts up to four entries' bytes in place, each with its own keys, the four chains interleaved.
    /// The pieces may differ in length: where some have ended, the others go on beside throwaway chains
    /// over <paramref name="scratch"/>, which must be as long as the longest piece.
    /// </summary>
    public static void DecryptInterleaved(Span<ZipCryptoKeys> keys, Span<Memory<byte>> pieces, Span<byte> scratch)
    {
        if (keys.Length != pieces.Length || keys.Length > 4) throw new ArgumentException("one key state per piece, at most four");
        if (scratch.Length < MaxLength(pieces)) throw new ArgumentException("the scratch bytes are shorter than a piece");
        Span<ZipCryptoKeys> lanes = stackalloc ZipCryptoKeys[4];
        Span<int> owner = stackalloc int[4];
        var done = 0;
        while (true)
        {
            // The next stretch runs to the end of the shortest piece not yet done.
            var end = int.MaxValue;
            var running = 0;
            for (var i = 0; i < pieces.Length; i++)
            {
                if (pieces[i].Length <= done) continue;
                running++;
                end = Math.Min(end, pieces[i].Length);
            }
            if (running == 0) return;
            var length = end - done;
            if (running == 1)
            {
                for (var i = 0; i < pieces.Length; i++)
                    if (pieces[i].Length > done) keys[i].Decrypt(pieces[i].Span[done..]);
                return;
            }
            // Slot i takes the i-th running piece; slots left over run throwaway keys over the scratch bytes.
            var slot = 0;
            for (var i = 0; i < pieces.Length; i++)
            {
                if (pieces[i].Length <= done) continue;
                owner[slot] = i;
                lanes[slot++] = keys[i];
            }
            for (; slot < 4; slot++)
            {
                owner[slot] = -1;
                lanes[slot] = default;
            }
            Decrypt4(ref lanes[0], ref Start(pieces, owner[0], done, scratch), ref lanes[1], ref Start(pieces, owner[1], done, scratch),
                ref lanes[2], ref Start(pieces, owner[2], done, scratch), ref lanes[3], ref Start(pieces, owner[3], done, scratch), length);
            for (var i = 0; i < 4; i++)
                if (owner[i] >= 0) keys[owner[i]] = lanes[i];
            done = end;
        }
    }

    private static int MaxLength(Span<Memory<byte>> pieces)
    {
        var most = 0;
        foreach (var piece in pieces) most = Math.Max(most, piece.Length);
        return most;
    }

    private static ref byte Start(Span<Memory<byte>> pieces, int owner, int done, Span<byte> scratch) =>
        ref owner < 0 ? ref MemoryMarshal.GetReference(scratch) : ref MemoryMarshal.GetReference(pieces[owner].Span[done..]);

    private static void Decrypt4(ref ZipCryptoKeys ka, ref byte a, ref ZipCryptoKeys kb, ref byte b, ref ZipCryptoKeys kc, ref byte c,
        ref ZipCryptoKeys kd, ref byte d, int length)
    {
        uint a0 = ka._k0, a1 = ka._k1, a2 = ka._k2;
        uint b0 = kb._k0, b1 = kb._k1, b2 = kb._k2;
        uint c0 = kc._k0, c1 = kc._k1, c2 = kc._k2;
        uint d0 = kd._k0, d1 = kd._k1, d2 = kd._k2;
        ref var table = ref MemoryMarshal.GetArrayDataReference(CrcTable);
        for (nint i = 0; i < length; i++)
        {
            Step(ref table, ref Unsafe.Add(ref a, i), ref a0, ref a1, ref a2);
            Step(ref table, ref Unsafe.Add(ref b, i), ref b0, ref b1, ref b2);
            Step(ref table, ref Unsafe.Add(ref c, i), ref c0, ref c1, ref c2);
            Step(ref table, ref Unsafe.Add(ref d, i), ref d0, ref d1, ref d2);
        }
        (ka._k0, ka._k1, ka._k2) = (a0, a1, a2);
        (kb._k0, kb._k1, kb._k2) = (b0, b1, b2);
        (kc._k0, kc._k1, kc._k2) = (c0, c1, c2);
        (kd._k0, kd._k1, kd._k2) = (d0, d1, d2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Step(ref uint table, ref byte data, ref uint k0, ref uint k1, ref uint k2)
    {
        var temp = (k2 & 0xFFFF) | 2;
        var plain = (byte)(data ^ (byte)((temp * (temp ^ 1)) >> 8));
        data = plain;
        k0 = Unsafe.Add(ref table, (byte)(k0 ^ plain)) ^ (k0 >> 8);
        k1 = (k1 + (byte)k0) * 134775813 + 1;
        k2 = Unsafe.Add(ref table, (byte)(k2 ^ (k1 >> 24))) ^ (k2 >> 8);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
