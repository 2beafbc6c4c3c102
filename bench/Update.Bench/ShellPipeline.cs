/*
 * Times standard command-line tools on the content the player updates from, as a yardstick. Run
 * empties its folder, writes the argument lists for xargs and then starts the three steps through
 * Time, in a fixed order because each needs the files the one before it left. The lists are
 * written before the first step, so preparing them isn't in the figures. A step that fails throws,
 * so figures exist only for a complete run.
 */
using System.Diagnostics;
using System.Text;

namespace Stormkins.Bench.Update;

/// <summary>
/// The same update done by the usual tools: every archive fetched by its own curl at once, then the
/// archives unpacked by unzip -P, one per core, then every file checked with md5sum -c, one list per core.
/// </summary>
internal sealed class ShellPipeline(string folder, HotUpdateConfig manifest, string password)
{
    public sealed record Figures(double Download, double Unzip, double Verify)
    {
        /// <summary>
        /// The steps run one after another, so their sum is the time of the whole update.
        /// </summary>
        public double Total => Download + Unzip + Verify;
        public override string ToString() => $"{Total:F2} s (curl {Download:F2}, unzip {Unzip:F2}, md5sum {Verify:F2})";
    }

    public Figures Run()
    {
        // Starting empty makes each run download and unpack everything again.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var archives = Path.Combine(folder, "archives");
        var unpacked = Path.Combine(folder, "unpacked");
        Directory.CreateDirectory(archives);
        Directory.CreateDirectory(unpacked);
        var cores = Environment.ProcessorCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var downloads = Path.Combine(folder, "downloads.txt");
        // Each line holds two words, the target file and the address, which xargs passes on behind
        // curl's -o. It splits at blanks, so neither may contain one. The manifest's address is a
        // format string that takes the folder name.
        File.WriteAllLines(downloads, manifest.AllNormalAssets.Select(a =>
            Path.Combine(archives, a.AssetName + ".zip") + " " + string.Format(System.Globalization.CultureInfo.InvariantCulture, a.DownloadUrl!, a.FolderName)));
        var unzips = Path.Combine(folder, "unzips.txt");
        File.WriteAllLines(unzips, manifest.AllNormalAssets.Select(a => Path.Combine(archives, a.AssetName + ".zip") + " " + Path.Combine(unpacked, a.AssetName!)));
        var lists = WriteChecksumLists(unpacked, Environment.ProcessorCount);

        var download = Time("xargs", "-a", downloads, "-P", manifest.AllNormalAssets.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), "-n", "2",
            "curl", "-sS", "--fail", "-o");
        // sh receives the line's two words as $0, the archive, and $1, the target folder; $PW
        // comes from the environment that Time sets.
        var unzip = Time("xargs", "-a", unzips, "-P", cores, "-n", "2", "sh", "-c", "unzip -q -o -P \"$PW\" \"$0\" -d \"$1\"");
        var verify = Time("xargs", "-a", lists, "-P", cores, "-n", "1", "md5sum", "-c", "--quiet");
        return new Figures(download, unzip, verify);
    }

    private string WriteChecksumLists(string unpacked, int count)
    {
        // Two spaces between digest and path are the format md5sum -c reads.
        var entries = manifest.AllNormalAssets.SelectMany(a => a.MD5Codes.Select(c => $"{c.md5Code}  {Path.Combine(unpacked, a.AssetName!, c.fileName!)}")).ToList();
        var names = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var name = Path.Combine(folder, $"md5-{i:D2}.txt");
            // Deals the entries out in turn so the lists are about equally long: with 4 lists, the
            // first gets entries 0, 4, 8. A byte order mark would spoil the first digest, hence
            // the explicit encoding.
            File.WriteAllLines(name, entries.Where((_, n) => n % count == i), new UTF8Encoding(false));
            names.Add(name);
        }
        var lists = Path.Combine(folder, "md5-lists.txt");
        File.WriteAllLines(lists, names);
        return lists;
    }

    /// <summary>
    /// Returns the wall time of one tool, process start included.
    /// </summary>
    private double Time(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["PW"] = password;
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Reading to the end before waiting keeps the child from blocking on a full error pipe.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var seconds = watch.Elapsed.TotalSeconds;
        // xargs exits with a non-zero code if one of its commands fails, so a single bad archive
        // or checksum stops the run here.
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {arguments[^1]} failed ({process.ExitCode}): {errors}");
        return seconds;
    }
}
