using System.Diagnostics;
using System.Globalization;
using Bridge;
using Stormkins.Bench.Update;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;

// A headless update of 200 MB in 20 packages and 2,000 files from the loopback dev server, beside the
// best shell pipeline on the same content in the same run (parallel curl, then unzip -P one per core,
// then md5sum -c one per core), and the player's peak memory beside 2.5 x the largest package + 150 MB.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var options = BenchOptions.Parse(args);
var root = options.Dir ?? Path.Combine(Path.GetTempPath(), "update-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(root);
try
{
    var settings = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName));
    var password = settings.ArchivePassword;

    Console.WriteLine($"making {options.Packages} packages x {options.FilesPerPackage} files x {options.FileBytes:N0} bytes in {root}");
    var source = Path.Combine(root, "source", "bench");
    BenchContent.MakeSource(source, options.Packages, options.FilesPerPackage, options.FileBytes);
    var content = Path.Combine(root, "content");
    var manifest = ContentPacker.Pack(new PackOptions
    {
        SourceDir = source,
        OutDir = content,
        BaseUrl = "http://127.0.0.1:1",
        Password = password,
        Name = "bench",
        Log = _ => { },
    });
    Directory.Delete(Path.Combine(root, "source"), recursive: true);
    File.WriteAllText(Path.Combine(content, ContentStore.RulesFileName), ServeRules.Single("bench", "quorlane_stormkins").ToJson());

    await using var server = await DevServer.StartAsync(new DevServerOptions { ContentRoot = content, Port = 0, Log = _ => { } });
    var packed = server.Store.Version("bench")!;
    var served = HotUpdateConfig.FromJson(packed.ManifestFor(server.BaseUrl))!;
    var archiveBytes = served.AllNormalAssets.Sum(a => a.AssetSize);
    var largest = served.AllNormalAssets.Max(a => a.AssetSize);
    Console.WriteLine($"packed: {served.AllNormalAssets.Count} archives, {archiveBytes / 1e6:F1} MB, largest {largest / 1e6:F1} MB, " +
                      $"{served.AllNormalAssets.Sum(a => a.MD5Codes.Count)} files; server {server.BaseUrl}");
    Console.WriteLine();

    var shell = new ShellPipeline(Path.Combine(root, "shell"), served, password);
    var player = new PlayerUpdate(Path.Combine(root, "player"), server.BaseUrl, served);
    var shellRuns = new List<ShellPipeline.Figures>();
    var playerRuns = new List<PlayerUpdate.Figures>();
    // Alternate the contenders so neither always runs on a warmer machine.
    for (var run = 0; run < options.Runs; run++)
    {
        shellRuns.Add(shell.Run());
        playerRuns.Add(player.Run());
        Console.WriteLine($"run {run + 1}: shell {shellRuns[^1]} | player {playerRuns[^1]}");
    }
    Console.WriteLine();

    var bestShell = shellRuns.MinBy(r => r.Total)!;
    var bestPlayer = playerRuns.MinBy(r => r.Update)!;
    var memoryLimit = 2.5 * largest + 150e6;
    var peak = playerRuns.Max(r => r.PeakBytes);
    Console.WriteLine($"shell pipeline (best):  {bestShell.Total,7:F2} s  (curl {bestShell.Download:F2} s, unzip -P {bestShell.Unzip:F2} s, md5sum -c {bestShell.Verify:F2} s)");
    Console.WriteLine($"player update (best):   {bestPlayer.Update,7:F2} s  (manifest received to pack list written; whole process {bestPlayer.Process:F2} s)");
    Console.WriteLine($"  update vs shell pipeline: {bestPlayer.Update / bestShell.Total * 100:F0} % of its time (target <= 100 %): {(bestPlayer.Update <= bestShell.Total ? "met" : "NOT met")}");
    Console.WriteLine($"player peak memory:     {peak / 1e6,7:F0} MB  (limit 2.5 x {largest / 1e6:F1} MB + 150 MB = {memoryLimit / 1e6:F0} MB): {(peak <= memoryLimit ? "met" : "NOT met")}");
    return bestPlayer.Update <= bestShell.Total && peak <= memoryLimit ? 0 : 1;
}
finally
{
    if (!options.Keep) Directory.Delete(root, recursive: true);
}
