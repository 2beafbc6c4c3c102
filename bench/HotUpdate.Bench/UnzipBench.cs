/*
 * Times the engine's unpacking of a password archive against the unzip tool, both writing under a
 * work folder beside the archive. Each run starts from an emptied folder, and the engine's outcome
 * is collected through a callback and checked before the tool is timed.
 */
namespace Stormkins.Bench.HotUpdate;

internal static class UnzipBench
{
    public static void Run(string archive, string password)
    {
        Measure.Warm(archive);
        var work = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(archive))!, "unzip-out");
        // Passed to Best as the untimed step, so neither side pays for deleting the files of the
        // run before.
        void Clean()
        {
            if (Directory.Exists(work)) Directory.Delete(work, true);
            Directory.CreateDirectory(work);
        }

        var results = new List<bool>();
        // The path the resource update takes: the archive in memory, the logging callback, one thread.
        var bytes = File.ReadAllBytes(archive);
        var oursSeconds = Measure.Best(() =>
        {
            var callback = new Recorder(new UsualUzipCallback("bench", null));
            Zip.DecompressFile(bytes, Path.Combine(work, "ours"), callback, password);
            results.Add(callback.Result);
        }, Clean);
        // Checked after the timing, so one failed run out of several is enough to stop the bench.
        if (results.Any(r => !r)) throw new InvalidOperationException("our unpack failed");
        var unzipSeconds = Measure.Best(() => Measure.Tool("unzip", "-q", "-o", "-P", password, archive, "-d", Path.Combine(work, "unzip")), Clean);
        Clean();
        Measure.Report($"Unpacking a {new FileInfo(archive).Length / 1e6:F0} MB password archive of {TestData.ArchiveFiles:N0} files (one thread)",
            new FileInfo(archive).Length, "Zip.DecompressFile", oursSeconds, "unzip -P", unzipSeconds, 0.80);
    }

    /// <summary>
    /// Passes each call on and keeps the final outcome; Result stays false if FinishAllUnzip is
    /// never called, which then counts as a failure.
    /// </summary>
    private sealed class Recorder(IUnzipCallback inner) : IUnzipCallback
    {
        public bool Result { get; private set; }
        public bool PreUnzip(ICSharpCode.SharpZipLib.Zip.ZipEntry entry) => inner.PreUnzip(entry);
        public void PostUnzip(ICSharpCode.SharpZipLib.Zip.ZipEntry entry) => inner.PostUnzip(entry);
        public void FinishAllUnzip(bool result)
        {
            Result = result;
            inner.FinishAllUnzip(result);
        }
    }
}
