using OrvixNS;

namespace Shell.Tests.Orvix.Demo;

/// <summary>The listeners the console installs at start, fed by the stand-in, and the item bag they fill.</summary>
public class ConsoleStartTests
{
    [Fact]
    public void Parameters_the_sdk_sent_before_the_console_started_are_replayed_into_its_log_in_start_up_order()
    {
        // Init runs before the console exists, so the SDK's data arrives with no console
        // listening. Settling is turned off so that the log holds the start-up lines at its head
        // when it is compared.
        using var rig = new ConsoleRig(beforeConsole: r => r.Init(), settle: false);

        // The comparison starts at the first line and needs this exact order, so moving a listener
        // in the console's start-up breaks it. Extra lines after the last one are allowed.
        ControlRowTests.LinesMatch([
            "ingame params update",
            "find ingame params, key=noticeSwitch, value=1", "find ingame params, key=maxDailyAds, value=8", "find ingame params, key=eventTheme, value=spring",
            "ad ingame params update",
            "find ad ingame params, key=rewardedCooldown, value=30", "find ad ingame params, key=interstitialEvery, value=3",
            "af data update",
            "find af data, key=af_status, value=Organic", "find af data, key=is_first_launch, value=True", "find af data, key=install_time, value=2026-12-01 08:00:00",
            "att data update",
            "find att data, key=status, value=3", "find att data, key=idfa, value=00000000-0000-0000-0000-000000000000", "find att data, key=authorized, value=False",
            "unread message data update",
            "find unread message data, key=customer, value=2", "find unread message data, key=feedback, value=0",
            "App distributor:orvix_official",
        ], rig.Console.logs);
        // The push result arrives later than the replayed data, so it is looked for only after
        // settling, and at any place in the log.
        rig.Settle();
        Assert.Contains(rig.Console.logs, l => l.StartsWith("push init success:", StringComparison.Ordinal));
        Assert.Contains("Start", rig.Shell.Log.Texts);
        // None of the three in-game parameters above is SHOW_AMAZON_GIFT, so the entrance stays
        // closed.
        Assert.False(rig.Console.showAmazonGift);
        Assert.Equal(rig.StandIn.Bridge.getPuid(), rig.StandIn.Sdk.Device.PushAlias);
    }

    /// <summary>
    /// Only the value 1 opens the entrance, with blanks around it ignored. Zero, other text, null
    /// and a missing key all leave it closed.
    /// </summary>
    [Theory]
    [InlineData("{\"SHOW_AMAZON_GIFT\":\"1\"}", true)]
    [InlineData("{\"SHOW_AMAZON_GIFT\":\" 1 \"}", true)]
    [InlineData("{\"SHOW_AMAZON_GIFT\":\"0\"}", false)]
    [InlineData("{\"SHOW_AMAZON_GIFT\":\"yes\"}", false)]
    [InlineData("{\"SHOW_AMAZON_GIFT\":null}", false)]
    [InlineData("{\"other\":\"1\"}", false)]
    public void The_in_game_parameter_opens_the_customer_service_page_buttons(string parameters, bool open)
    {
        using var rig = new ConsoleRig();
        OrvixCallbackManager.Instance!.inGameOnlineParams(parameters);
        (rig.Console.pageType, rig.Console.csEmail) = ("gift", "cs@stormkins.example");
        // Receiving the parameters writes log lines too, so the log is cleared after them and
        // before the presses.
        rig.Console.logs.Clear();
        rig.ClearCalls();

        rig.Press("launch customer system with page");
        // Two rows carry this label, and index 1 is the second. Both obey the same flag, so the
        // totals are two launches and no "entrance closed" line, or the reverse.
        rig.Press("launch customer system with page", 1);

        Assert.Equal(open, rig.Console.showAmazonGift);
        Assert.Equal(open ? 0 : 2, rig.Console.logs.Count(l => l == "entrance closed"));
        Assert.Equal(open ? 2 : 0, rig.JavaMethods.Count(m => m == "launchCustomerWithTransitPage"));
    }

