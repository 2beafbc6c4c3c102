using ICSharpCode.SharpZipLib.Encryption;
using Stormkins.Engine.Storage;

/// <summary>
/// The stored bytes of one archive entry, read from the archive and, for password entries, decrypted
/// with the format's traditional cipher. The cipher is a chain of per-byte key updates that no library
/// call can batch, so it is kept here in locals instead of going through a generic crypto transform.
/// </summary>
internal sealed class ZipEntryDataStream : ReadOnlyForwardStream
{
    private const int EncryptionHeaderSize = 12;
    private static readonly uint[] CrcTable = BuildCrcTable();

    private readonly Stream _source;
    private readonly bool _encrypted;
    private long _remaining;
    private uint _key0, _key1, _key2;

    private ZipEntryDataStream(Stream source, long length, byte[]? keys)
    {
        _source = source;
        _remaining = length;
        if (keys is null) return;
        _encrypted = true;
        _key0 = BitConverter.ToUInt32(keys, 0);
        _key1 = BitConverter.ToUInt32(keys, 4);
        _key2 = BitConverter.ToUInt32(keys, 8);
    }

    /// <summary>Plain entry data of <paramref name="length"/> bytes at the source's position.</summary>
    public static ZipEntryDataStream Plain(Stream source, long length) => new(source, length, null);

    /// <summary>
    /// Encrypted entry data: reads the 12-byte encryption header and returns its check byte
    /// (the caller compares it with the entry's CRC or time to spot a wrong password).
    /// </summary>
    public static ZipEntryDataStream Encrypted(Stream source, long length, byte[] passwordBytes, out byte checkByte)
    {
        if (length < EncryptionHeaderSize) throw new InvalidDataException("encrypted entry shorter than its header");
        var stream = new ZipEntryDataStream(source, length, PkzipClassic.GenerateKeys(passwordBytes));
        Span<byte> header = stackalloc byte[EncryptionHeaderSize];
        stream.ReadExactly(header);
        checkByte = header[EncryptionHeaderSize - 1];
        return stream;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (_remaining == 0 || buffer.IsEmpty) return 0;
        if (buffer.Length > _remaining) buffer = buffer[..(int)_remaining];
        var read = _source.Read(buffer);
        if (read == 0) throw new EndOfStreamException("archive ends inside an entry");
        _remaining -= read;
        if (_encrypted) Decrypt(buffer[..read]);
        return read;
    }

    private void Decrypt(Span<byte> data)
    {
        uint k0 = _key0, k1 = _key1, k2 = _key2;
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
        _key0 = k0;
        _key1 = k1;
        _key2 = k2;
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
