using System.Security.Cryptography;

/// <summary>
/// Detached signatures of downloaded code images: ECDSA on P-256 over the SHA-256 digest of the image's
/// exact bytes, stored as DER (the SEQUENCE of r and s that <c>openssl dgst -sha256 -sign</c> writes) in a
/// file named after the image with ".sig" appended. The public key is PEM (SubjectPublicKeyInfo).
/// </summary>
public static class CodeSignature
{
    public const string FileExtension = ".sig";

    /// <summary>
    /// Whether <paramref name="signature"/> signs <paramref name="image"/> under <paramref name="publicKeyPem"/>.
    /// A key that is not a P-256 public key in PEM throws <see cref="CryptographicException"/>, so a broken
    /// setting is told apart from a bad signature.
    /// </summary>
    public static bool Verify(ReadOnlySpan<byte> image, ReadOnlySpan<byte> signature, string publicKeyPem)
    {
        using var key = ImportPublicKey(publicKeyPem);
        return key.VerifyData(image, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
    }

    public static ECDsa ImportPublicKey(string publicKeyPem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(publicKeyPem);
            var curve = key.ExportParameters(includePrivateParameters: false).Curve;
            if (curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new CryptographicException("the code-signing key is not a P-256 key");
            return key;
        }
        catch (ArgumentException ex)
        {
            key.Dispose();
            throw new CryptographicException("the code-signing key is not a public key in PEM form: " + ex.Message, ex);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }
}
