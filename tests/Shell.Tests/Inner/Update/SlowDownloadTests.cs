/*
 * Drives an update of two packages against a throttled dev server and checks what the player sees
 * and what survives a quit. Each test starts ResourceHotUpdate, then steps the shell frame by
 * frame until the state it needs is reached. One test counts simulated frames up to the first
 * speed line; the other quits partway, then runs the update again and expects a ranged request for
 * the remaining bytes. Both rely on the harness, built per test and disposed after it, and on
 * package "big" being large enough to be caught in the middle.
 */
using System.Text.RegularExpressions;
using Shell.Tests.Support;

namespace Shell.Tests.Update;

/// <summary>Downloads from a dev server that sends archives slowly: the progress lines and a quit in the middle.</summary>
public sealed partial class SlowDownloadTests : IDisposable
{
    private readonly UpdateHarness _h = new(packageBytesPerSecond: 200_000);

    public SlowDownloadTests() =>
        _h.Pack("v1", new()
        {
            ["big"] = new() { ["big.txt"] = Convert.ToBase64String(Random(200_000)) },
            ["small"] = new() { ["s.txt"] = "small" },
        });

    public void Dispose() => _h.Dispose();

    private static byte[] Random(int length)
    {
        // The fixed seed makes every call with the same length give the same bytes, so the last
        // check of the quit test can rebuild the expected content instead of storing it.
        var bytes = new byte[length];
        new Random(5).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The " -&gt; " part carries the status, so this matches a line about a request that has
    /// ended.
    /// </summary>
    private static bool BigGetEnded(string line) =>
        line.StartsWith("[devserver] GET /packages/v1/big.zip", StringComparison.Ordinal) && line.Contains(" -> ", StringComparison.Ordinal);

    /// <summary>
    /// Group 1 captures the total size, which the test compares with the manifest.
    /// </summary>
    [GeneratedRegex(@"^下载更新资源，下载速度：\d+\.\dM/s，剩余\d+\.\dM/(\d+\.\d)M$")]
    private static partial Regex SupLine();

    [Fact]
    public void The_speed_line_is_first_written_after_more_than_half_a_second_of_frames()
    {
        // Frames of an eighth of a second add up exactly: the line is due after the fifth frame, not the fourth.
        void Frame()
        {
            _h.Shell.Clock.Advance(0.125);
            _h.Shell.World.Step();
        }
        TaskRunner.Run(ResourceHotUpdate.Start());
        // The shell's clock moves only by Frame, but the server needs real time, so the wait is
        // bounded by a real stopwatch.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (_h.Screen.MainInfo != "下载更新资源" && watch.Elapsed < TimeSpan.FromSeconds(10)) Frame();
        var progress = new List<float> { _h.Screen.Progress };
        // The frame that ended the loop and these three add up to 0.5 s, which is not yet more
        // than half a second; the next one makes 0.625 s.
        for (var frame = 0; frame < 3; frame++)
        {
            Frame();
            progress.Add(_h.Screen.Progress);
        }
        Assert.Equal("", _h.Screen.SupInfo);
        Frame();

        var line = SupLine().Match(_h.Screen.SupInfo);
        Assert.True(line.Success, _h.Screen.SupInfo);
        var total = _h.Manifest("v1").AllNormalAssets.Sum(a => a.AssetSize) / 1024f / 1024f;
        Assert.Equal(total.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), line.Groups[1].Value);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(0f, progress[0]);

        _h.UntilOverOrAsked();
        Assert.True(ResourceHotUpdate.IsUpdateOver);
    }

    [Fact]
    public void A_quit_during_a_download_keeps_what_arrived_and_the_next_start_asks_for_the_rest()
    {
        TaskRunner.Run(ResourceHotUpdate.Start());
        _h.Shell.StepUntil(() => Download.Instance.GetAllDataDownloadLength() > 20_000);

        _h.Shell.World.NotifyQuit();

        var cache = Path.Combine(_h.PersistentDir, "Temp", "big.tmp");
        var kept = new FileInfo(cache).Length;
        // The upper bound of one byte less than the full size proves that the quit really cut the
        // download short.
        Assert.InRange(kept, 20_000, _h.Manifest("v1").GetAssetHotUpdateData("big")!.AssetSize - 1);
        Assert.False(_h.Recorded("v1"));
        // The stopped request's own line comes once the server notices the client has gone.
        Assert.NotNull(_h.TakeRequestLine(BigGetEnded));

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        // The stopped request's line was already taken above, so this one belongs to the resumed
        // request.
        var ranged = _h.TakeRequestLine(BigGetEnded);
        Assert.Contains($"GET /packages/v1/big.zip Range: bytes={kept}- -> 206", ranged);
        Assert.Contains($"<b>[HotUpdateDownload]</b> : file cache length - {kept}", _h.Shell.Log.Texts);
        Assert.False(File.Exists(cache));
        Assert.Equal(Convert.ToBase64String(Random(200_000)), File.ReadAllText(_h.PackageFile("big", "big.txt")));
    }
}
