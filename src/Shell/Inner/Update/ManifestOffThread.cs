using System.Collections;

/// <summary>
/// Reads and writes the JSON text of manifests large enough to cost frames on a pool thread, while the
/// update's main-thread task waits for it frame by frame: a manifest of 50,000 files is about 5 MB, and
/// parsing or writing it took single frames of 50–80 ms. A manifest below <see cref="OffThreadChars"/>
/// is handled at once, in the caller's frame, as before.
/// What crosses threads: the text to read (a string, never changed); the record parsed from it, handed
/// back through the task once the worker has finished with it; and the record to write, which the update
/// leaves unchanged until the task has ended, since the waiting task is the only one that uses it.
/// </summary>
internal static class ManifestOffThread
{
    /// <summary>About 1 MB of text: parsing it on the main thread takes some 10 ms of a frame.</summary>
    internal const int OffThreadChars = 512 * 1024;

    /// <summary>Parses the manifest as <see cref="HotUpdateConfig.FromJson"/> does and passes it to <paramref name="parsed"/> on the main thread.</summary>
    public static IEnumerator FromJson_IE(string? json, Action<HotUpdateConfig?> parsed)
    {
        if (json is null || json.Length < OffThreadChars)
        {
            parsed(HotUpdateConfig.FromJson(json));
            yield break;
        }
        var work = Task.Run(() => HotUpdateConfig.FromJson(json));
        while (!work.IsCompleted) yield return null;
        parsed(work.GetAwaiter().GetResult());
    }

    /// <summary>The manifest's JSON text as <see cref="HotUpdateConfig.ToJson"/> writes it, passed to <paramref name="written"/> on the main thread.</summary>
    public static IEnumerator ToJson_IE(HotUpdateConfig config, Action<string> written)
    {
        if (config.AllNormalAssets.Sum(a => a.MD5Codes.Count) < OffThreadChars / ApproximateCharsPerFile)
        {
            written(config.ToJson());
            yield break;
        }
        var work = Task.Run(config.ToJson);
        while (!work.IsCompleted) yield return null;
        written(work.GetAwaiter().GetResult());
    }

    // A file's entry: its name, its MD5 code and the keys around them.
    private const int ApproximateCharsPerFile = 100;
}
