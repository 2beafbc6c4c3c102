/*
 * Tests CodeSigner with known signature values, with a round trip that both its own Verify and the
 * openssl tool must accept, and with keys it has to refuse. Helpers turn a hex private key into
 * PEM and split a DER signature into its two integers. The round trip needs openssl on the machine
 * and writes its files to a temporary folder.
 */
using System.Formats.Asn1;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Content.Tests.Support;
using Stormkins.Content.Packing;

namespace Content.Tests.Packing;

public sealed class CodeSignerTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Gives only the private value D and no public point Q, so the import has to derive Q from D
    /// and the curve.
    /// </summary>
    private static string PrivatePem(string hexKey)
    {
        using var key = ECDsa.Create();
        key.ImportParameters(new ECParameters { Curve = ECCurve.NamedCurves.nistP256, D = Convert.FromHexString(hexKey) });
        return key.ExportPkcs8PrivateKeyPem();
    }

    /// <summary>
    /// A DER ECDSA signature is a SEQUENCE of two INTEGERs, and the tuple reads them left to right,
    /// so R comes before S.
    /// </summary>
    private static (BigInteger R, BigInteger S) Parts(byte[] der)
    {
        var reader = new AsnReader(der, AsnEncodingRules.DER).ReadSequence();
        return (reader.ReadInteger(), reader.ReadInteger());
    }

    /// <summary>
    /// Without isUnsigned, a value whose first byte is EF would have its top bit set and read as
    /// negative.
    /// </summary>
    private static BigInteger Hex(string hex) => new(Convert.FromHexString(hex), isUnsigned: true, isBigEndian: true);

    [Theory]
    // The P-256 / SHA-256 cases of RFC 6979, appendix A.2.5.
    [InlineData("sample", "EFD48B2AACB6A8FD1140DD9CD45E81D69D2C877B56AAF991C34D0EA84EAF3716", "F7C8E4B09974281E6660F77323814EF88F2B36D38C197BF8010494E147E30600")]
    [InlineData("test", "F1ABB023518351CD71D881567B1EA663ED3EFCF6C5132B354F28D3B0B7D38367", "019D33413B0F0EF00E29FACAAE5CA26933049DB46021A62DE6F1A6BDDD2F42B1")]
    public void Signatures_follow_the_deterministic_nonce_of_RFC_6979(string message, string r, string s)
    {
        using var signer = CodeSigner.FromPem(PrivatePem("C9AFA9D845BA75166B5C215767B1D6934E50C3DB36E89B127B8A622B120F6721"));

        var (gotR, gotS) = Parts(signer.Sign(Encoding.ASCII.GetBytes(message)));

        Assert.Equal(Hex(r), gotR);
        Assert.Equal(Hex(s), gotS);
    }

    [Fact]
    public void A_signature_verifies_here_and_with_openssl_and_only_for_the_exact_bytes()
    {
        var (privatePem, publicPem) = CodeSigner.GenerateKeyPair();
        var data = SampleSource.Bytes(10_000, 3);
        using var signer = CodeSigner.FromPem(privatePem);
        var signature = signer.Sign(data);

        // A random nonce would make the second signature differ; equal bytes show that signing is
        // deterministic.
        Assert.Equal(signature, signer.Sign(data));
        Assert.True(CodeSigner.Verify(data, signature, publicPem));
        var tampered = (byte[])data.Clone();
        // Flips the lowest bit of one byte out of 10,000, the smallest change a signature has to
        // catch.
        tampered[5000] ^= 1;
        Assert.False(CodeSigner.Verify(tampered, signature, publicPem));
        Assert.False(CodeSigner.Verify(data, signature, CodeSigner.GenerateKeyPair().PublicPem));

        _temp.File("image.bytes", data);
        _temp.File("image.bytes.sig", signature);
        _temp.File("key.pub.pem", publicPem);
        var output = Tool.Run("openssl", _temp.Path, "dgst", "-sha256", "-verify", "key.pub.pem", "-signature", "image.bytes.sig", "image.bytes");
        Assert.Contains("Verified OK", output);
    }

    [Fact]
    public void Keys_other_than_P256_private_keys_are_refused()
    {
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        // The PEM format is right here and only the curve is wrong.
        Assert.Throws<CryptographicException>(() => CodeSigner.FromPem(p384.ExportPkcs8PrivateKeyPem()));
        var publicOnly = CodeSigner.GenerateKeyPair().PublicPem;
        // ThrowsAny also accepts subclasses of CryptographicException, while Throws above demands
        // that exact type.
        Assert.ThrowsAny<CryptographicException>(() => CodeSigner.FromPem(publicOnly));
    }
}
