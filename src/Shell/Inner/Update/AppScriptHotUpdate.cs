using System.Collections;
using System.Security.Cryptography;
using Bridge;
using Bridge.Logger;

/// <summary>
/// Reads assembly images from "HotUpdateDlls": the persistent-data copy (a downloaded package) wins over
/// the one shipped in the package. When the build names a code-signing key, an image reaches its processor
/// only if the signature file beside it signs exactly the bytes that were read.
/// </summary>
public class AppScriptHotUpdate : IScriptHotUpdate
{
    public const string DllFolderName = "HotUpdateDlls";
    public const string DllFileExtension = ".bytes";
    private const string Tag = "ScriptHotUpdate";

    public IEnumerator ReadDllBytes_IE(string dllFileName, Action<byte[]> processor)
    {
        var fs = FileSystem.Current;
        var path = Path.Join(fs.PersistantPath(), DllFolderName, dllFileName + DllFileExtension);
        if (!fs.FileExist(path)) path = fs.GetStreamingAssetFilePath(DllFolderName + "/" + dllFileName + DllFileExtension);

        var publicKey = BuildSettings.Current.CodeSigningPublicKey;
        if (string.IsNullOrWhiteSpace(publicKey))
        {
            yield return fs.ReadAllBytesAsync(path, processor);
            yield break;
        }

        byte[]? image = null;
        yield return fs.ReadAllBytesAsync(path, bytes => image = bytes);
        if (image is null) yield break; // unreadable: skipped like any missing file

        byte[]? signature = null;
        yield return fs.ReadAllBytesAsync(path + CodeSignature.FileExtension, bytes => signature = bytes);
        var problem = signature is null ? "it has no signature file " + Path.GetFileName(path) + CodeSignature.FileExtension : Check(image, signature, publicKey);
        if (problem is not null)
        {
            Log.Error(Tag, $"{dllFileName} refused, not loaded: {problem}");
            yield break;
        }
        // The bytes that were checked are the ones handed on; the file is not read again.
        processor(image);
    }

    private static string? Check(byte[] image, byte[] signature, string publicKey)
    {
        try
        {
            return CodeSignature.Verify(image, signature, publicKey) ? null : "its signature does not match the code-signing key";
        }
        catch (CryptographicException ex)
        {
            return "the code-signing key cannot be used (" + ex.Message + ")";
        }
    }
}
