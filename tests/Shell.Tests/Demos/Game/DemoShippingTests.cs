using OrvixNS;
using Stormkins.Engine.Storage;
using static Shell.Tests.Orvix.DemoGame.DemoGameRig;

namespace Shell.Tests.Orvix.DemoGame;

/// <summary>Paid items granted and consumed through the real bridge and the stand-in.</summary>
public class DemoShippingTests
{
    [Theory]
    [InlineData("1001", 150, true)]
    [InlineData("1002", 650, true)]
    [InlineData("1003", 50, false)]
    public void Granting_an_item_of_the_table_changes_the_record_and_saves_it_with_the_order(string item, int coins, bool showAd)
    {
        using var rig = new DemoGameRig(savedRecord: """{"coins":50,"showAD":true,"shippedOrdersJSON":"[]"}""");

        Assert.True(rig.Manager.SendItem(item, "SK1"));

        Assert.Equal($$"""{"coins":{{coins}},"showAD":{{(showAd ? "true" : "false")}},"shippedOrdersJSON":"[\"SK1\"]"}""", rig.Saved);
        Assert.Equal(item == "1003" ? [] : [coins], rig.Coins);
    }

    [Theory]
    [InlineData("1001", "SK1", true, """{"coins":100,"showAD":false,"shippedOrdersJSON":"[]"}""")]
    [InlineData("1002", "SK1", true, """{"coins":-400,"showAD":false,"shippedOrdersJSON":"[]"}""")]
    [InlineData("1003", "SK1", true, """{"coins":200,"showAD":true,"shippedOrdersJSON":"[]"}""")]
    [InlineData("1001", "SK9", false, """{"coins":200,"showAD":false,"shippedOrdersJSON":"[\"SK1\"]"}""")]
    public void Taking_back_a_refunded_order_undoes_its_grant_once_and_only_for_an_order_shipped_here(string item, string order, bool takenBack, string saved)
    {
        using var rig = new DemoGameRig(savedRecord: """{"coins":200,"showAD":false,"shippedOrdersJSON":"[\"SK1\"]"}""");

        var first = rig.Manager.TakeBackItem(item, order);
        var again = rig.Manager.TakeBackItem(item, order);

        Assert.Equal((takenBack, false), (first, again));
        Assert.Equal(saved, rig.Saved);
    }

    [Theory]
    [InlineData("1004")]
    [InlineData(null)]
    public void An_item_outside_the_table_changes_nothing(string? item)
    {
        using var rig = new DemoGameRig(savedRecord: """{"coins":50,"showAD":true,"shippedOrdersJSON":"[]"}""");

        Assert.False(rig.Manager.SendItem(item, "SK1"));

        Assert.Equal("""{"coins":50,"showAD":true,"shippedOrdersJSON":"[]"}""", rig.Saved);
        Assert.Empty(rig.Coins);
    }

    [Fact]
    public void The_same_order_twice_is_granted_once_and_consumed_twice_and_an_unknown_item_is_left_for_later()
    {
        using var rig = new DemoGameRig();

        rig.Manager.shipUnconsumedItems([Purchased("1001", "SK1"), Purchased("1001", "SK1"), Purchased("1004", "SK2")]);

        Assert.Equal([100], rig.Coins);
        Assert.Equal(2, rig.S.Sdk.CallCount("consumePurchase"));
        var log = rig.S.Shell.Log.Texts;
        Assert.Contains("BRLog{ lv=info, msg=willGiveItemSdkOrderID_SK1_1001 }", log);
        Assert.Contains("BRLog{ lv=info, msg=alreadySendItem_SK1 }", log);
        Assert.Contains("BRLog{ lv=info, msg=willGiveItemSdkOrderID_SK2_1004 }", log);
    }

    [Theory]
    [InlineData("{\"delaySeconds\":0}", "Payment successful, will be shipped later")]
    // The toast gives the SDK's reason, so "try again" is not offered where trying cannot help (a minor's
    // limit, a declined approval); it used to say "Payment failed, please try again" for every failure.
    [InlineData("{\"delaySeconds\":0,\"payment\":\"cancel\"}", "Payment failed: 用户取消支付")]
    [InlineData("{\"delaySeconds\":0,\"fail\":{\"startPayment\":\"error\"}}", "Payment failed: 操作失败（startPayment），请稍后重试")]
    [InlineData("{\"delaySeconds\":0,\"pendingPayment\":\"approve\"}", "Payment successful, will be shipped later")]
    public void The_toast_after_a_purchase_says_how_the_payment_ended(string script, string toast)
    {
        using var rig = new DemoGameRig(script);
        rig.LoggedIn();

        rig.Manager.BuyItem(Item("1001"));
        Assert.Equal("Process...", rig.ToastText);
        rig.S.Until(() => rig.ToastText != "Process...");

        Assert.Equal(toast, rig.ToastText);
    }

    [Fact]
    public void A_row_tapped_in_the_shop_buys_on_the_payment_sheet_and_the_item_arrives_consumed()
    {
        using var rig = new DemoGameRig();
        rig.LoggedIn();
        rig.Manager.showShop();
        rig.S.Until(() => rig.Rows.Count == 3);

        Stormkins.Engine.Ui.UiSystem.ClickPath(rig.Grid.Find("Item_1002/BtnBuy")!.Path);
        rig.S.Until(() => rig.Coins.Contains(600));

        Assert.Equal("Payment successful, will be shipped later", rig.ToastText);
        rig.S.Until(() => rig.S.Sdk.CallCount("consumePurchase") == 1);
        rig.S.Settle();
        var order = Assert.Single(rig.Manager.currentPlayerData.shippedOrders);
        Assert.Equal($$"""{"coins":600,"showAD":true,"shippedOrdersJSON":"[\"{{order}}\"]"}""", rig.Saved);
        Assert.Contains("BRLog{ lv=info, msg=callStartPayment_1002 }", rig.S.Shell.Log.Texts);
    }

