/*
 * Judges a data folder's final state by reconciling paid orders, grants and coins. Check counts
 * the orders first, then derives the saved rewards from the coins left over, and records the first
 * mismatch as Problem. Sum folds the folders' results into one for the report.
 */
namespace Stormkins.Bench.KillAnywhere;

/// <summary>What one data folder ended with, checked: every paid order granted once and consumed, every heard reward saved.</summary>
internal sealed record LaneResult(string Name, int Runs, int Kills, int Paid, int GrantedOnce, int GrantedTwice, int GrantedUnpaid,
    int Consumed, int GrantedOnceAndConsumed, int RewardsHeard, long RewardsSaved, long Coins, string? Problem)
{
    public bool Ok => Problem is null;

    public static LaneResult Check(string name, int runs, int kills, int rewardsHeard, FolderState state)
    {
        // Counts grants per order, so a repeated order shows as 2 and a missing one reads as 0
        // below.
        var shippedCount = state.Shipped.GroupBy(o => o).ToDictionary(g => g.Key, g => g.Count());
        var paid = state.Paid.Select(p => p.Order).ToHashSet();
        var once = state.Paid.Count(p => shippedCount.GetValueOrDefault(p.Order) == 1);
        var twice = state.Paid.Count(p => shippedCount.GetValueOrDefault(p.Order) > 1);
        var unpaid = shippedCount.Keys.Count(o => !paid.Contains(o));
        var consumed = state.Paid.Count(p => p.Consumed);
        var both = state.Paid.Count(p => p.Consumed && shippedCount.GetValueOrDefault(p.Order) == 1);
        // An order granted twice still adds its coins once here; the order check below reports the
        // duplicate.
        var fromOrders = state.Paid.Where(p => shippedCount.ContainsKey(p.Order)).Sum(p => p.Item == "1002" ? 600L : p.Item == "1001" ? 100L : 0L);
        var rest = state.Coins - fromOrders;
        // With 1300 coins and one granted "1002", 700 remain, so 14 rewards were saved. A negative
        // or uneven remainder gives -1, meaning the coins don't add up.
        var saved = rest >= 0 && rest % 50 == 0 ? rest / 50 : -1;
        string? problem = null;
        if (both != state.Paid.Count || twice > 0 || unpaid > 0)
            problem = $"{state.Paid.Count} paid, {once} granted once, {twice} twice, {unpaid} granted unpaid, {consumed} consumed";
        else if (saved < 0) problem = $"{state.Coins} coins are not 600 a granted order plus 50 a reward";
        else if (saved < rewardsHeard) problem = $"{rewardsHeard} rewards heard, {saved} on the disk";
        // The -1 marker becomes 0 so that it can't lower the total in Sum.
        return new LaneResult(name, runs, kills, state.Paid.Count, once, twice, unpaid, consumed, both, rewardsHeard, Math.Max(saved, 0), state.Coins, problem);
    }

    /// <summary>
    /// Problem is the first failing folder's, so the total is Ok only if each folder is.
    /// </summary>
    public static LaneResult Sum(IReadOnlyList<LaneResult> all) => new("all", all.Sum(r => r.Runs), all.Sum(r => r.Kills), all.Sum(r => r.Paid),
        all.Sum(r => r.GrantedOnce), all.Sum(r => r.GrantedTwice), all.Sum(r => r.GrantedUnpaid), all.Sum(r => r.Consumed),
        all.Sum(r => r.GrantedOnceAndConsumed), all.Sum(r => r.RewardsHeard), all.Sum(r => r.RewardsSaved), all.Sum(r => r.Coins),
        all.FirstOrDefault(r => !r.Ok)?.Problem);
}
