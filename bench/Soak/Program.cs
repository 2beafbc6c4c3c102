/*
 * Runs many update rounds against the player, with planned faults and kills, and returns 0 when
 * all is correct, 1 on a failure and 64 on bad usage. It prepares a work folder with content and
 * settings, starts the lanes, and has the first lane install two versions cleanly as start states.
 * The lanes then take plans from a shared counter and add their results to one locked list. A
 * snapshot of the player folder from before the lanes start is compared with one taken after the
 * last round.
 */
using System.Diagnostics;
using System.Globalization;
using Stormkins.Bench.Soak;

// Fault-injection soak of the start-up update: bench/soak.sh ROUNDS SEED [--lanes N] [--pad-mib N] [--keep] [--work DIR]
//                                              bench/soak.sh --replay SEED:ROUND [--work DIR]
int rounds = 0, seed = 0, lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
int? replay = null;
string? work = null;
var keep = false;
var padMib = 8;
var positional = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--lanes": lanes = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
        case "--keep": keep = true; break;
        case "--pad-mib": padMib = Math.Max(0, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
        case "--work": work = args[++i]; break;
        case "--replay":
            var parts = args[++i].Split(':');
            // "42:7" replays round 7 of seed 42; any positional arguments are then ignored.
            seed = int.Parse(parts[0], CultureInfo.InvariantCulture);
            replay = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        default: positional.Add(args[i]); break;
    }
}
if (replay is null)
{
    if (positional.Count != 2 || !int.TryParse(positional[0], out rounds) || rounds < 1 || !int.TryParse(positional[1], out seed))
    {
        Console.Error.WriteLine("usage: soak ROUNDS SEED [--lanes N] [--pad-mib N] [--keep] [--work DIR] | soak --replay SEED:ROUND [--pad-mib N]");
        return 64;
    }
}
else
{
    // Set after parsing, so a replay uses one lane and keeps its folder whatever --lanes says.
    lanes = 1;
    keep = true;
}

var playerDir = AppContext.BaseDirectory;
var content = SampleContent.Load(playerDir);
// The name is cut to 32 characters: seed 42 uses 18 with the prefix and dashes, leaving 14 GUID
// digits to keep runs apart.
work ??= Path.Combine(Path.GetTempPath(), $"stormkins-soak-{seed}-{Guid.NewGuid():N}"[..32]);
Directory.CreateDirectory(work);
var settings = Path.Combine(work, "settings.json");
// Stalls longer than this fail a download like a lost connection; the player's default would make them minutes.
if (padMib > 0) content = content.WithRoot(PaddedContent.Make(content, work, padMib));
// The dev servers hand out the sample content, whose code is signed with the dev-only key.
File.WriteAllText(settings, """{ "DownloadIdleTimeoutSeconds": 3, "TrustDevCodeSigningKey": true }""");
var config = Path.Combine(work, "config.json");
File.WriteAllText(config, """{ "ActiveHotUpdate": true }""");
var setup = new SoakSetup { PlayerDir = playerDir, WorkDir = work, Content = content, SettingsFile = settings, ConfigFile = config, Keep = keep };
var playerBefore = FolderSnapshot.Take(playerDir);
var clock = Stopwatch.StartNew();

var started = await Task.WhenAll(Enumerable.Range(0, lanes).Select(i => Lane.StartAsync(setup, i)));
try
{
    // The start states of the rounds: each version installed by a clean run, the second over the first.
    string? previous = null;
    // The order matters: previous is null for the first version and then holds its data folder, so
    // the second install is an update.
    foreach (var version in content.Versions.Take(2))
    {
        var (data, problems) = await started[0].InstallAsync(previous, version, "install-" + version);
        if (problems.Count > 0)
        {
            Console.WriteLine($"installing {version} without faults went wrong (logs in {work}):");
            foreach (var p in problems) Console.WriteLine("  - " + p);
            return 1;
        }
        setup.Installed[version] = previous = data;
    }
    Console.WriteLine($"soak: work folder {work}; {content.Versions[0]} and {content.Versions[1]} installed in {clock.Elapsed.TotalSeconds:F1} s");

    // Rounds count from 1, and a plan depends on seed, round and content alone. Padding adds
    // packages the plan can pick and size faults by, so a replay needs the same --pad-mib as the
    // soak.
    var plans = replay is { } one
        ? [RoundPlan.Make(seed, one, content)]
        : Enumerable.Range(1, rounds).Select(r => RoundPlan.Make(seed, r, content)).ToList();
    if (replay is not null) Console.WriteLine("plan: " + plans[0]);
    var results = new List<RoundResult>();
    var next = -1;
    await Task.WhenAll(started.Select(lane => Task.Run(async () =>
    {
        // Increment returns the new value, so starting at -1 hands out index 0 first and no index
        // twice; a lane stops once its index reaches the plan count.
        for (int i; (i = Interlocked.Increment(ref next)) < plans.Count;)
        {
            var result = await lane.RunAsync(plans[i]);
            lock (results)
            {
                results.Add(result);
                Console.WriteLine(SoakReport.RoundLine(result));
            }
        }
    })));

    // Lanes finish in any order, so results are put back in round order for the report.
    results.Sort((a, b) => a.Plan.Round.CompareTo(b.Plan.Round));
    var playerChanges = FolderSnapshot.Take(playerDir).ChangesSince(playerBefore);
    SoakReport.Print(Console.Out, results, seed, lanes, clock.Elapsed, playerChanges);
    // A changed player folder fails the soak even when each round was correct; a failed soak keeps
    // its work folder for inspection.
    var ok = results.All(r => r.Correct) && playerChanges.Count == 0;
    if (ok && !keep) Directory.Delete(work, recursive: true);
    return ok ? 0 : 1;
}
finally
{
    foreach (var lane in started) await lane.DisposeAsync();
}
