using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using ICSharpCode.SharpZipLib.Zip;
using Stormkins.Engine.Storage;

/// <summary>
/// One entry being written by <see cref="InterleavedUnpack"/>: where its stored data goes on in the archive,
/// the piece of it read and decrypted but not yet used, its inflater, and its file with the size, CRC and
/// MD5 code of what was written so far. A file left incomplete is removed (<see cref="Abandon"/>).
/// </summary>
internal sealed class EntryInProgress
{
    private const uint LocalHeaderSignature = 0x04034b50;
    private const int LocalHeaderSize = 30;
    private const int FlagEncrypted = 0x0001;
    private const int FlagDataDescriptor = 0x0008;
    private const int FlagStrongEncryption = 0x0040;

    private readonly Memory<byte> _input;
    private readonly Memory<byte> _output;
    private readonly Stream? _inflated;
    private readonly FileStream _file;
    private readonly System.IO.Hashing.Crc32 _crc = new();
    private readonly IncrementalHash? _md5;
    private long _next;
    private int _start, _waiting, _outputUsed;
    private long _total;
    private bool _complete;

    private EntryInProgress(ZipEntry entry, string target, long dataStart, long dataLength, ZipCryptoKeys? keys,
        InterleavedUnpack owner, Memory<byte> input, Memory<byte> output, bool digest)
    {
        Entry = entry;
        Target = target;
        _next = dataStart;
        ToRead = dataLength;
        Keys = keys;
        _input = input;
        _output = output;
        if (entry.CompressionMethod == CompressionMethod.Deflated) _inflated = new DeflateStream(new Source(this, owner), CompressionMode.Decompress);
        _md5 = digest ? IncrementalHash.CreateHash(HashAlgorithmName.MD5) : null;
        _file = FreshFile.Create(target, FileAccess.Write, FileShare.None, 1);
    }

    public ZipEntry Entry { get; }
    public string Target { get; }

    /// <summary>The entry's keys, for a password entry.</summary>
    public ZipCryptoKeys? Keys { get; set; }

    /// <summary>Stored bytes not yet read from the archive.</summary>
    public long ToRead { get; private set; }

    /// <summary>Decrypted stored bytes read but not yet used.</summary>
    public int Waiting => _waiting;

    /// <summary>How many bytes the last <see cref="ReadMore"/> read.</summary>
    public int LastRead { get; private set; }

    /// <summary>The written file's MD5 code (lower-case hexadecimal), once complete and when asked for.</summary>
    public string? Md5Code { get; private set; }

