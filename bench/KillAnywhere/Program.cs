/*
 * Splits the requested purchases and adverts over several data folders, runs them concurrently
 * through Lane.RunAsync and reports whether anything was lost or granted twice. Arguments are read
 * first, then each lane gets its own folder, seed and share of the work. LaneResult.Sum merges the
 * results for the printed figures, and the exit code is 0 on a pass, 1 on a fail and 64 on bad
 * usage.
 */
using System.Diagnostics;
using System.Globalization;
using Stormkins.Bench.KillAnywhere;

// Kill-anywhere run of the demo game's purchases and rewarded adverts:
//   bench/kill-anywhere.sh [PURCHASES] [ADS] [SEED] [--lanes N] [--keep]
int purchases = 100, ads = 50, seed = 2401, lanes = Math.Clamp(Environment.ProcessorCount / 3, 1, 6);
var keep = false;
var positional = new List<int>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // At least one lane is kept, because Share divides by this number.
        case "--lanes": lanes = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
        case "--keep": keep = true; break;
        default:
            // Unknown options end here too, since they don't parse as a number.
            if (!int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
            {
                Console.Error.WriteLine("usage: kill-anywhere [PURCHASES] [ADS] [SEED] [--lanes N] [--keep]");
                return 64;
            }
            positional.Add(n);
            break;
    }
}
if (positional.Count > 0) purchases = positional[0];
if (positional.Count > 1) ads = positional[1];
if (positional.Count > 2) seed = positional[2];

var playerDir = AppContext.BaseDirectory;
// The cut to 40 characters leaves 11 Guid digits with a four-digit seed, which keeps runs with the
// same seed apart.
var work = Path.Combine(Path.GetTempPath(), $"stormkins-kill-anywhere-{seed}-{Guid.NewGuid():N}"[..40]);
Directory.CreateDirectory(work);
Console.WriteLine($"kill-anywhere: {purchases} purchases of \"1002\" and {ads} rewarded adverts over {lanes} data folders, seed {seed}, in {work}");
var clock = Stopwatch.StartNew();
var results = await Task.WhenAll(Enumerable.Range(0, lanes).Select(lane => Lane.RunAsync(playerDir, Path.Combine(work, "lane" + lane),
    seed * 100 + lane, Share(purchases, lanes, lane), Share(ads, lanes, lane))));

var total = LaneResult.Sum(results);
Console.WriteLine($"runs: {total.Runs} ({total.Kills} ended by SIGKILL at a random moment), {clock.Elapsed.TotalSeconds:F0} s");
Console.WriteLine($"paid orders: {total.Paid}; granted exactly once: {total.GrantedOnce}; consumed: {total.Consumed}; granted once and consumed: {total.GrantedOnceAndConsumed}");
// Paid and lost is what remains after both grant counts: orders never granted at all.
Console.WriteLine($"granted twice: {total.GrantedTwice}; granted with no paid order: {total.GrantedUnpaid}; paid and lost: {total.Paid - total.GrantedOnce - total.GrantedTwice}");
Console.WriteLine($"rewarded adverts completed (the game heard it): {total.RewardsHeard}; +50 on the disk: {total.RewardsSaved}; lost: {Math.Max(0, total.RewardsHeard - total.RewardsSaved)}");
Console.WriteLine($"coins on the disk: {total.Coins:N0} (600 a granted order + 50 a reward: {600L * total.GrantedOnce + 50L * total.RewardsSaved:N0})");
foreach (var bad in results.Where(r => !r.Ok)) Console.WriteLine($"  {bad.Name}: {bad.Problem}");
// The totals must also reach the requested amounts, so a run that did too little fails even when
// each lane is consistent.
var ok = results.All(r => r.Ok) && total.Paid >= purchases && total.RewardsHeard >= ads;
Console.WriteLine(ok ? "PASS: every paid order granted exactly once and consumed, no reward lost" : "FAIL");
// A failed run keeps its folders for inspection, even without --keep.
if (!keep && ok) Directory.Delete(work, recursive: true);
return ok ? 0 : 1;

// The first lanes take the remainder: 100 over 6 gives 17, 17, 17, 17, 16, 16.
static int Share(int total, int lanes, int lane) => total / lanes + (lane < total % lanes ? 1 : 0);
