/*
 * Timing, tool launching and reporting shared by the benches of this program. A bench warms its
 * input, passes each contender to Best as an action, and hands both times to Report, which prints
 * speeds and compares their ratio with a target. External tools run as child processes inside the
 * timed action, so their start-up counts towards their time.
 */
using System.Diagnostics;

namespace Stormkins.Bench.HotUpdate;

internal static class Measure
{
    public const int Runs = 3;

    /// <summary>Best wall time of a few runs, in seconds.</summary>
    public static double Best(Action run, Action? before = null)
    {
        var best = double.MaxValue;
        for (var i = 0; i < Runs; i++)
        {
            // Runs ahead of the stopwatch, so clean-up between runs is never part of a time.
            before?.Invoke();
            var watch = Stopwatch.StartNew();
            run();
            best = Math.Min(best, watch.Elapsed.TotalSeconds);
        }
        return best;
    }

    /// <summary>Runs a tool to completion, its output thrown away; fails loudly when it fails.</summary>
    public static void Tool(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the tool runs; a full, unread pipe would block the tool and
        // WaitForExit would not return.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} exited {process.ExitCode}: {error.Result}{output.Result}");
    }

    public static string ToolOutput(string file, params string[] arguments)
    {
        // With only standard output redirected, one blocking read to its end is enough.
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    /// <summary>Reads a file once so every contender starts from the page cache.</summary>
    public static void Warm(string file)
    {
        using var s = File.OpenRead(file);
        var buffer = new byte[1 << 20];
        while (s.Read(buffer) > 0) { }
    }

    public static void Report(string what, long bytes, string ours, double oursSeconds, string reference, double referenceSeconds, double target)
    {
        double Rate(double s) => bytes / s / 1e6;
        // Both sides handle the same bytes, so the speed ratio is the inverse time ratio: 2 s for
        // the reference and 2.5 s for ours give 0.80.
        var ratio = referenceSeconds / oursSeconds;
        Console.WriteLine(what);
        Console.WriteLine($"  {ours,-34} {oursSeconds,8:F3} s  {Rate(oursSeconds),8:F0} MB/s");
        Console.WriteLine($"  {reference,-34} {referenceSeconds,8:F3} s  {Rate(referenceSeconds),8:F0} MB/s");
        Console.WriteLine($"  ratio {ratio * 100:F0} % of {reference} (target >= {target * 100:F0} %): {(ratio >= target ? "met" : "NOT met")}");
    }
}
