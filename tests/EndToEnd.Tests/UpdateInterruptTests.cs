using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Stormkins.Content.Serving;
using Stormkins.Content.Serving.Faults;

namespace EndToEnd.Tests;

/// <summary>
/// The player's update cut short in the middle of a download, by SIGTERM (quit notifications run and stop
/// the downloads) or SIGKILL (nothing runs), then started again: either way the cache file kept what had
/// arrived, and the next start asks only for the rest.
/// The dev server runs in the test and holds one archive back half-way, so the cut lands mid-download.
/// </summary>
public sealed class UpdateInterruptTests : IAsyncLifetime
{
    private const int HeldBack = 30_000;
    private static readonly string Packed = Path.Combine(AppContext.BaseDirectory, EmbeddedDevServer.SampleContentFolder);
    private readonly TempDir _temp = new();
    private readonly ConcurrentQueue<string> _served = new();
    private DevServer _server = null!;

    private string DataDir => _temp["data"];
    private string Cache => Path.Combine(DataDir, "Temp", "Backdrop.tmp");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(_temp["config.json"], """{ "ActiveHotUpdate": true }""");
        _server = await DevServer.StartAsync(new DevServerOptions
        {
            ContentRoot = Packed,
            ForcedVersion = "v1",
            // The first GET of the backdrop stops after 30,000 bytes and stays quiet; later ones are whole.
            Faults = [new FaultRule { Kind = FaultKind.Stall, Package = "Backdrop", Method = "GET", Bytes = HeldBack, Seconds = 120, Times = 1 }],
            Log = _served.Enqueue,
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _temp.Dispose();
    }

    // "--answer confirm": a small package whose body has wholly arrived when the signal lands is kept at full
    // length; the next start's range request past its end is refused and the shell asks whether to retry.
    private ProcessStartInfo Player() => PlayerRun.StartInfo(
        ["--headless", "--exit-when-game-created", "--timeout", "60", "--fps", "0", "--answer", "confirm",
         "--data-dir", DataDir, "--config", _temp["config.json"], "--hot-patch", _server.BaseUrl]);

    private long CacheLength() => File.Exists(Cache) ? new FileInfo(Cache).Length : 0;

    /// <summary>Starts the player, waits until the first part of the held-back archive is in its cache file, then ends it with the signal.</summary>
    private (int ExitCode, string Output) CutMidDownload(int signal)
    {
        using var process = Process.Start(Player())!;
        var output = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        _ = process.StandardError.ReadToEndAsync();
        var held = SpinWait.SpinUntil(() => CacheLength() >= HeldBack || process.HasExited, TimeSpan.FromSeconds(60));
        Assert.True(held && !process.HasExited, "the player never reached the held-back download: " + string.Join("\n", output));
        Assert.Equal(0, Kill(process.Id, signal));
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the player did not end after the signal");
        process.WaitForExit();
        return (process.ExitCode, string.Join("\n", output));
    }

    private string? BackdropGet() => _served.Reverse().FirstOrDefault(l => l.StartsWith("[devserver] GET /packages/v1/Backdrop.zip", StringComparison.Ordinal));

    [Theory]
    [InlineData(SigTerm, 0)]
    [InlineData(SigKill, 128 + SigKill)]
    public void After_a_signal_mid_download_the_next_start_asks_for_the_rest_with_a_range(int signal, int expectedExit)
    {
        var (exit, output) = CutMidDownload(signal);

        Assert.True(exit == expectedExit, output);
        // Nothing needs to run at the signal: the cache holds what reached it while the bytes arrived.
        var kept = CacheLength();
        Assert.Equal(HeldBack, kept);
        if (signal == SigTerm)
            Assert.Contains($"<b>[HotUpdateDownload]</b> : record data download, download length this time : {kept}, totol file cache length :{kept}", output);
        Assert.False(ServedManifestStored(), "the new manifest is not recorded before the files are verified");

        var second = PlayerRun.Start(Player().ArgumentList.Skip(1));

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains($"<b>[HotUpdateDownload]</b> : file cache length - {kept}", second.Lines);
        SpinWait.SpinUntil(() => BackdropGet()?.Contains(" -> ", StringComparison.Ordinal) == true, TimeSpan.FromSeconds(5));
        Assert.Matches($@"GET /packages/v1/Backdrop\.zip Range: bytes={kept}- -> 206", BackdropGet());
        Assert.True(_server.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(kept, _server.Stats.SkippedBytes);
        Assert.Contains(second.Lines, l => l.StartsWith("[Game] running content v1", StringComparison.Ordinal));
        UpdateCompleted();
    }

    /// <summary>Whether the stored manifest is the served one (before that, it lists the packages still to arrive with no version).</summary>
    private bool ServedManifestStored()
    {
        var path = Path.Combine(DataDir, "HotUpdateConfig.json");
        return File.Exists(path) && File.ReadAllText(path) == HotUpdateConfig.FromJson(_server.Store.Version("v1")!.ManifestFor(_server.BaseUrl))!.ToJson();
    }

    /// <summary>The data folder as a finished update leaves it: the served manifest stored compact, the pack list, every file verified, no cache left.</summary>
    private void UpdateCompleted()
    {
        var served = HotUpdateConfig.FromJson(_server.Store.Version("v1")!.ManifestFor(_server.BaseUrl))!;
        var stored = File.ReadAllText(Path.Combine(DataDir, "HotUpdateConfig.json"));
        Assert.Equal(served.ToJson(), stored);
        Assert.DoesNotMatch(new Regex(@"[\r\n\t]|"": "), stored);
        Assert.Equal(string.Concat(served.AllNormalAssets.Select(a => a.AssetName + "|")), File.ReadAllText(Path.Combine(DataDir, "AllPackData.txt")));
        foreach (var package in served.AllNormalAssets.Where(a => Directory.Exists(Path.Combine(DataDir, a.AssetName!))))
            foreach (var file in package.MD5Codes)
                Assert.Equal(file.md5Code, ExtensionForMD5.GetMD5HashFromFile(Path.Combine(DataDir, package.AssetName!, file.fileName!)));
        Assert.True(Directory.Exists(Path.Combine(DataDir, "Backdrop")) && Directory.Exists(Path.Combine(DataDir, "Levels")));
        Assert.Empty(Directory.GetFiles(Path.Combine(DataDir, "Temp")));
    }

    private const int SigKill = 9;
    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
