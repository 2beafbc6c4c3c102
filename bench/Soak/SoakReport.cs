/*
 * Turns soak results into text, keeping no state of its own. RoundLine describes one round, and
 * Print totals a whole list of them onto the writer it is given. Both take a round as correct when
 * its problem list is empty, and Size and Percent give Print's byte figures one form.
 */
using System.Globalization;

namespace Stormkins.Bench.Soak;

/// <summary>The figures of a soak: rounds, faults by kind, kills, correct and failed rounds, bytes against the updates' size.</summary>
internal static class SoakReport
{
    public static string RoundLine(RoundResult r)
    {
        var faults = r.Injected.Count == 0 ? "no fault hit" : string.Join(", ", r.Injected.Select(p => $"{p.Key} {p.Value}"));
        var kills = r.Kills.Count == 0 ? "no kill" : string.Join(", ", r.Kills.Select(k => $"{k.Signal} {k.Phase}"));
        // The third version appears only when the round's final version differs from its target,
        // as in "fresh->A->B". The padded round number and scenario help successive lines align.
        var head = $"round {r.Plan.Round,4} {r.Plan.From ?? "fresh"}->{r.Plan.To}{(r.Plan.Final != r.Plan.To ? "->" + r.Plan.Final : "")} {r.Plan.Scenario,-8} {r.Runs} runs {r.Elapsed.TotalSeconds,5:F1} s  [{faults}; {kills}]";
        if (r.Correct) return head + " correct";
        // Each problem takes its own indented line. The last line break is trimmed, so the text
        // ends without one.
        return head + $" NOT CORRECT (replay: bench/soak.sh --replay {r.Plan.Replay}; kept at {r.KeptAt})\n" +
               string.Concat(r.Problems.Select(p => "      - " + p + "\n")).TrimEnd('\n');
    }

    public static void Print(TextWriter o, IReadOnlyList<RoundResult> results, int seed, int lanes, TimeSpan elapsed, List<string> playerFolderChanges)
    {
        o.WriteLine();
        o.WriteLine($"soak: {results.Count} rounds, seed {seed}, {lanes} lanes, {elapsed.TotalSeconds:F0} s");
        // Sums each kind over the rounds, largest first: rounds with a 2 and with a 3, b 1 give "a
        // 5, b 1" and a total of 6.
        var injected = results.SelectMany(r => r.Injected).GroupBy(p => p.Key).Select(g => (g.Key, N: g.Sum(p => p.Value))).OrderByDescending(g => g.N).ToList();
        o.WriteLine($"faults injected: {injected.Sum(g => g.N)}" + (injected.Count == 0 ? "" : " (" + string.Join(", ", injected.Select(g => $"{g.Key} {g.N}")) + ")"));
        var kills = results.SelectMany(r => r.Kills).ToList();
        o.WriteLine($"kills: {kills.Count} ({string.Join(", ", kills.GroupBy(k => k.Signal).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}"))})");
        // Phases with equal counts keep the order in which they first occurred, as the sort is
        // stable.
        foreach (var phase in kills.GroupBy(k => k.Phase).OrderByDescending(g => g.Count()))
            o.WriteLine($"  {phase.Key}: {phase.Count()}");
        var failed = results.Where(r => !r.Correct).ToList();
        o.WriteLine($"rounds correct: {results.Count - failed.Count}");
        o.WriteLine($"rounds not correct: {failed.Count}" + (failed.Count == 0 ? "" : " (replay: " + string.Join(", ", failed.Select(f => "--replay " + f.Plan.Replay)) + ")"));
        var served = results.Sum(r => r.ServedBytes);
        var updates = results.Sum(r => r.UpdateBytes);
        var skipped = results.Sum(r => r.SkippedBytes);
        o.WriteLine($"bytes downloaded: {Size(served)} for {Size(updates)} of updates ({Percent(served, updates)} of their size)");
        // Adding the skipped bytes back estimates the cost without resumption: 80 served and 40
        // skipped for updates of 100 print 80 % above and 120 % here.
        o.WriteLine($"resumption: {results.Sum(r => r.ResumedRequests)} ranged requests left out {Size(skipped)} already held; " +
                    $"without them {Size(served + skipped)} ({Percent(served + skipped, updates)})");
        o.WriteLine($"partial updates: {results.Sum(r => r.RangedPackages)} packages by ranged reads in {results.Count(r => r.RangedPackages > 0)} rounds " +
                    $"({Size(results.Sum(r => r.RangedBytes))}); {results.Sum(r => r.WholeAfterEnd)} read an archive's end and took the whole archive " +
                    "(the resumption line counts their ranges too)");
        if (playerFolderChanges.Count > 0)
            o.WriteLine("the player's own folder changed: " + string.Join("; ", playerFolderChanges.Take(10)));
    }

    /// <summary>
    /// The unit changes at 1,048,576 bytes: 1,536 bytes print as "1.5 KiB", 1,572,864 as "1.5 MiB".
    /// </summary>
    private static string Size(long bytes) => bytes >= 1 << 20
        ? (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture) + " MiB"
        : (bytes / 1024.0).ToString("F1", CultureInfo.InvariantCulture) + " KiB";

    /// <summary>
    /// A zero whole gives "-" instead of a division by zero. The 100.0 makes the arithmetic
    /// floating-point, so 2 of 3 gives "67 %".
    /// </summary>
    private static string Percent(long part, long whole) => whole == 0 ? "-" : (100.0 * part / whole).ToString("F0", CultureInfo.InvariantCulture) + " %";
}