    /// <summary>
    /// Builds an unconsumed purchase. The order ID is what separates a new purchase from a repeated
    /// one, even for the same item.
    /// </summary>
    private static OrvixSDKPurchasedItem Purchase(string item, string order) => new(item, order, 1, 0, "cp", OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateUnconsumed);

    [Fact]
    public void An_unconsumed_purchase_is_granted_once_per_order_and_consumed_every_time()
    {
        using var rig = new ConsoleRig();
        rig.Console.logs.Clear();
        rig.ClearCalls();

        rig.Console.OnUnconsumedItems([Purchase("1001", "so-1"), Purchase("1002", "so-2")]);
        // so-1 comes back and must not be granted again, while so-3 is a new order for the same
        // item, which brings 1001 to two.
        rig.Console.OnUnconsumedItems([Purchase("1001", "so-1"), Purchase("1001", "so-3")]);
        // An order without an ID is granted once too.
        rig.Console.OnUnconsumedItems([new OrvixSDKPurchasedItem("1003", null, 1, 0, "cp", OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateUnconsumed)]);
        rig.Console.OnUnconsumedItems([new OrvixSDKPurchasedItem("1003", null, 1, 0, "cp", OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateUnconsumed)]);

        Assert.Equal(new Dictionary<string, int> { ["1001"] = 2, ["1002"] = 1, ["1003"] = 1 }, rig.Console.playerPackages);
        Assert.Equal([
            "find uncomsuesItems",
            "will add item to player's package, sdkOrderID: so-1", "add item to player's package 1001",
            "will add item to player's package, sdkOrderID: so-2", "add item to player's package 1002",
            "find uncomsuesItems",
            "will add item to player's package, sdkOrderID: so-3", "add item to player's package 1001",
            "find uncomsuesItems", "will add item to player's package, sdkOrderID: ", "add item to player's package 1003",
            "find uncomsuesItems",
        ], rig.Console.logs);
        // Every purchase delivered is consumed, granted or not: 2 + 2 + 1 + 1 = 6 calls for only
        // four grants.
        Assert.Equal(6, rig.JavaMethods.Count(m => m == "consumePurchase"));
    }

    [Fact]
    public void A_refunded_purchase_is_taken_back_once_and_acknowledged_every_time()
    {
        using var rig = new ConsoleRig();
        // Refunds arrive in the consume state field but are named in the subscription state enum,
        // so the number is carried over through int.
        var refunded = (OrvixSDKItemConsumeState)(int)OrvixSDKItemSubscriptionState.REFUND;
        var reversed = (OrvixSDKItemConsumeState)(int)OrvixSDKItemSubscriptionState.REVERSED;
        // Both orders must be granted first, since only a granted order can be taken back.
        rig.Console.OnUnconsumedItems([Purchase("1001", "so-1"), Purchase("1002", "so-2")]);
        rig.Console.logs.Clear();
        rig.ClearCalls();

        rig.Console.OnUnconsumedItems([new("1001", "so-1", 1, 2, "cp", refunded), new("1002", "so-2", 1, 2, "cp", reversed)]);
        // Taking an item back also forgets its order: the second refund of so-1 is reported as
        // never granted, just like so-9, which was never seen.
        rig.Console.OnUnconsumedItems([new("1001", "so-1", 1, 2, "cp", refunded), new("1003", "so-9", 1, 2, "cp", refunded)]);

        Assert.Equal(new Dictionary<string, int>(), rig.Console.playerPackages);
        Assert.Equal([
            "find uncomsuesItems",
            "refund of sdkOrderID: so-1, item taken back", "remove item from player's package 1001",
            "chargeback of sdkOrderID: so-2, item taken back", "remove item from player's package 1002",
            "find uncomsuesItems",
            "refund of sdkOrderID: so-1, never granted here", "refund of sdkOrderID: so-9, never granted here",
        ], rig.Console.logs);
        // Two purchases in each of two updates give four acknowledgements, including those that
        // took nothing back.
        Assert.Equal(4, rig.JavaMethods.Count(m => m == "consumePurchase"));
    }