    [Theory]
    [InlineData("approve", 600)]
    [InlineData("decline", 0)]
    public void A_payment_waiting_for_approval_ships_only_once_approved_and_a_decline_says_so(string outcome, int coins)
    {
        using var rig = new DemoGameRig("{\"delaySeconds\":0,\"pendingPayment\":\"" + outcome + "\",\"pendingSeconds\":2}");
        rig.LoggedIn();

        rig.Manager.BuyItem(Item("1002"));
        rig.S.Until(() => rig.ToastText == "Payment successful, will be shipped later");
        Assert.Empty(rig.Coins);
        rig.S.Until(() => outcome == "approve" ? rig.Coins.Count > 0 : rig.ToastText.StartsWith("Payment failed", StringComparison.Ordinal));

        Assert.Equal(outcome == "approve" ? [coins] : [], rig.Coins);
        if (outcome == "decline") Assert.Equal("Payment failed: 支付未获批准，款项不会扣除", rig.ToastText);
    }

    [Theory]
    [InlineData("refund")]
    [InlineData("chargeback")]
    public void A_refunded_order_is_taken_back_saved_and_acknowledged_once(string kind)
    {
        using var rig = new DemoGameRig("{\"delaySeconds\":0,\"refund\":\"" + kind + "\",\"refundSeconds\":1}");
        rig.LoggedIn();

        rig.Manager.BuyItem(Item("1002"));
        rig.S.Until(() => rig.Coins.Contains(600));
        rig.S.Until(() => rig.Coins.Count == 2);
        rig.S.Until(() => rig.S.Sdk.CallCount("consumePurchase") == 2);
        rig.S.Settle();

        Assert.Equal([600, 0], rig.Coins);
        Assert.Equal("Order refunded: 600 coins taken back", rig.ToastText);
        Assert.Equal("""{"coins":0,"showAD":true,"shippedOrdersJSON":"[]"}""", rig.Saved);
        var unconsumed = new List<OrvixSDKPurchasedItem>();
        OrvixSdk.getInstance().fetchUnconsumedPurchasedItems(unconsumed.AddRange, null);
        rig.S.Settle();
        Assert.Empty(unconsumed);
    }

    /// <summary>The preferences on a disk that can be full; timed writes never come during a test.</summary>
    private sealed class Disk : ForwardingStoreFiles
    {
        public bool Full;
        public readonly List<bool> Flushed = new();

        public override void Write(string path, byte[] data, bool flushToDisk)
        {
            if (Full) throw new IOException("No space left on device");
            Flushed.Add(flushToDisk);
            base.Write(path, data, flushToDisk);
        }

        public static PlayerPreferences Preferences(DemoGameRig rig, Disk disk) =>
            PlayerPreferences.Current = new PlayerPreferences(StorePath(rig), disk, autoSaveDelay: TimeSpan.FromHours(1));

        public static string StorePath(DemoGameRig rig) => Path.Combine(rig.S.Shell.PersistentDir, PlayerPreferences.FileName);

        /// <summary>The record as the next start would read it.</summary>
        public static string OnDisk(DemoGameRig rig)
        {
            using var p = new PlayerPreferences(StorePath(rig));
            return p.GetString(DemoPlayerData.keySaveData);
        }
    }

    [Fact]
    public void A_grant_is_flushed_to_the_disk_before_its_consume_and_a_failed_save_leaves_the_purchase_unconsumed()
    {
        using var rig = new DemoGameRig();
        var disk = new Disk { Full = true };
        using var prefs = Disk.Preferences(rig, disk);

        rig.Manager.shipUnconsumedItems([Purchased("1002", "SK1")]);
        Assert.Equal(0, rig.S.Sdk.CallCount("consumePurchase"));
        Assert.Contains(rig.S.Shell.Log.Errors, e => e.Contains("No space left on device"));

        // Reported again (at a login, or the next start) once the disk has room: consumed, not granted twice.
        disk.Full = false;
        rig.Manager.shipUnconsumedItems([Purchased("1002", "SK1"), Purchased("1001", "SK2")]);
        Assert.Equal(2, rig.S.Sdk.CallCount("consumePurchase"));
        Assert.Equal([600, 700], rig.Coins);
        Assert.Equal("""{"coins":700,"showAD":true,"shippedOrdersJSON":"[\"SK1\",\"SK2\"]"}""", Disk.OnDisk(rig));
        Assert.All(disk.Flushed, Assert.True);
    }

    [Fact]
    public void The_rewarded_ads_coins_are_on_the_disk_when_the_reward_is_handled()
    {
        using var rig = new DemoGameRig();
        var disk = new Disk();
        using var prefs = Disk.Preferences(rig, disk);

        rig.Manager.OnRewardedVideoCompletedEvent("coins50");

        Assert.Equal("""{"coins":50,"showAD":true,"shippedOrdersJSON":"[]"}""", Disk.OnDisk(rig));
        Assert.Equal([true], disk.Flushed);
    }

    [Fact]
    public void Coins_stop_at_the_largest_balance_instead_of_wrapping()
    {
        using var rig = new DemoGameRig(savedRecord: $$"""{"coins":{{int.MaxValue - 99}},"showAD":true,"shippedOrdersJSON":"[]"}""");

        rig.Manager.SendItem("1002", "SK1");
        rig.Manager.OnRewardedVideoCompletedEvent("coins50");

        Assert.Equal([int.MaxValue, int.MaxValue], rig.Coins);
    }
}
