using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Timing;
using Tests.Shared;

namespace Stormkins.Bench.HotUpdate;

/// <summary>
/// The package download as the resource update runs it (download manager, HEAD then GET, the body written
/// to the cache file as it arrives, the file handed over) against curl writing the same URL to disk, both
/// from one loopback server.
/// </summary>
internal static class DownloadBench
{
    public static void Run(string file)
    {
        Measure.Warm(file);
        var length = new FileInfo(file).Length;
        var app = StartServer(file);
        var url = LoopbackApp.BaseUrl(app) + "/package.zip";
        var work = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, "download");
        Directory.CreateDirectory(work);
        try
        {
            var curlOut = Path.Combine(work, "curl.bin");
            var curlSeconds = Measure.Best(() => Measure.Tool("curl", "-s", "-f", "-o", curlOut, url), () => File.Delete(curlOut));
            File.Delete(curlOut);

            var world = new EngineStart { Clock = new SystemClock() }.Run();
            foreach (var fps in new[] { 60, 0 })
            {
                var cache = Path.Combine(work, "package.tmp");
                // The handed-over archive of the run before is removed outside the timing, as curl's file is.
                var oursSeconds = Measure.Best(() => DownloadOnce(world, url, cache, length, fps), () => File.Delete(Path.ChangeExtension(cache, ".zip")));
                Measure.Report($"Download of a {length >> 20} MiB package from a loopback server ({(fps == 0 ? "frames unpaced" : $"{fps} frames per second")})",
                    length, "HotUpdateDownload_ForApp", oursSeconds, "curl -o file", curlSeconds, 0.80);
            }
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            Directory.Delete(work, true);
        }
    }

    private static void DownloadOnce(World world, string url, string cachePath, long length, int fps)
    {
        string? received = null;
        string? error = null;
        var task = new HotUpdateDownload_ForApp(url, cachePath, archive => received = archive, e => error = e);
        Download.Instance.StartNewDownload(task);
        var frame = TimeSpan.FromSeconds(fps == 0 ? 0 : 1.0 / fps);
        var pace = Stopwatch.StartNew();
        long frames = 0;
        while (received is null && error is null)
        {
            world.Step();
            frames++;
            var wait = frame * frames - pace.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        if (error is not null || new FileInfo(received!).Length != length) throw new InvalidOperationException("download failed: " + error);
    }

    private static WebApplication StartServer(string file)
    {
        var app = LoopbackApp.Create();
        app.MapMethods("/package.zip", ["GET", "HEAD"], () => Results.File(file, "application/zip", enableRangeProcessing: true));
        app.StartAsync().GetAwaiter().GetResult();
        return app;
    }
}
