using System.Diagnostics;
using System.Globalization;

namespace Stormkins.Bench.Update;

/// <summary>
/// The player's own update: a headless run against the dev server, ended when the game's root object
/// exists, from an empty data folder (first start) or from the one the last run left (second start); it
/// starts at the entry scene, as the splash animation has a fixed length of its own.
/// Lines are timed as they arrive; peak memory comes from /usr/bin/time; with frame times, the frames
/// that began between the manifest's arrival and the pack list's writing are the update's frames.
/// </summary>
/// <param name="settingsFile">JSON overrides of the build settings, or null.</param>
internal sealed class PlayerUpdate(string folder, string hotPatchUrl, HotUpdateConfig manifest, string? settingsFile = null)
{
    private const string GameStart = "<b>[GameEntry]</b> : game start!";
    private const string InstalledChecked = "<b>[ManifestSignature]</b> : the installed content matches its signed manifest";
    private const string ManifestReceived = "<b>[AppResHotUpdate]</b> : 服务端的热更新配置表:";
    private const string PackListWritten = "<b>[ResourceHotUpdate]</b> : write all context info to local.";

    /// <param name="FromStart">From the boot's "game start!" (before the update's first stage) to the pack list's writing.</param>
    /// <param name="Check">From "game start!" to the end of the check of the installed files at start (a build with the manifest key), else 0.</param>
    /// <param name="Cpu">The process's CPU time, user and system, in seconds.</param>
    public sealed record Figures(double Update, double Process, long PeakBytes, int Frames, double FrameMax, double FrameP99, double FromStart,
        double Check, double Cpu)
    {
        public override string ToString() =>
            $"{Update:F3} s update, {Process:F2} s process, cpu {Cpu:F2} s, peak {PeakBytes / 1e6:F0} MB" +
            (Frames > 0 ? $", {Frames} update frames max {FrameMax:F1} ms p99 {FrameP99:F1} ms" : "");
    }

    /// <summary>The folder of the player build to run: this bench's own by default.</summary>
    public string PlayerFolder { get; init; } = AppContext.BaseDirectory;

    /// <summary>A folder where each run leaves its output lines, each after its milliseconds from the process start; null keeps none.</summary>
    public string? TraceFolder { get; init; }

    /// <summary>The name of this player's trace files.</summary>
    public string TraceName { get; init; } = "player";

    private int _runs;

    /// <param name="fps">The player's pacing: 60 as in a window, 0 as fast as it goes.</param>
    /// <param name="fresh">An empty data folder (a first start) instead of the one the last run left.</param>
    public Figures Run(int fps, bool fresh)
    {
        var data = Path.Combine(folder, "data");
        if (fresh && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(data);
        var config = Path.Combine(folder, "config.json");
        File.WriteAllText(config, """{ "ActiveHotUpdate": true, "ResourceLoadType": 1 }""");
        var timeFile = Path.Combine(folder, "time.txt");
        var framesFile = Path.Combine(folder, "frames.txt");
        File.Delete(framesFile);

        var start = new ProcessStartInfo("/usr/bin/time")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = PlayerFolder,
        };
        foreach (var a in new[]
                 {
                     "-o", timeFile, "-f", "%M %U %S", "dotnet", Path.Combine(PlayerFolder, "Stormkins.Player.dll"),
                     "--headless", "--scene", "Load", "--fps", fps.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--hot-patch", hotPatchUrl,
                     "--config", config, "--exit-when-game-created", "--timeout", "900", "--frame-times", framesFile,
                 })
            start.ArgumentList.Add(a);
        if (settingsFile is not null) foreach (var a in new[] { "--settings", settingsFile }) start.ArgumentList.Add(a);

        var watch = Stopwatch.StartNew();
        double received = -1, written = -1, started = -1, checkedAt = -1;
        long receivedAt = 0, writtenAt = 0;
        var lines = 0;
        var trace = TraceFolder is null ? null : new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            Interlocked.Increment(ref lines);
            trace?.Enqueue($"{watch.Elapsed.TotalMilliseconds,9:F1} {e.Data}");
            if (started < 0 && e.Data == GameStart) started = watch.Elapsed.TotalSeconds;
            if (checkedAt < 0 && e.Data.StartsWith(InstalledChecked, StringComparison.Ordinal)) checkedAt = watch.Elapsed.TotalSeconds;
            if (received < 0 && e.Data.StartsWith(ManifestReceived, StringComparison.Ordinal))
            {
                received = watch.Elapsed.TotalSeconds;
                receivedAt = UnixMicros();
            }
            if (written < 0 && e.Data == PackListWritten)
            {
                written = watch.Elapsed.TotalSeconds;
                writtenAt = UnixMicros();
            }
        };
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var total = watch.Elapsed.TotalSeconds;
        if (trace is not null)
        {
            Directory.CreateDirectory(TraceFolder!);
            File.WriteAllLines(Path.Combine(TraceFolder!, $"{TraceName}-{++_runs}-fps{fps}{(fresh ? "-first" : "-second")}.txt"), trace);
        }
        if (process.ExitCode != 0 || received < 0 || written < 0)
            throw new InvalidOperationException($"the player's update did not complete (exit {process.ExitCode}, {lines} lines): {errors.Result}");
        Check(data);
        var measured = File.ReadAllLines(timeFile).Last(l => l.Trim().Length > 0).Trim().Split(' ');
        var peakKb = long.Parse(measured[0], CultureInfo.InvariantCulture);
        var cpu = double.Parse(measured[1], CultureInfo.InvariantCulture) + double.Parse(measured[2], CultureInfo.InvariantCulture);
        var frames = UpdateFrames(framesFile, receivedAt, writtenAt);
        return new Figures(written - received, total, peakKb * 1024, frames.Length,
            frames.Length == 0 ? 0 : frames[^1], frames.Length == 0 ? 0 : frames[(int)Math.Min(frames.Length - 1, Math.Ceiling(frames.Length * 0.99) - 1)],
            written - started, checkedAt < 0 ? 0 : checkedAt - started, cpu);
    }

    private static long UnixMicros() => (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;

    /// <summary>Work times of the frames that began while the update ran, sorted.</summary>
    private static double[] UpdateFrames(string file, long from, long to)
    {
        if (!File.Exists(file)) return [];
        var times = new List<double>();
        foreach (var line in File.ReadLines(file))
        {
            var parts = line.Split(' ');
            var start = long.Parse(parts[0], CultureInfo.InvariantCulture);
            if (start >= from && start <= to) times.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        times.Sort();
        return times.ToArray();
    }

    /// <summary>The run must have left every file in place; a quick size check, the player itself verified the digests.</summary>
    private void Check(string data)
    {
        foreach (var asset in manifest.AllNormalAssets)
            foreach (var code in asset.MD5Codes)
                if (!File.Exists(Path.Combine(data, asset.AssetName!, code.fileName!)))
                    throw new InvalidOperationException($"{asset.AssetName}/{code.fileName} is missing after the player's update");
        if (!File.Exists(Path.Combine(data, "AllPackData.txt"))) throw new InvalidOperationException("no pack list after the player's update");
    }
}
