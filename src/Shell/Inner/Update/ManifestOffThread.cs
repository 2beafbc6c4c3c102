using System.Collections;

/// <summary>
/// Reads and writes the JSON text of manifests large enough to cost frames on a pool thread, while the
/// update's main-thread task waits for it frame by frame: a manifest of 50,000 files is about 5 MB, and
/// parsing or writing it took single frames of 50–80 ms. A manifest below <see cref="OffThreadChars"/>
/// is handled at once, in the caller's frame, as before.
/// What crosses threads: the text to read (a string, never changed); the record parsed from it and the
/// check's answer, handed back through the task once the worker has finished with them (the server
/// manifest's check reads only the build settings, fixed before the boot, and the persistent-data path);
/// and the record to write, which the update leaves unchanged until the task has ended, since the waiting
/// task is the only one that uses it.
/// </summary>
internal static class ManifestOffThread
{
    /// <summary>About 1 MB of text: parsing it on the main thread takes some 10 ms of a frame.</summary>
    internal const int OffThreadChars = 512 * 1024;

    /// <summary>Parses the manifest as <see cref="HotUpdateConfig.FromJson"/> does and passes it to <paramref name="parsed"/> on the main thread.</summary>
    public static IEnumerator FromJson_IE(string? json, Action<HotUpdateConfig?> parsed) =>
        FromJson_IE(json, static _ => null, (config, _) => parsed(config));

    /// <summary>
    /// Parses the manifest and runs <paramref name="check"/> on it, on the same thread as the parse (a large
    /// manifest's check walks every file name); passes the manifest, null when it does not parse, and the
    /// check's answer to <paramref name="done"/> on the main thread.
    /// </summary>
    public static IEnumerator FromJson_IE(string? json, Func<HotUpdateConfig, string?> check, Action<HotUpdateConfig?, string?> done) =>
        Run_IE(json is not null && json.Length >= OffThreadChars, () =>
        {
            var config = HotUpdateConfig.FromJson(json);
            return new Parsed(config, config is null ? null : check(config));
        }, result => done(result.Config, result.Problem));

    // A class, not a value tuple: the generic task over a tuple would be compiled at every start.
    private sealed record Parsed(HotUpdateConfig? Config, string? Problem);

    /// <summary>The manifest's JSON text as <see cref="HotUpdateConfig.ToJson"/> writes it, passed to <paramref name="written"/> on the main thread.</summary>
    public static IEnumerator ToJson_IE(HotUpdateConfig config, Action<string> written) => Run_IE(IsLarge(config), config.ToJson, written);

    /// <summary>Whether the manifest's text is large enough to be read or written on a pool thread.</summary>
    public static bool IsLarge(HotUpdateConfig? config) =>
        config is not null && config.AllNormalAssets.Sum(a => a.MD5Codes.Count) >= OffThreadChars / ApproximateCharsPerFile;

    /// <summary>
    /// Runs <paramref name="work"/> at once when it is small, else on a pool thread while the task waits a frame
    /// at a time; passes its result to <paramref name="done"/> on the main thread.
    /// </summary>
    public static IEnumerator Run_IE<T>(bool large, Func<T> work, Action<T> done)
    {
        if (!large)
        {
            done(work());
            yield break;
        }
        var running = Task.Run(work);
        while (!running.IsCompleted) yield return null;
        done(running.GetAwaiter().GetResult());
    }

    // A file's entry: its name, its MD5 code and the keys around them.
    private const int ApproximateCharsPerFile = 100;
}
