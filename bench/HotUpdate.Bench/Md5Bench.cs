/*
 * Times the engine's MD5 of one file against md5sum after a warming read, and throws instead of
 * reporting when the two digests differ.
 */
namespace Stormkins.Bench.HotUpdate;

internal static class Md5Bench
{
    public static void Run(string file)
    {
        Measure.Warm(file);
        string? ours = null, theirs = null;
        var oursSeconds = Measure.Best(() => ours = ExtensionForMD5.GetMD5HashFromFile(file));
        // md5sum prints the digest, then the file name, so only the first part is kept.
        var md5sumSeconds = Measure.Best(() => theirs = Measure.ToolOutput("md5sum", file).Split(' ')[0]);
        if (ours != theirs) throw new InvalidOperationException($"digests differ: {ours} vs {theirs}");
        Measure.Report($"MD5 of a {new FileInfo(file).Length >> 20} MiB file (digests agree)", new FileInfo(file).Length,
            "ExtensionForMD5.GetMD5HashFromFile", oursSeconds, "md5sum", md5sumSeconds, 0.95);
    }
}