    /// <summary>
    /// Reads the entry's local header and, for a password entry, its encryption header, refusing a wrong
    /// password, then creates its file.
    /// </summary>
    public static EntryInProgress Open(Stream archive, ZipEntry entry, string target, byte[]? passwordBytes, InterleavedUnpack owner,
        Memory<byte> input, Memory<byte> output, bool digest)
    {
        archive.Position = entry.Offset;
        Span<byte> header = stackalloc byte[LocalHeaderSize];
        archive.ReadExactly(header);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalHeaderSignature)
            throw new ZipException("no local header for " + entry.Name);
        int flags = BinaryPrimitives.ReadUInt16LittleEndian(header[6..]);
        int dosTime = BinaryPrimitives.ReadUInt16LittleEndian(header[10..]);
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[26..]);
        int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        var dataStart = entry.Offset + LocalHeaderSize + nameLength + extraLength;
        var dataLength = entry.CompressedSize;
        if (entry.CompressionMethod is not (CompressionMethod.Stored or CompressionMethod.Deflated))
            throw new ZipException($"unsupported compression method {entry.CompressionMethod} of {entry.Name}");

        ZipCryptoKeys? keys = null;
        if ((flags & FlagEncrypted) != 0)
        {
            if ((flags & FlagStrongEncryption) != 0 || entry.AESKeySize > 0)
                throw new ZipException("unsupported encryption of " + entry.Name);
            if (passwordBytes is null) throw new ZipException("no password for " + entry.Name);
            if (dataLength < ZipCryptoKeys.HeaderSize) throw new InvalidDataException("encrypted entry shorter than its header");
            var k = ZipCryptoKeys.FromPassword(passwordBytes);
            Span<byte> encryption = stackalloc byte[ZipCryptoKeys.HeaderSize];
            archive.Position = dataStart;
            archive.ReadExactly(encryption);
            k.Decrypt(encryption);
            // The header's last byte repeats the CRC's top byte, or the time's when sizes follow the data.
            var expected = (flags & FlagDataDescriptor) != 0 ? (byte)(dosTime >> 8) : (byte)(entry.Crc >> 24);
            if (encryption[^1] != expected) throw new ZipException("Invalid password");
            keys = k;
            dataStart += ZipCryptoKeys.HeaderSize;
            dataLength -= ZipCryptoKeys.HeaderSize;
        }
        return new EntryInProgress(entry, target, dataStart, dataLength, keys, owner, input, output, digest);
    }

    /// <summary>
    /// Once every waiting byte is used, reads the next piece of stored bytes; returns what was read (still
    /// encrypted, for a password entry).
    /// </summary>
    public Memory<byte> ReadMore(Stream archive)
    {
        LastRead = _waiting > 0 ? 0 : (int)Math.Min(_input.Length, ToRead);
        if (LastRead == 0) return Memory<byte>.Empty;
        _start = 0;
        var read = _input[..LastRead];
        archive.Position = _next;
        var got = archive.ReadAtLeast(read.Span, LastRead, throwOnEndOfStream: false);
        if (got < LastRead) throw new EndOfStreamException("archive ends inside an entry");
        _next += LastRead;
        ToRead -= LastRead;
        _waiting = LastRead;
        return read;
    }

    /// <summary>Uses what is waiting: writes it (stored) or inflates one step. False once the file is complete.</summary>
    public bool Step()
    {
        if (_inflated is null)
        {
            if (_waiting == 0)
            {
                if (ToRead > 0) throw new InvalidOperationException("stepped with nothing read");
                Finish();
                return false;
            }
            Write(_input.Slice(_start, _waiting));
            _start = _waiting = 0;
            return true;
        }
        var made = _inflated.Read(_output.Span[_outputUsed..]);
        _outputUsed += made;
        if (made > 0 && _outputUsed < _output.Length) return true;
        Write(_output[.._outputUsed]);
        _outputUsed = 0;
        if (made > 0) return true;
        Finish();
        return false;
    }

    /// <summary>Closes the file, removing it unless it was complete.</summary>
    public void Abandon()
    {
        _inflated?.Dispose();
        _md5?.Dispose();
        _file.Dispose();
        if (!_complete) TryDelete(Target);
    }

    private void Write(Memory<byte> data)
    {
        if (data.IsEmpty) return;
        _total += data.Length;
        if (_total > Entry.Size) throw new ZipException(Entry.Name + " is longer than its record");
        _crc.Append(data.Span);
        _md5?.AppendData(data.Span);
        _file.Write(data.Span);
    }

    private void Finish()
    {
        if (_total != Entry.Size) throw new ZipException(Entry.Name + " is shorter than its record");
        if (Entry.HasCrc && _crc.GetCurrentHashAsUInt32() != Entry.Crc) throw new ZipException("CRC mismatch in " + Entry.Name);
        _file.Dispose();
        _complete = true;
        Md5Code = _md5 is null ? null : Convert.ToHexStringLower(_md5.GetHashAndReset());
        Abandon();
    }

    private int Take(Span<byte> into)
    {
        var n = Math.Min(into.Length, _waiting);
        _input.Span.Slice(_start, n).CopyTo(into);
        _start += n;
        _waiting -= n;
        return n;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The inflater's input: the waiting bytes, topped up (with every other entry's) when they run out.</summary>
    private sealed class Source(EntryInProgress entry, InterleavedUnpack owner) : ReadOnlyForwardStream
    {
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (buffer.IsEmpty) return 0;
            if (entry._waiting == 0 && entry.ToRead > 0) owner.TopUp();
            return entry.Take(buffer);
        }
    }
}
