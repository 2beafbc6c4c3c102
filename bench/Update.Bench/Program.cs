using System.Globalization;
using Bridge;
using Stormkins.Bench.Update;

// The update as players meet it, beside the best shell pipeline on the same content and server in the same
// run (parallel curl, then unzip -P one per core, then md5sum -c one per core). Cases:
//   main  200 MB in 20 packages and 2,000 files: first and second start paced at 60 fps, first start at --fps 0
//   files 50,000 files in 50 packages, all current: a second start at --fps 0 beside md5sum -c, the
//         longest frame of a first start at 60 fps, and a second start of a build with the manifest key
//         (installed files checked against the signed manifest before the network) beside one without
//   large one package of 1 GB at 60 fps: its time, and the work time of the frames during its update
//   many  200 packages: the player's peak memory beside 2.5 x the largest package + 150 MB, and the longest
//         frame of a first start at 60 fps
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var options = BenchOptions.Parse(args);
var root = options.Dir ?? Path.Combine(Path.GetTempPath(), "update-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(root);
var password = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName)).ArchivePassword;
var rows = new List<string>();
var allMet = true;

void Row(string what, string player, string pipeline, string ratio, bool met, string goal)
{
    allMet &= met;
    rows.Add($"{what,-44} {player,-26} {pipeline,-22} {ratio,-8} {goal,-22} {(met ? "met" : "NOT met")}");
}

static string Seconds(double s) => $"{s:F3} s";

// A row of the player's time against the pipeline's, met at no more than `most` times it.
void Ratio(string what, double player, double pipeline, double most, string against = "pipeline") =>
    Row(what, Seconds(player), Seconds(pipeline) + (against == "pipeline" ? "" : " " + against), $"{player / pipeline:F2}x",
        player <= most * pipeline, $"<= {most}x {against}");

// A figure printed beside the goals, with no goal of its own.
void InfoRow(string what, string player, string pipeline, string ratio) => rows.Add($"{what,-44} {player,-26} {pipeline,-22} {ratio,-8}");

// Every frame of an update fits a 60 fps frame.
void FrameRow(string what, IReadOnlyList<PlayerUpdate.Figures> runs)
{
    var max = runs.Max(r => r.FrameMax);
    Row(what, $"max {max:F1} ms, p99 {runs.Max(r => r.FrameP99):F1} ms", "", "", max <= 16.7, "max <= 16.7 ms");
}

async Task<(BenchContent Content, ShellPipeline Shell, PlayerUpdate Player)> Setup(string name, int packages, int files, int fileBytes)
{
    Console.WriteLine($"{name}: {packages} packages x {files:N0} files x {fileBytes:N0} bytes");
    var content = await BenchContent.MakeAsync(Path.Combine(root, name), password, packages, files, fileBytes);
    return (content, new ShellPipeline(Path.Combine(root, name, "shell"), content.Served, password),
        new PlayerUpdate(Path.Combine(root, name, "player"), content.BaseUrl, content.Served) { TraceFolder = options.Trace, TraceName = name });
}

