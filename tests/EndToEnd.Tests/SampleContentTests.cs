/*
 * Checks the sample content in stages: the shipped copies against a new unpacking of packed v1,
 * then the manifests of v1 and v2 against each other, then real player runs that update from a dev
 * server. The first two stages read files without starting a player. In the last one, the runs
 * share one data folder and one configuration file under _temp, so what a run installs is the
 * starting point of the next and their order matters. Downloads and AnalyticsEvents turn server
 * log lines into lists that can be compared.
 */
using System.Text.RegularExpressions;
using Bridge;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;

namespace EndToEnd.Tests;

/// <summary>The sample content the player's build packs and ships, and the embedded dev server that serves it.</summary>
public sealed class SampleContentTests : IDisposable
{
    private static readonly string PlayerDir = AppContext.BaseDirectory;
    private static readonly string Packed = Path.Combine(PlayerDir, EmbeddedDevServer.SampleContentFolder);
    private static readonly string Streaming = Path.Combine(PlayerDir, "Assets", "StreamingAssets");
    private readonly TempDir _temp = new();

    public void Dispose()
    {
        _temp.Dispose();
    }

    private static HotUpdateConfig Manifest(string path) => HotUpdateConfig.FromJson(File.ReadAllText(path))!;

    [Fact]
    public void The_shipped_copies_are_the_packed_v1_files_signed_with_the_key_the_player_checks()
    {
        var settings = BuildSettings.Load(Path.Combine(PlayerDir, BuildSettings.FileName));
        var unpacked = _temp["v1"];
        // Unpacks the two shipped packages again into the temporary folder and returns the
        // manifest for them, which the comparisons below take as the expected state.
        var expected = ShippedContent.Write(Path.Combine(Packed, "v1"), ["HotUpdateDlls", "DataAssets"], unpacked, settings.ArchivePassword, _ => { });

        Assert.Equal(expected.ToJson(), Manifest(Path.Combine(Streaming, HotUpdateConfig.FileName)).ToJson());
        // The shipped files are compared byte by byte, with names taken from the new manifest, so
        // a file missing from StreamingAssets makes the read throw.
        foreach (var package in expected.AllNormalAssets)
            foreach (var file in package.MD5Codes)
                Assert.Equal(File.ReadAllBytes(Path.Combine(unpacked, package.AssetName!, file.fileName!)),
                    File.ReadAllBytes(Path.Combine(Streaming, package.AssetName!, file.fileName!)));
        var image = File.ReadAllBytes(Path.Combine(Streaming, "HotUpdateDlls", "HotUpdate.dll.bytes"));
        // The signature lies beside the image under the same name plus ".sig", and is checked with
        // the public key from the player's own settings file.
        Assert.True(CodeSignature.Verify(image, File.ReadAllBytes(Path.Combine(Streaming, "HotUpdateDlls", "HotUpdate.dll.bytes.sig")), settings.DevCodeSigningPublicKey));
    }

    [Fact]
    public void Version_2_changes_the_code_the_levels_the_game_template_and_the_sky()
    {
        var v1 = Manifest(Path.Combine(Packed, "v1", HotUpdateConfig.FileName));
        var v2 = Manifest(Path.Combine(Packed, "v2", HotUpdateConfig.FileName));

        // Names and order must agree first; the lookup by name below relies on v1 knowing each
        // package of v2.
        Assert.Equal(v1.AllNormalAssets.Select(a => a.AssetName), v2.AllNormalAssets.Select(a => a.AssetName));
        var changed = v2.AllNormalAssets.Where(a => a.AssetVer != v1.GetAssetHotUpdateData(a.AssetName!)!.AssetVer).Select(a => a.AssetName);
        Assert.Equal(["Backdrop", "DataAssets", "HotUpdateDlls", "Levels"], changed.Order());
    }

    /// <summary>
    /// config.json must be written before the first call. Extra arguments come last, so a caller
    /// can pass a second --answer after "confirm", as the refused run does with "cancel".
    /// </summary>
    private PlayerRun Run(params string[] more) => PlayerRun.Start(
        ["--headless", "--exit-when-game-created", "--timeout", "60", "--fps", "0", "--answer", "confirm",
         "--data-dir", _temp["data"], "--config", _temp["config.json"], .. more]);

