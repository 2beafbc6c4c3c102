using System.Diagnostics;
using System.Globalization;

namespace Stormkins.Bench.Update;

/// <summary>
/// The player's own update: a headless run at --fps 0 from an empty data folder against the dev server,
/// ended when the game's root object exists. Lines are timed as they arrive; peak memory comes from
/// /usr/bin/time.
/// </summary>
internal sealed class PlayerUpdate(string folder, string hotPatchUrl, HotUpdateConfig manifest)
{
    private const string ManifestReceived = "<b>[AppResHotUpdate]</b> : 服务端的热更新配置表:";
    private const string PackListWritten = "<b>[ResourceHotUpdate]</b> : write all context info to local.";

    public sealed record Figures(double Update, double Process, long PeakBytes)
    {
        public override string ToString() => $"{Update:F2} s update, {Process:F2} s process, peak {PeakBytes / 1e6:F0} MB";
    }

    public Figures Run()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var config = Path.Combine(folder, "config.json");
        File.WriteAllText(config, """{ "ActiveHotUpdate": true, "ResourceLoadType": 1 }""");
        var timeFile = Path.Combine(folder, "time.txt");

        var start = new ProcessStartInfo("/usr/bin/time")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[]
                 {
                     "-o", timeFile, "-f", "%M", "dotnet", Path.Combine(AppContext.BaseDirectory, "Stormkins.Player.dll"),
                     "--headless", "--fps", "0", "--data-dir", data, "--hot-patch", hotPatchUrl, "--config", config,
                     "--exit-when-game-created", "--timeout", "600",
                 })
            start.ArgumentList.Add(a);

        var watch = Stopwatch.StartNew();
        double received = -1, written = -1;
        var lines = 0;
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            Interlocked.Increment(ref lines);
            if (received < 0 && e.Data.StartsWith(ManifestReceived, StringComparison.Ordinal)) received = watch.Elapsed.TotalSeconds;
            if (written < 0 && e.Data == PackListWritten) written = watch.Elapsed.TotalSeconds;
        };
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var total = watch.Elapsed.TotalSeconds;
        if (process.ExitCode != 0 || received < 0 || written < 0)
            throw new InvalidOperationException($"the player's update did not complete (exit {process.ExitCode}, {lines} lines): {errors.Result}");
        Check(data);
        var peakKb = long.Parse(File.ReadAllLines(timeFile).Last(l => l.Trim().Length > 0).Trim(), CultureInfo.InvariantCulture);
        return new Figures(written - received, total, peakKb * 1024);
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
