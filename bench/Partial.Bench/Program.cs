using System.Globalization;
using Bridge;
using Stormkins.Bench.Partial;
using Stormkins.Bench.Update;
using Stormkins.Content.Serving;
using Tests.Shared;

// Partial updates (ranged reads of the new archive) against Debian's nginx, side by side with the
// whole-archive update on the same content, server and machine in one run; the player paced at 60 fps.
// Cases:
//   one    a 1 GB package (1,024 files of 1 MiB) with one changed file: bytes fetched, time against whole,
//          over loopback and over a link of 50 MB/s per connection (nginx's limit_rate)
//   tenth  2,000 files of 50 kB with 10 % changed: bytes fetched against those entries' compressed size
//   all    the same package with every file changed: time against whole
//   gap    the tenth case fetched with several coalescing gaps: bytes and time, to choose the gap
//   share  2,000 files with a quarter to nine tenths changed, ranges forced: time against whole, over both
//          links, to choose the threshold
//   many   50,000 files in 50 packages; the next version changes a few files in ten of them (read in
//          ranges), drops one and adds one: the longest frame of that second start
// Options: --runs N (default 2), --dir D (kept), --case NAME (repeatable), --player DIR (another build of the
// player to run, main's say, to set a change beside what it changes).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
string[] allCases = ["one", "tenth", "all", "gap", "share", "many"];
var runs = 2;
string? dir = null;
var cases = new HashSet<string>(StringComparer.Ordinal);
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--dir": dir = args[++i]; break;
        case "--player": Bench.PlayerFolder = Path.GetFullPath(args[++i]); break;
        case "--case": cases.Add(allCases.Contains(args[++i]) ? args[i] : throw new ArgumentException("unknown case " + args[i])); break;
        default: throw new ArgumentException($"unknown option {args[i]} (--runs N, --dir D, --player DIR, --case {string.Join("|", allCases)})");
    }
}
if (cases.Count == 0) cases.UnionWith(allCases.Where(c => c is "one" or "tenth" or "all" or "many"));
var root = dir ?? Path.Combine(Path.GetTempPath(), "partial-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(root);
var password = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName)).ArchivePassword;
var rows = new List<string>();
var allMet = true;

void Row(string what, string figure, string goal, bool met)
{
    allMet &= met;
    rows.Add($"{what,-52} {figure,-40} {goal,-34} {(met ? "met" : "NOT met")}");
}

