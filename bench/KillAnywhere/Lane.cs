using System.Globalization;

namespace Stormkins.Bench.KillAnywhere;

/// <summary>
/// One data folder: the demo game started again and again, each run either buying "1002" in the shop or
/// watching rewarded adverts, most runs SIGKILLed at a random moment; then one run that is not killed
/// ships what is left, and the folder is checked.
/// </summary>
internal static class Lane
{
    private const string Game = "DemoGame/GameCanvas/Safe/";
    private const string Shop = Game + "Bottom/BtnShop";
    private const string Buy = "DemoGame/ShopCanvas/Shop/Grid/Item_1002/BtnBuy";
    private const string Reward = Game + "Actions/BtnReward";
    private const string RewardHeard = "DemoGaneManager-OnRewardedVideoCompletedEvent";
    private const int MaxRuns = 400;

    public static async Task<LaneResult> RunAsync(string playerDir, string data, int seed, int purchases, int ads)
    {
        var random = new Random(seed);
        int runs = 0, kills = 0, heard = 0;
        while (runs < MaxRuns)
        {
            var paid = FolderState.Read(data).Paid.Count;
            var buying = paid < purchases && (heard >= ads || random.NextDouble() < 0.6);
            if (!buying && heard >= ads) break;
            // Presses come one every 2 s; a rewarded video plays 15 s.
            string[] presses = buying ? [Shop, Buy, Buy, Buy, Buy] : [.. Enumerable.Repeat(Reward, 12)];
            var seconds = buying ? 2 * presses.Length + 3 : 2 * presses.Length + 4;
            double? killAt = random.NextDouble() < 0.75 ? 0.3 + random.NextDouble() * seconds : null;
            var run = await Start(playerDir, data, presses, seconds, killAt, seed + runs);
            runs++;
            if (run.Killed) kills++;
            heard += run.Count(RewardHeard);
        }
        // A last run that nobody kills ships and consumes whatever the killed ones left paid.
        var last = await Start(playerDir, data, [], 10, null, seed + runs);
        heard += last.Count(RewardHeard);
        return LaneResult.Check(Path.GetFileName(data), runs + 1, kills, heard, FolderState.Read(data));
    }

    private static Task<ChildPlayer> Start(string playerDir, string data, string[] presses, int seconds, double? killAt, int seed) =>
        ChildPlayer.RunAsync(playerDir,
        [
            "--headless", "--scene", "DemoGame", "--sdk", "android", "--data-dir", data, "--fps", "60", "--fixed-step",
            "--sdk-latency", "40", "--sdk-seed", seed.ToString(CultureInfo.InvariantCulture), "--sdk-script", "{\"delaySeconds\":0.2}",
            "--exit-after-frames", (60 * seconds).ToString(CultureInfo.InvariantCulture), "--timeout", (seconds + 60).ToString(CultureInfo.InvariantCulture),
            .. presses.SelectMany(p => new[] { "--press", p }),
        ], killAt, TimeSpan.FromSeconds(seconds + 90));
}
