using System.Collections;
using Bridge;
using Bridge.Logger;

/// <summary>
/// Reads assembly images from "HotUpdateDlls": the persistent-data copy (a downloaded package) wins over
/// the one shipped in the package. A downloaded image reaches its processor only if the signature file
/// beside it signs exactly the bytes that were read with a key <see cref="CodeTrust"/> trusts; the shipped
/// copy is part of the install, as trusted as the program itself, and is handed on as read.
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
        if (!fs.FileExist(path))
        {
            yield return fs.ReadAllBytesAsync(fs.GetStreamingAssetFilePath(DllFolderName + "/" + dllFileName + DllFileExtension), processor);
            yield break;
        }

        byte[]? image = null;
        yield return fs.ReadAllBytesAsync(path, bytes => image = bytes);
        if (image is null) yield break; // unreadable: skipped like any missing file

        byte[]? signature = null;
        yield return fs.ReadAllBytesAsync(path + CodeSignature.FileExtension, bytes => signature = bytes);
        if (CodeTrust.Problem(image, signature, Path.GetFileName(path)) is { } problem)
        {
            Log.Error(Tag, $"{dllFileName} refused, not loaded: {problem}");
            yield break;
        }
        // The bytes that were checked are the ones handed on; the file is not read again.
        processor(image);
    }
}