try
{
    if (cases.Contains("one"))
    {
        await using var bench = await Bench.MakeAsync(Path.Combine(root, "one"), password, files: 1024, fileBytes: 1 << 20, ["v2"], v => v == "v2" ? new HashSet<int> { 512 } : new HashSet<int>());
        // Over loopback (about 3 GB/s, no player's link) and over a fast home link of 50 MB/s per connection.
        foreach (var (link, rate) in new (string, long?)[] { ("loopback", null), ("50 MB/s", 50_000_000) })
        {
            bench.Throttle(rate);
            var partial = new List<Bench.Outcome>();
            var whole = new List<Bench.Outcome>();
            for (var run = 0; run < runs; run++)
            {
                // Each goes first in every other run: the first after a change of content reads colder caches.
                Bench.Pair(run, () => partial.Add(bench.Update("v2", partial: true)), () => whole.Add(bench.Update("v2", partial: false)));
                Console.WriteLine($"  {link} run {run + 1}: ranged {partial[^1]}\n         whole {whole[^1]}");
            }
            var p = partial.MinBy(o => o.Seconds)!;
            var w = whole.MinBy(o => o.Seconds)!;
            var limit = 1_100_000 + bench.DirectoryBytes("v2");
            Row($"1 GB, one 1 MiB file changed, {link}: bytes fetched", $"{p.Bytes:N0} B (whole {w.Bytes:N0} B)", $"<= 1.1 MB + directory = {limit:N0}", p.Bytes <= limit);
            Row($"1 GB, one 1 MiB file changed, {link}: update time", $"{p.Seconds:F2} s / {w.Seconds:F2} s = {p.Seconds / w.Seconds:F3}", "<= 0.05 of the whole",
                p.Seconds <= 0.05 * w.Seconds);
        }
    }

    if (cases.Contains("tenth") || cases.Contains("all") || cases.Contains("gap"))
    {
        var tenth = new Random(2028).GetItems(Enumerable.Range(0, 2000).ToArray(), 4000).Distinct().Take(200).ToHashSet();
        await using var bench = await Bench.MakeAsync(Path.Combine(root, "files"), password, files: 2000, fileBytes: 50_000, ["tenth", "all"],
            v => v == "tenth" ? tenth : Enumerable.Range(0, 2000).ToHashSet());
        var changedBytes = bench.CompressedBytes("tenth", tenth);
        if (cases.Contains("tenth"))
        {
            var partial = new List<Bench.Outcome>();
            var whole = new List<Bench.Outcome>();
            for (var run = 0; run < runs; run++)
            {
                // Each goes first in every other run: the first after a change of content reads colder caches.
                Bench.Pair(run, () => partial.Add(bench.Update("tenth", partial: true)), () => whole.Add(bench.Update("tenth", partial: false)));
                Console.WriteLine($"  tenth run {run + 1}: ranged {partial[^1]}\n               whole {whole[^1]}");
            }
            var p = partial.MinBy(o => o.Seconds)!;
            Row("2,000 files, 10 % changed: bytes fetched", $"{p.Bytes:N0} B / {changedBytes:N0} B = {(double)p.Bytes / changedBytes:F3}", "<= 1.15 x those entries' size",
                p.Bytes <= 1.15 * changedBytes);
            Row("2,000 files, 10 % changed: update time (for the record)", $"{p.Seconds:F2} s, whole {whole.Min(o => o.Seconds):F2} s", "", true);
        }
        if (cases.Contains("all"))
        {
            var partial = new List<Bench.Outcome>();
            var whole = new List<Bench.Outcome>();
            for (var run = 0; run < runs; run++)
            {
                // Each goes first in every other run: the first after a change of content reads colder caches.
                Bench.Pair(run, () => partial.Add(bench.Update("all", partial: true)), () => whole.Add(bench.Update("all", partial: false)));
                Console.WriteLine($"  all run {run + 1}: ranged {partial[^1]}\n             whole {whole[^1]}");
            }
            var p = partial.Min(o => o.Seconds);
            var w = whole.Min(o => o.Seconds);
            // The partial way reads the archive's end once before it takes the whole archive: a few milliseconds.
            Row("2,000 files, every file changed: update time", $"{p:F2} s / {w:F2} s = {p / w:F2}", "no slower than whole (<= 1.05 x)", p <= 1.05 * w);
        }
        if (cases.Contains("gap"))
        {
            Console.WriteLine("  gap: bytes and time of the tenth case by coalescing gap");
            foreach (var gap in new long[] { 0, 4 << 10, 16 << 10, 32 << 10, 64 << 10, 256 << 10, 1 << 20 })
            {
                var outcomes = Enumerable.Range(0, runs).Select(_ => bench.Update("tenth", partial: true, gapBytes: gap)).ToList();
                var best = outcomes.MinBy(o => o.Seconds)!;
                Console.WriteLine($"    gap {gap,8:N0} B: {best.Bytes,12:N0} B ({(double)best.Bytes / changedBytes:F3} x), {best.Requests,4} requests, {best.Seconds:F3} s");
            }
        }
    }

    if (cases.Contains("share"))
    {
        var shares = new[] { 25, 50, 60, 75, 90 };
        var random = new Random(2029);
        var sets = shares.ToDictionary(s => "share" + s, s => random.GetItems(Enumerable.Range(0, 2000).ToArray(), 2000 * s / 100 * 3).Distinct().Take(2000 * s / 100).ToHashSet());
        await using var bench = await Bench.MakeAsync(Path.Combine(root, "share"), password, files: 2000, fileBytes: 50_000, sets.Keys.ToArray(), v => sets[v]);
        foreach (var (link, rate) in new (string, long?)[] { ("loopback", null), ("50 MB/s", 50_000_000) })
        {
            bench.Throttle(rate);
            Console.WriteLine($"  share, {link}: ranges forced against the whole archive, by share of files changed");
            foreach (var share in shares)
            {
                var version = "share" + share;
                var partial = new List<Bench.Outcome>();
                var whole = new List<Bench.Outcome>();
                for (var run = 0; run < runs; run++)
                {
                    // Each goes first in every other run: the first after a change of content reads colder caches.
                    Bench.Pair(run, () => partial.Add(bench.Update(version, partial: true, wholeFromShare: 2)), () => whole.Add(bench.Update(version, partial: false)));
                }
                var p = partial.MinBy(o => o.Seconds)!;
                var w = whole.MinBy(o => o.Seconds)!;
                Console.WriteLine($"    {share,3} %: ranged {p.Seconds:F3} s {p.Bytes,12:N0} B, whole {w.Seconds:F3} s {w.Bytes,12:N0} B, ranged/whole {p.Seconds / w.Seconds:F2}");
            }
        }
    }

    if (cases.Contains("many"))
    {
        // 50 packages of 1,000 files of 4 kB; the next version drops pack049, adds pack050 and changes five files in each of the first ten.
        await using var bench = await Bench.MakeAsync(Path.Combine(root, "many"), password, files: 1000, fileBytes: 4_000, ["next"],
            _ => new HashSet<int> { 3, 250, 500, 750, 999 }, packages: 51,
            shapes: v => v == "base" ? new Bench.Shape(Enumerable.Range(0, 50), null) : new Bench.Shape([.. Enumerable.Range(0, 49), 50], p => p < 10));
        var outcomes = new List<Bench.Outcome>();
        for (var run = 0; run < runs; run++)
        {
            outcomes.Add(bench.Update("next", partial: true));
            Console.WriteLine($"  many run {run + 1}: {outcomes[^1]}");
        }
        var longest = outcomes.Max(o => o.FrameMax);
        Row("50,000 files, 10 packages changed, 1 added, 1 dropped: frames", $"max {longest:F1} ms ({outcomes[0].Way})", "max <= 16.7 ms at 60 fps", longest <= 16.7);
    }

    Console.WriteLine();
    Console.WriteLine($"{"figure",-52} {"measured",-40} {"goal",-34} result");
    foreach (var row in rows) Console.WriteLine(row);
    return allMet ? 0 : 1;
}
finally
{
    if (dir is null) Directory.Delete(root, recursive: true);
}
