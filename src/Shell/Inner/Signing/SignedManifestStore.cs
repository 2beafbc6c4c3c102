using System.Collections;
using Bridge;
using Bridge.Logger;

/// <summary>
/// The signed manifest the data folder holds beside the stored one: its signature ("HotUpdateConfig.json.sig")
/// and its text as the server sent it ("HotUpdateConfig.json.signed"). Written before the stored manifest at
/// the end of an update, text first: a run that ends in between leaves a signature that either still matches
/// the text or is the one of the new, verified manifest, whose sequence number is then the highest installed.
/// </summary>
internal static class SignedManifestStore
{
    public const string SignatureFileName = HotUpdateConfig.FileName + ".sig";
    public const string SignedManifestFileName = HotUpdateConfig.FileName + ".signed";

    /// <summary>The packages an update is writing into, one name a line; gone once its signed manifest is kept.</summary>
    public const string ChangingFileName = HotUpdateConfig.FileName + ".changing";
    private const string Tag = "ManifestSignature";

    private static IFileSystem Files => FileSystem.Current;

    /// <summary>The installed signature's text, or null when there is none (or it cannot be read).</summary>
    public static string? ReadSignature(string persistentPath)
    {
        var path = Path.Join(persistentPath, SignatureFileName);
        try
        {
            return Files.FileExist(path) ? Files.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(Tag, $"cannot read {SignatureFileName}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// The sequence number and key generation installed under <paramref name="buildKeyPem"/>; null when nothing
    /// signed by it is installed (a first start, or a build whose key the stored signature does not lead to).
    /// </summary>
    public static InstalledSignature? Installed(string persistentPath, string buildKeyPem)
    {
        if (ReadSignature(persistentPath) is not { } text) return null;
        var verdict = ManifestTrust.Verify(text, buildKeyPem);
        if (verdict.Accepted) return new InstalledSignature(verdict.Statement!.Sequence, verdict.Generation);
        Log.Warning(Tag, "the installed manifest signature is not one of this build's keys: " + verdict.Reason);
        return null;
    }

    /// <summary>Writes the accepted manifest's text, then its signature; a failing write asks to retry.</summary>
    public static IEnumerator Write_IE(string persistentPath, string manifestText, string signatureText, string tag)
    {
        yield return ResourceHotUpdate.WriteAllTextOrAsk_IE(Path.Join(persistentPath, SignedManifestFileName), manifestText, tag);
        yield return ResourceHotUpdate.WriteAllTextOrAsk_IE(Path.Join(persistentPath, SignatureFileName), signatureText, tag);
        try
        {
            Files.DeleteFile(Path.Join(persistentPath, ChangingFileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind, it only spares those packages the next start's check; the update verifies them.
            Log.Error(Tag, $"cannot delete {ChangingFileName}: {ex.Message}");
        }
    }

    /// <summary>
    /// Notes the packages an update is about to download and unpack, before their folders change: until the
    /// new signed manifest is kept, their folders may hold part of another version, which is no changed file
    /// the check at start should ask about (the update fetches and verifies them).
    /// </summary>
    public static void NoteChanging(string persistentPath, IEnumerable<string> packageNames)
    {
        try
        {
            Files.WriteAllText(Path.Join(persistentPath, ChangingFileName), string.Join("\n", packageNames));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(Tag, $"cannot write {ChangingFileName}: {ex.Message}");
        }
    }

    /// <summary>The packages an unfinished update was changing (none when it finished).</summary>
    public static HashSet<string> Changing(string persistentPath)
    {
        var path = Path.Join(persistentPath, ChangingFileName);
        try
        {
            return Files.FileExist(path)
                ? new HashSet<string>(Files.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal)
                : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(Tag, $"cannot read {ChangingFileName}: {ex.Message}");
            return [];
        }
    }

    /// <summary>Reads the signed manifest's text, or null when it is missing or unreadable.</summary>
    public static IEnumerator ReadSignedManifest_IE(string persistentPath, Action<string?> read)
    {
        var path = Path.Join(persistentPath, SignedManifestFileName);
        if (!Files.FileExist(path))
        {
            read(null);
            yield break;
        }
        string? text = null;
        yield return Files.ReadAllTextAsync(path, t => text = t);
        read(text);
    }
}