try
{
    if (options.Cases.Contains("main"))
    {
        var (content, shell, player) = await Setup("main", 20, 100, 100_000);
        await using var served = content;
        var shellRuns = new List<ShellPipeline.Figures>();
        var first60 = new List<PlayerUpdate.Figures>();
        var second60 = new List<PlayerUpdate.Figures>();
        var first0 = new List<PlayerUpdate.Figures>();
        // Another build (main's, say) on the same content in the same run, so a change is measured beside what it changes.
        var other = options.Against is null ? null
            : new PlayerUpdate(Path.Combine(root, "main", "against"), content.BaseUrl, content.Served)
                { PlayerFolder = options.Against, TraceFolder = options.Trace, TraceName = "against" };
        var otherFirst0 = new List<PlayerUpdate.Figures>();
        // Alternate the contenders so neither always runs on a warmer machine.
        for (var run = 0; run < options.Runs; run++)
        {
            shellRuns.Add(shell.Run());
            first60.Add(player.Run(60, fresh: true));
            second60.Add(player.Run(60, fresh: false));
            first0.Add(player.Run(0, fresh: true));
            if (other is not null) otherFirst0.Add(other.Run(0, fresh: true));
            Console.WriteLine($"  run {run + 1}: pipeline {shellRuns[^1]}");
            Console.WriteLine($"    60 fps first {first60[^1]}\n    60 fps second {second60[^1]}\n    --fps 0 first {first0[^1]}");
            if (other is not null) Console.WriteLine($"    --fps 0 first, {options.Against}: {otherFirst0[^1]}");
        }
        var pipeline = shellRuns.MinBy(r => r.Total)!.Total;
        var a = first60.Min(r => r.Update);
        var b = second60.Min(r => r.Update);
        Ratio("first start, 60 fps (update)", a, pipeline, 1.3);
        Ratio("second start, 60 fps (update)", b, pipeline, 1.3);
        // The goal is the update's own time; the whole process (start-up and exit included) is printed beside it.
        Ratio("first start, --fps 0 (update)", first0.Min(r => r.Update), pipeline, 0.5);
        var process = first0.Min(r => r.Process);
        InfoRow("first start, --fps 0, whole process", Seconds(process), Seconds(pipeline), $"{process / pipeline:F2}x");
        if (other is not null)
        {
            var theirs = otherFirst0.Min(r => r.Update);
            InfoRow("  the other build: same (update)", Seconds(theirs), Seconds(pipeline), $"{theirs / pipeline:F2}x");
            var theirProcess = otherFirst0.Min(r => r.Process);
            InfoRow("  the other build: same, whole process", Seconds(theirProcess), Seconds(pipeline), $"{theirProcess / pipeline:F2}x");
        }
        Console.WriteLine();
    }

    if (options.Cases.Contains("files"))
    {
        var (content, shell, player) = await Setup("files", 50, 1000, 4_000);
        await using var served = content;
        Console.WriteLine($"  install: {player.Run(0, fresh: true)}");
        // The frames a player meets while a manifest this large is read, compared and written.
        var paced = player.Run(60, fresh: true);
        Console.WriteLine($"  install at 60 fps: {paced}; longest update frame {paced.FrameMax:F1} ms");
        FrameRow("frames during the 50,000-file install, 60 fps", [paced]);
        var keyedSettings = Path.Combine(root, "files", "keyed-settings.json");
        File.WriteAllText(keyedSettings, new System.Text.Json.Nodes.JsonObject { ["ManifestPublicKey"] = content.ManifestPublicKey }.ToJsonString());
        var keyed = new PlayerUpdate(Path.Combine(root, "files", "keyed"), content.BaseUrl, content.Served, keyedSettings);
        Console.WriteLine($"  install with the manifest key: {keyed.Run(0, fresh: true)}");
        var verify = new List<double>();
        var second = new List<PlayerUpdate.Figures>();
        var keyedSecond = new List<PlayerUpdate.Figures>();
        for (var run = 0; run < options.Runs; run++)
        {
            verify.Add(shell.Run().Verify);
            second.Add(player.Run(0, fresh: false));
            keyedSecond.Add(keyed.Run(0, fresh: false));
            Console.WriteLine($"  run {run + 1}: md5sum -c {verify[^1]:F2} s | player second start {second[^1]}, {second[^1].FromStart:F2} s from game start"
                              + $" | with the manifest key {keyedSecond[^1]}, {keyedSecond[^1].FromStart:F2} s from game start, check at start {keyedSecond[^1].Check:F2} s");
        }
        var md5 = verify.Min();
        var s = second.Min(r => r.Update);
        Ratio("second start, 50,000 current files, --fps 0", s, md5, 3, "md5sum -c");
        // The check before the network reads every file as the verification does, which then reads none again;
        // on top come the signature and the stored manifest's digest. Set beside a second start's whole update
        // (read the manifests, verify, write) without a key.
        Ratio("manifest key: check at start, 50,000 files", keyedSecond.Min(r => r.Check), s, 1.5, "no-key update");
        Ratio("manifest key: game start to game, same", keyedSecond.Min(r => r.FromStart), second.Min(r => r.FromStart), 1.75, "no key");
        Console.WriteLine();
    }

    if (options.Cases.Contains("large"))
    {
        var (content, shell, player) = await Setup("large", 1, 1000, 1_000_000);
        await using var served = content;
        var shellRuns = new List<ShellPipeline.Figures>();
        var runs = new List<PlayerUpdate.Figures>();
        for (var run = 0; run < options.Runs; run++)
        {
            shellRuns.Add(shell.Run());
            runs.Add(player.Run(60, fresh: true));
            Console.WriteLine($"  run {run + 1}: pipeline {shellRuns[^1]} | player 60 fps {runs[^1]}");
        }
        var pipeline = shellRuns.MinBy(r => r.Total)!.Total;
        var best = runs.Min(r => r.Update);
        Ratio("one 1 GB package, 60 fps (update)", best, pipeline, 0.3);
        FrameRow("frames during the 1 GB update, 60 fps", runs);
        Console.WriteLine();
    }

    if (options.Cases.Contains("many"))
    {
        var (content, _, player) = await Setup("many", 200, 10, 100_000);
        await using var served = content;
        var runs = new List<PlayerUpdate.Figures>();
        for (var run = 0; run < options.Runs; run++)
        {
            runs.Add(player.Run(0, fresh: true));
            Console.WriteLine($"  run {run + 1}: player --fps 0 {runs[^1]}");
        }
        var paced = player.Run(60, fresh: true);
        Console.WriteLine($"  60 fps: {paced}");
        FrameRow("frames during the 200-package install, 60 fps", [paced]);
        var peak = runs.Max(r => r.PeakBytes);
        var limit = 2.5 * content.LargestPackage + 150e6;
        Row("200 packages: peak memory, --fps 0", $"{peak / 1e6:F0} MB", "", "", peak <= limit, $"<= {limit / 1e6:F0} MB");
        Console.WriteLine();
    }

    Console.WriteLine($"{"case",-44} {"player",-26} {"pipeline",-22} {"ratio",-8} {"goal",-22}");
    foreach (var row in rows) Console.WriteLine(row);
    return allMet ? 0 : 1;
}
finally
{
    if (!options.Keep) Directory.Delete(root, recursive: true);
}
