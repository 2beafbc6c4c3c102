using System.Collections;
using Bridge;
using Bridge.Logger;
using Stormkins.Engine.Hosting;

/// <summary>
/// At start, before the network, a build with a manifest key checks the installed packages against the
/// signed manifest kept in the data folder: a file changed or damaged there is found even when no server
/// answers, and even when the stored manifest was edited to match it. The digests taken here are handed to
/// the update's verification, which then reads no file a second time. A package found changed is downloaded
/// again once the player agrees; nothing else is touched.
/// </summary>
internal static class InstalledContentCheck
{
    private const string Tag = "ManifestSignature";

    /// <summary>The question when installed files differ from their signed manifest.</summary>
    public const string TamperedQuestion = "已安装的资源文件被改动或已损坏（资源包数：{0}），需要重新下载这些资源。是否重新下载？";

    private static readonly HashSet<string> changedPackages = new(StringComparer.Ordinal);
    private static UnpackedDigests? digests;
    private static (string Text, HotUpdateConfig Parsed)? storedManifest;

    static InstalledContentCheck() => ClassWideState.Register(typeof(InstalledContentCheck), ResetState);

    /// <summary>
    /// Marks the packages found changed as not installed in <paramref name="stored"/>, the manifest the update
    /// compares with: they are fetched whatever their version, and a run cut short fetches them again.
    /// </summary>
    public static void MarkChanged(HotUpdateConfig? stored)
    {
        if (stored is null) return;
        foreach (var asset in stored.AllNormalAssets)
            if (asset.AssetName is not null && changedPackages.Contains(asset.AssetName)) asset.AssetVer = AppResHotUpdate.NotInstalledVersion;
    }

    /// <summary>The digests this start's check took (files that matched), for the update's verification.</summary>
    public static UnpackedDigests TakeDigests()
    {
        var taken = digests ?? new UnpackedDigests();
        digests = null;
        return taken;
    }

    /// <summary>
    /// The stored manifest as this start's check parsed it, when <paramref name="text"/> is still its text (the
    /// check leaves the record as it read it): a large manifest is not parsed twice in one start.
    /// </summary>
    public static HotUpdateConfig? TakeStoredManifest(string text)
    {
        var kept = storedManifest;
        storedManifest = null;
        return kept is var (keptText, parsed) && string.Equals(keptText, text, StringComparison.Ordinal) ? parsed : null;
    }

    public static IEnumerator Run_IE()
    {
        var key = BuildSettings.Current.ManifestPublicKey;
        if (string.IsNullOrWhiteSpace(key)) yield break;
        var persistent = FileSystem.Current.PersistantPath();
        if (SignedManifestStore.ReadSignature(persistent) is not { } signatureText)
        {
            Log.Info(Tag, "no signed manifest installed yet; the installed content is checked against the server's");
            yield break;
        }
        var verdict = ManifestTrust.Verify(signatureText, key);
        if (!verdict.Accepted)
        {
            Log.Warning(Tag, "the installed manifest signature is not trusted (" + verdict.Reason + "); the installed content is checked against the server's");
            yield break;
        }
        var statement = verdict.Statement!;

        // The stored manifest is the signed one after every finished update: its own text is read only
        // when it differs (an update under way marks packages in it, or a run ended between the writes).
        HotUpdateConfig? stored = null;
        string? storedDigest = null;
        var storedPath = Path.Join(persistent, HotUpdateConfig.FileName);
        if (FileSystem.Current.FileExist(storedPath))
        {
            string? storedText = null;
            yield return FileSystem.Current.ReadAllTextAsync(storedPath, t => storedText = t);
            // Its names passed the manifest check when it was accepted, if it is the one signed.
            yield return ManifestOffThread.FromJson_IE(storedText, parsed => DigestOrProblem(parsed, persistent, statement.ManifestDigest),
                (parsed, answer) => (stored, storedDigest) = (parsed, answer));
            if (stored is not null) storedManifest = (storedText!, stored);
        }
        var signed = stored;
        if (storedDigest != statement.ManifestDigest)
        {
            string? signedText = null;
            yield return SignedManifestStore.ReadSignedManifest_IE(persistent, t => signedText = t);
            string? found = null;
            yield return ManifestOffThread.FromJson_IE(signedText, parsed => DigestOrProblem(parsed, persistent, statement.ManifestDigest),
                (parsed, answer) => (signed, found) = (parsed, answer));
            if (signed is null || found != statement.ManifestDigest)
            {
                Log.Warning(Tag, $"the installed signed manifest does not match its signature (sequence {statement.Sequence}: {found ?? "missing or not a manifest"}); "
                                 + "the installed content is checked against the server's");
                yield break;
            }
        }
        if (signed is null) yield break;
        // What the stored manifest lists at the signed version is installed. A package an unfinished update was
        // writing into (or a run that ended between the signed and the stored manifest's writes) is the update's.
        var changing = SignedManifestStore.Changing(persistent);
        var installed = signed.AllNormalAssets.FindAll(a => stored?.GetAssetHotUpdateData(a.AssetName!) is { } s
                                                            && string.Equals(s.AssetVer, a.AssetVer, StringComparison.Ordinal)
                                                            && !changing.Contains(a.AssetName!));
        if (changing.Count > 0)
            Log.Info(Tag, $"left to the update, which was changing them: {string.Join(", ", changing)}");
        LoadingCanvas.Instance?.SetMainInfo("校验已安装的资源");
        var learned = new UnpackedDigests();
        var failed = new List<AssetHotUpdateData>();
        // A missing folder is no changed file: the shipped copy serves it, or the update fetches it.
        var check = new PackageVerification(installed, null, _ => true, (_, _) => null, learned);
        try
        {
            yield return check.Run(failed);
        }
        finally
        {
            check.Stop();
        }
        digests = learned;
        // Back to the line of the update's start, which the server's manifest comes under next.
        LoadingCanvas.Instance?.SetMainInfo("检查游戏更新");
        if (failed.Count == 0)
        {
            Log.Info(Tag, $"the installed content matches its signed manifest (sequence {statement.Sequence}, {installed.Count} packages)");
            yield break;
        }

        foreach (var asset in failed) changedPackages.Add(asset.AssetName!);
        Log.Error(Tag, $"installed files differ from the signed manifest (sequence {statement.Sequence}) in {string.Join(", ", failed.Select(a => a.AssetName))}");
        var canvas = LoadingCanvas.Instance;
        if (canvas is null) yield break;
        var asking = true;
        canvas.ShowQuestion(string.Format(System.Globalization.CultureInfo.InvariantCulture, TamperedQuestion, failed.Count),
            "重新下载", () => asking = false, true, "退出", () => App.Current.QuitGame());
        while (asking) yield return null;
    }

    /// <summary>
    /// The manifest's digest, or why its names cannot be used (never a digest's 64 digits); on the parsing thread.
    /// The signed manifest's names passed the manifest check when it was accepted: only another one is checked.
    /// </summary>
    private static string DigestOrProblem(HotUpdateConfig manifest, string persistent, string signedDigest)
    {
        var digest = ManifestDigest.Of(manifest);
        if (digest == signedDigest) return digest;
        return ManifestCheck.ProblemOf(manifest, persistent) is { } problem ? "its names are refused: " + problem : digest;
    }

    internal static void ResetState()
    {
        changedPackages.Clear();
        digests = null;
        storedManifest = null;
    }
}