        [Fact]
    public void A_live_subscription_is_granted_once_and_one_that_is_not_live_is_taken_away_on_every_update()
    {
        using var rig = new ConsoleRig();
        // Times are Unix milliseconds around one reading of the clock. "soon" starts a minute
        // later, so both updates must run within that minute.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        OrvixSDKSubscriptionItem Sub(string item, string order, long from, long to, OrvixSDKItemSubscriptionState state) => new(item, order, from, to, state);
        // Live means ACTIVE or GRACE with the present time inside the period. "vip" and "pass"
        // qualify; "old" has ended, "gone" is cancelled although its period still runs, and "soon"
        // has not begun.
        List<OrvixSDKSubscriptionItem> update =
        [
            Sub("vip", "sub-1", now - 60_000, now + 3_600_000, OrvixSDKItemSubscriptionState.ACTIVE),
            Sub("pass", "sub-2", now - 60_000, now + 3_600_000, OrvixSDKItemSubscriptionState.GRACE),
            Sub("old", "sub-3", now - 7_200_000, now - 3_600_000, OrvixSDKItemSubscriptionState.ACTIVE),
            Sub("gone", "sub-4", now - 60_000, now + 3_600_000, OrvixSDKItemSubscriptionState.CANCEL),
            Sub("soon", "sub-5", now + 60_000, now + 3_600_000, OrvixSDKItemSubscriptionState.ACTIVE),
        ];
        // An update removes one piece of an item that is not live. "old" starts with two and needs
        // both updates, "gone" is empty after the first, and "soon" was never in the bag.
        rig.Console.giveItem("old");
        rig.Console.giveItem("old");
        rig.Console.giveItem("gone");
        rig.Console.logs.Clear();

        rig.Console.OnSubscriptionItems(update);
        rig.Console.OnSubscriptionItems(update);

        Assert.Equal(new Dictionary<string, int> { ["vip"] = 1, ["pass"] = 1 }, rig.Console.playerPackages);
        Assert.Equal(1, rig.Console.logs.Count(l => l == "will active subscription item to player's package, sdkOrderID: sub-1"));
        Assert.Equal(2, rig.Console.logs.Count(l => l == "remove item from player's package old"));
        Assert.Equal(2, rig.Console.logs.Count(l => l == "remove item from player's package gone"));
        // The removal is logged in both updates even though there was nothing to remove.
        Assert.Equal(2, rig.Console.logs.Count(l => l == "remove item from player's package soon"));
    }

    [Fact]
    public void The_item_bag_counts_up_and_down_and_logs_every_change_also_for_an_absent_item()
    {
        using var rig = new ConsoleRig();
        var bag = rig.Console;
        bag.logs.Clear();

        bag.giveItem("gem");
        bag.giveItem("gem");
        bag.removeItem("gem");
        // The count goes 1, 2, 1, and the next removal deletes the key instead of leaving a zero.
        // The third removal finds nothing, still logs its line and creates no negative count.
        Assert.Equal(1, bag.playerPackages["gem"]);
        bag.removeItem("gem");
        Assert.False(bag.playerPackages.ContainsKey("gem"));
        bag.removeItem("gem");

        Assert.Empty(bag.playerPackages);
        Assert.Equal([
            "add item to player's package gem", "add item to player's package gem",
            "remove item from player's package gem", "remove item from player's package gem", "remove item from player's package gem",
        ], bag.logs);
    }

    [Fact]
    public void A_watched_rewarded_video_grants_the_reward_item_and_the_bag_label_shows_it()
    {
        using var rig = new ConsoleRig();
        rig.SignIn();

        rig.Press("showRewardVideoAd");
        // The reward is granted once the video has been watched, not when it is opened, so the
        // wait gets its own limit of 900.
        rig.StandIn.Until(() => rig.Console.playerPackages.ContainsKey("reward_item"), 900);
        // The bag label is drawn text, so it needs one more pass after the grant to show the new
        // count.
        rig.Shell.Step();

        Assert.Contains(rig.Console.logs, l => l.StartsWith("show reward complete wheel,network: ", StringComparison.Ordinal));
        Assert.Contains("player packages:\nreward_item : 1 \n", rig.Shell.World.Draw.Texts);
    }
}
