using System.Formats.Asn1;
using System.Numerics;
using System.Security.Cryptography;

namespace Stormkins.Content.Packing;

/// <summary>
/// Detached signatures of code images: ECDSA on P-256 over the SHA-256 digest of the file's exact bytes,
/// written as DER (an ASN.1 SEQUENCE of the two INTEGERs r and s, as <c>openssl dgst -sha256 -sign</c>
/// writes it). The nonce is derived from the key and the digest (RFC 6979), so the same bytes and key
/// always give the same signature: packing twice yields the same files, digests and versions.
/// </summary>
public sealed class CodeSigner : IDisposable
{
    public const string SignatureExtension = ".sig";

    private static readonly BigInteger N = Unsigned("FFFFFFFF00000000FFFFFFFFFFFFFFFFBCE6FAADA7179E84F3B9CAC2FC632551");
    private const int Size = 32;

    private readonly ECDsa _key;
    private readonly byte[] _d;

    private CodeSigner(ECDsa key)
    {
        _key = key;
        var p = key.ExportParameters(includePrivateParameters: true);
        if (p.Curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            throw new CryptographicException("the signing key is not a P-256 key");
        _d = p.D!;
    }

    /// <summary>The public half, as SubjectPublicKeyInfo PEM.</summary>
    public string PublicKeyPem => _key.ExportSubjectPublicKeyInfoPem();

    /// <summary>Reads a private key in PEM ("PRIVATE KEY" or "EC PRIVATE KEY").</summary>
    public static CodeSigner FromPem(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            return new CodeSigner(key);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    public static CodeSigner FromFile(string path)
    {
        try
        {
            return FromPem(File.ReadAllText(path));
        }
        catch (ArgumentException ex)
        {
            throw new CryptographicException($"{path} holds no private key in PEM form: {ex.Message}", ex);
        }
    }

    /// <summary>A new key pair: the private key as PKCS#8 PEM and the public key as SubjectPublicKeyInfo PEM.</summary>
    public static (string PrivatePem, string PublicPem) GenerateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>The DER signature of <paramref name="data"/>; checked against the public key before it is handed out.</summary>
    public byte[] Sign(ReadOnlySpan<byte> data)
    {
        var digest = SHA256.HashData(data);
        var e = Unsigned(digest);
        var d = Unsigned(_d);
        foreach (var k in Nonces(digest))
        {
            var r = BigInteger.Remainder(XOfMultipleOfGenerator(k), N);
            if (r.IsZero) continue;
            var s = BigInteger.Remainder(BigInteger.ModPow(k, N - 2, N) * (e + r * d), N);
            if (s.IsZero) continue;
            var signature = Der(r, s);
            if (!_key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence))
                throw new CryptographicException("a signature did not verify with its own key");
            return signature;
        }
        throw new CryptographicException("no signature nonce found"); // unreachable: Nonces never ends
    }

    /// <summary>Checks a DER signature of <paramref name="data"/> with a public key in PEM.</summary>
    public static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, string publicKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(publicKeyPem);
        return key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
    }

    /// <summary>The candidate nonces of RFC 6979 (HMAC-SHA-256), for a 256-bit order and digest.</summary>
    private IEnumerable<BigInteger> Nonces(byte[] digest)
    {
        var x = _d;
        var h = Fixed(BigInteger.Remainder(Unsigned(digest), N));
        var v = Enumerable.Repeat((byte)1, Size).ToArray();
        var key = new byte[Size];
        key = HMACSHA256.HashData(key, (byte[])[.. v, 0, .. x, .. h]);
        v = HMACSHA256.HashData(key, v);
        key = HMACSHA256.HashData(key, (byte[])[.. v, 1, .. x, .. h]);
        v = HMACSHA256.HashData(key, v);
        while (true)
        {
            v = HMACSHA256.HashData(key, v);
            var k = Unsigned(v);
            if (k >= BigInteger.One && k < N) yield return k;
            key = HMACSHA256.HashData(key, (byte[])[.. v, 0]);
            v = HMACSHA256.HashData(key, v);
        }
    }

    // The platform does the curve arithmetic: a key whose private part is k has k·G as its public point.
    private static BigInteger XOfMultipleOfGenerator(BigInteger k)
    {
        using var point = ECDsa.Create();
        point.ImportParameters(new ECParameters { Curve = ECCurve.NamedCurves.nistP256, D = Fixed(k) });
        return Unsigned(point.ExportParameters(false).Q.X!);
    }

    private static byte[] Der(BigInteger r, BigInteger s)
    {
        var writer = new AsnWriter(AsnEncodingRules.DER);
        using (writer.PushSequence())
        {
            writer.WriteInteger(r);
            writer.WriteInteger(s);
        }
        return writer.Encode();
    }

    private static BigInteger Unsigned(ReadOnlySpan<byte> bigEndian) => new(bigEndian, isUnsigned: true, isBigEndian: true);

    private static BigInteger Unsigned(string hex) => Unsigned(Convert.FromHexString(hex));

    private static byte[] Fixed(BigInteger value)
    {
        var bytes = value.ToByteArray(isUnsigned: true, isBigEndian: true);
        if (bytes.Length == Size) return bytes;
        var padded = new byte[Size];
        bytes.CopyTo(padded, Size - bytes.Length);
        return padded;
    }

    public void Dispose()
    {
        CryptographicOperations.ZeroMemory(_d);
        _key.Dispose();
    }
}