    private static string[] Downloads(PlayerRun run) => Downloads(run.Lines);

    /// <summary>
    /// A line such as "[devserver] GET /packages/v1/Levels.zip -&gt; 200" becomes "v1/Levels";
    /// other requests and other status codes are dropped. Sorting makes the result independent of
    /// download order, and repeats are kept.
    /// </summary>
    private static string[] Downloads(IEnumerable<string> lines) => lines
        .Select(l => Regex.Match(l, @"^\[devserver\] GET /packages/(\w+)/(\w+)\.zip -> 200"))
        .Where(m => m.Success).Select(m => m.Groups[1].Value + "/" + m.Groups[2].Value).Order(StringComparer.Ordinal).ToArray();

    /// <summary>The events the embedded server's analytics receiver logged, batch after batch.</summary>
    private static string[] AnalyticsEvents(PlayerRun run) => run.Lines
        .Where(l => l.StartsWith("[devserver] analytics /track: ", StringComparison.Ordinal))
        .SelectMany(l => l["[devserver] analytics /track: ".Length..].Split(", ")).ToArray();

    [Fact]
    public async Task The_embedded_server_brings_the_data_packages_then_nothing_then_version_2_changes_only()
    {
        File.WriteAllText(_temp["config.json"], """{ "ActiveHotUpdate": true }""");

        var first = Run();
        Assert.True(first.ExitCode == 0, first.ToString());
        // HotUpdateDlls and DataAssets are missing from this list because their v1 files are
        // already shipped in StreamingAssets.
        Assert.Equal(["v1/Backdrop", "v1/Levels"], Downloads(first));
        Assert.Contains(first.Lines, l => l.StartsWith("[Game] running content v1", StringComparison.Ordinal));
        Assert.Equal("Backdrop|DataAssets|HotUpdateDlls|Levels|", File.ReadAllText(Path.Combine(_temp.Path, "data", "AllPackData.txt")));
        Assert.Equal(["gameStart", "beginLoadConfig", "endLoadConfig", "beginUpdataSource", "endUpdataSource"], AnalyticsEvents(first));

        // Same data folder and same served version, so nothing is left to fetch.
        var second = Run();
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Empty(Downloads(second));

        // The server may log from several threads at once, hence a concurrent queue. It fills
        // across both runs below.
        var served = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using var server = await EmbeddedDevServer.StartAsync(Packed, "v2", log: served.Enqueue);
        // Another service's code is trusted with the dev-only key only when the settings say so: without,
        // the verification refuses the downloaded code image and asks (here: quit).
        var refused = Run("--hot-patch", server.BaseUrl, "--answer", "cancel");
        Assert.True(refused.ExitCode == 2, refused.ToString());
        Assert.Contains(refused.Lines, l => l.Contains("code image HotUpdate.dll refused: ", StringComparison.Ordinal));
        Assert.DoesNotContain(refused.Lines, l => l.StartsWith("[Game] running", StringComparison.Ordinal));
        File.WriteAllText(_temp["dev-settings.json"], """{ "TrustDevCodeSigningKey": true }""");
        var third = Run("--hot-patch", server.BaseUrl, "--settings", _temp["dev-settings.json"]);
        Assert.True(third.ExitCode == 0, third.ToString());
        // Each package appears twice, once for the refused run and once for the trusting one: the
        // refused run's downloads did not count as installed.
        Assert.Equal(["v2/Backdrop", "v2/Backdrop", "v2/DataAssets", "v2/DataAssets", "v2/HotUpdateDlls", "v2/HotUpdateDlls", "v2/Levels", "v2/Levels"],
            Downloads(served).Order());
        Assert.Contains(third.Lines, l => l.StartsWith("[Game] running content v2", StringComparison.Ordinal));
        Assert.DoesNotContain(third.Lines, l => l.Contains("HotUpdate.dll", StringComparison.Ordinal) && l.StartsWith("[error]", StringComparison.Ordinal));
        // The version is the second segment from the end of the address: one ending in
        // "/v2/Levels.zip" gives "v2".
        Assert.Equal("v2", Manifest(Path.Combine(_temp.Path, "data", HotUpdateConfig.FileName)).AllNormalAssets[0].DownloadUrl!.Split('/')[^2]);
    }
}
