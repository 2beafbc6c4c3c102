using Engine.Tests.Storage;
using OrvixNS;
using Shell.Tests.Support;
using Stormkins.DeviceSdk;
using Stormkins.DeviceSdk.Backend;

namespace Shell.Tests.DeviceSdk;

/// <summary>
/// The stand-in's store as the game meets it through the bridge: refusals, what fetched purchases and
/// subscriptions carry, a subscription's end and renewal, redeem codes, minors' limits, and what a restart keeps.
/// </summary>
public class StoreTests
{
    private const long Day = 24L * 3600 * 1000;
    private const string Subscription = "2001";

    /// <summary>A stand-in on a clock that moves only when the test says, logged in as a visitor unless told not to.</summary>
    private static StandIn Store(ManualTimeProvider clock, bool loggedIn = true, ShellWorld? shell = null, string? folder = null)
    {
        var s = new StandIn(shell: shell, dataFolder: folder);
        s.Sdk.Clock = clock;
        if (!loggedIn) return s;
        var login = new Delivery<LoginSuccessResult>();
        s.Bridge.loginWithVisitor(login.Catch, _ => { });
        s.Until(() => login.Arrived);
        return s;
    }

    private static OrvixSDKStartPaymentInfo Order(string item, string cpOrder = "cp-1") =>
        new(item, cpOrder, "雷鸣", "c7", "风暴一服", "s1", 7, "extra-" + cpOrder, "p" + item);

    private static OrvixSDKPaymentInfo Pay(StandIn s, string item, string cpOrder = "cp-1")
    {
        var paid = new Delivery<OrvixSDKPaymentInfo>();
        s.Bridge.startPayment(Order(item, cpOrder), paid.Catch, (_, e) => Assert.Fail("payment failed: " + e.clientMessage));
        s.Until(() => paid.Arrived && !s.Sdk.OpenScreens.Contains("PaymentSheet"));
        return paid.Value;
    }

    private static T Fetch<T>(StandIn s, Action<Action<T>> call)
    {
        var got = new Delivery<T>();
        call(got.Catch);
        s.Until(() => got.Arrived);
        return got.Value;
    }

    private static OrvixSDKError Failure(StandIn s, Action<Action<OrvixSDKError>> call) => Fetch(s, call);

    private static List<OrvixSDKSubscriptionItem> Subscriptions(StandIn s) => Fetch<List<OrvixSDKSubscriptionItem>>(s, s.Bridge.fetchAllPurchasedSubscriptionItems);

    [Theory]
    [InlineData("payment", false, 1001, "请先登录")]
    [InlineData("restore", false, 1001, "请先登录")]
    [InlineData("redeem", false, 1001, "请先登录")]
    [InlineData("paid amount", false, 1001, "请先登录")]
    [InlineData("payment", true, 4004, "商品不存在或已下架")]
    public void A_refused_call_answers_its_failure(string call, bool loggedIn, int code, string message)
    {
        using var s = Store(new ManualTimeProvider(), loggedIn);
        OrvixSDKPaymentInfo? order = null;

        var error = Failure(s, failed =>
        {
            switch (call)
            {
                case "payment": s.Bridge.startPayment(Order(loggedIn ? "9999" : "1001"), _ => Assert.Fail("paid"), (o, e) => { order = o; failed(e); }); break;
                case "restore": s.Bridge.restoreSubscription(() => Assert.Fail("restored"), failed); break;
                case "redeem": s.Bridge.getRedeem("STORM2026", _ => Assert.Fail("redeemed"), failed); break;
                default: s.Bridge.fetchPaidAmountMonthly(100, _ => Assert.Fail("answered"), failed); break;
            }
        });

        Assert.Equal((code, message), (error.clientCode, error.clientMessage));
        Assert.Empty(s.Sdk.OpenScreens);
        if (call == "payment") Assert.Equal(("cp-1", "雷鸣", "c7", "风暴一服", "s1"), (order!.cpOrderID, order.characterName, order.characterID, order.serverName, order.serverID));
    }

    [Fact]
    public void A_consume_of_an_unknown_consumed_or_other_accounts_order_fails()
    {
        using var s = Store(new ManualTimeProvider());
        var order = Pay(s, "1001").sdkOrderID!;
        Assert.Equal(order, Fetch<string>(s, ok => s.Bridge.consumePurchase(order, ok, _ => Assert.Fail("consume failed"))));
        var theirs = Pay(s, "1002").sdkOrderID!;
        string Refusal(string id) => Failure(s, failed => s.Bridge.consumePurchase(id, _ => Assert.Fail("consumed " + id), failed)).clientMessage!;

        var unknown = Refusal("SK-unknown");
        var again = Refusal(order);
        s.Sdk.State.CurrentAccountId = "someone-else";
        var other = Refusal(theirs);

        Assert.Equal(("订单不存在", "订单已消耗", "订单不存在"), (unknown, again, other));
    }

    [Fact]
    public void Fetched_purchases_carry_their_times_state_and_the_games_order()
    {
        var clock = new ManualTimeProvider();
        using var s = Store(clock);
        var paidAt = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var paid = Pay(s, "1003", "cp-9");
        var unconsumed = Assert.Single(Fetch<List<OrvixSDKPurchasedItem>>(s, ok => s.Bridge.fetchUnconsumedPurchasedItems(ok, _ => { })));
        clock.Advance(TimeSpan.FromSeconds(5));
        Fetch<string>(s, ok => s.Bridge.consumePurchase(paid.sdkOrderID, ok, _ => { }));

        var all = Assert.Single(Fetch<List<OrvixSDKPurchasedItem>>(s, ok => s.Bridge.fetchAllPurchasedItems(ok, _ => { })));

        Assert.Equal(("1003", paid.sdkOrderID, paidAt, 0L, "cp-9", OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateUnconsumed, "extra-cp-9"),
            (unconsumed.itemID, unconsumed.sdkOrderID, unconsumed.purchaseTimeMS, unconsumed.consumeTimeMS, unconsumed.cpOrderID, unconsumed.consumeState, unconsumed.cpExtraData));
        Assert.Equal(("1003", paid.sdkOrderID, paidAt, paidAt + 5000, "cp-9", OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateConsumed, "extra-cp-9"),
            (all.itemID, all.sdkOrderID, all.purchaseTimeMS, all.consumeTimeMS, all.cpOrderID, all.consumeState, all.cpExtraData));
        Assert.Equal(("雷鸣", "c7", "风暴一服", "s1", "extra-cp-9", "p1003", "CNY"),
            (paid.characterName, paid.characterID, paid.serverName, paid.serverID, paid.cpExtraData, paid.productId, paid.currency));
    }

    [Fact]
    public void A_subscription_is_no_item_to_ship_and_a_restart_keeps_it()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        var clock = new ManualTimeProvider();
        string order;
        using (var s = Store(clock, shell: shell, folder: folder))
        {
            order = Pay(s, Subscription).sdkOrderID!;
            Assert.Empty(Fetch<List<OrvixSDKPurchasedItem>>(s, ok => s.Bridge.fetchUnconsumedPurchasedItems(ok, _ => { })));
            Assert.Empty(Fetch<List<OrvixSDKPurchasedItem>>(s, ok => s.Bridge.fetchAllPurchasedItems(ok, _ => { })));
        }

        NativeSdkStandIn.ResetState();
        using var again = new StandIn(shell: shell, dataFolder: folder);
        again.Sdk.Clock = clock;
        var kept = Assert.Single(Subscriptions(again));

        var start = clock.GetUtcNow().ToUnixTimeMilliseconds();
        Assert.Equal((Subscription, order, start, start + 30 * Day, OrvixSDKItemSubscriptionState.ACTIVE),
            (kept.itemID, kept.sdkOrderID, kept.validTimeMS, kept.invalidTimeMS, kept.state));
    }

    [Theory]
    [InlineData(-1, OrvixSDKItemSubscriptionState.ACTIVE)]
    [InlineData(0, OrvixSDKItemSubscriptionState.TERMINATED)]
    [InlineData(1, OrvixSDKItemSubscriptionState.TERMINATED)]
    public void A_subscription_ends_at_its_invalid_time(long msPastTheEnd, OrvixSDKItemSubscriptionState state)
    {
        var clock = new ManualTimeProvider();
        using var s = Store(clock);
        Pay(s, Subscription);

        clock.Advance(TimeSpan.FromMilliseconds(30 * Day + msPastTheEnd));

        Assert.Equal(state, Assert.Single(Subscriptions(s)).state);
    }

    [Fact]
    public void A_renewal_starts_where_the_latest_period_ends_and_after_a_lapse_starts_now()
    {
        var clock = new ManualTimeProvider();
        using var s = Store(clock);
        var start = clock.GetUtcNow().ToUnixTimeMilliseconds();
        Pay(s, Subscription, "a");
        Pay(s, Subscription, "b");
        Pay(s, Subscription, "c");
        clock.Advance(TimeSpan.FromMilliseconds(100 * Day));
        // The stand-in has not looked at the periods since they ran out: they still say active.
        Pay(s, Subscription, "d");

        var periods = Subscriptions(s).Select(p => (p.validTimeMS - start, p.invalidTimeMS - start, p.state));

        Assert.Equal(
        [
            (0, 30 * Day, OrvixSDKItemSubscriptionState.TERMINATED), (30 * Day, 60 * Day, OrvixSDKItemSubscriptionState.TERMINATED),
            (60 * Day, 90 * Day, OrvixSDKItemSubscriptionState.TERMINATED), (100 * Day, 130 * Day, OrvixSDKItemSubscriptionState.ACTIVE),
        ], periods);
    }

    [Fact]
    public void A_redeem_code_pays_out_once_per_account_across_restarts()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        var clock = new ManualTimeProvider();
        string rewards;
        using (var s = Store(clock, shell: shell, folder: folder))
        {
            rewards = Fetch<string>(s, ok => s.Bridge.getRedeem("storm2026", ok, _ => Assert.Fail("refused")));
            Assert.Equal("兑换码无效", Failure(s, failed => s.Bridge.getRedeem("NOSUCHCODE", _ => Assert.Fail("redeemed"), failed)).clientMessage);
        }

        NativeSdkStandIn.ResetState();
        using var again = new StandIn(shell: shell, dataFolder: folder);
        var used = Failure(again, failed => again.Bridge.getRedeem("STORM2026", _ => Assert.Fail("redeemed twice"), failed));

        Assert.Equal("{\"code\":\"STORM2026\",\"rewards\":[{\"id\":\"gem\",\"count\":100}]}", rewards);
        Assert.Equal((5002, "兑换码已使用"), (used.clientCode, used.clientMessage));
    }

    // Limits in fen: from 8 to 15 years 50 yuan a payment and 200 a month, from 16 to 17 100 and 400, none from 18.
    [Theory]
    [InlineData(7, 0, 1, OrvixSDKRealnamePaymentStatus.forbiddenUserUnderEight)]
    [InlineData(7, 0, 0, OrvixSDKRealnamePaymentStatus.forbiddenUserUnderEight)]
    [InlineData(8, 0, 5000, OrvixSDKRealnamePaymentStatus.normal)]
    [InlineData(8, 0, 5001, OrvixSDKRealnamePaymentStatus.forbiddenOnceExceedLimit)]
    [InlineData(8, 15000, 5000, OrvixSDKRealnamePaymentStatus.normal)]
    [InlineData(8, 15600, 4401, OrvixSDKRealnamePaymentStatus.forbiddenAmountExceedLimit)]
    [InlineData(15, 15600, 4400, OrvixSDKRealnamePaymentStatus.normal)]
    [InlineData(15, 0, 5001, OrvixSDKRealnamePaymentStatus.forbiddenOnceExceedLimit)]
    [InlineData(15, 19800, 201, OrvixSDKRealnamePaymentStatus.forbiddenAmountExceedLimit)]
    [InlineData(16, 0, 10000, OrvixSDKRealnamePaymentStatus.normal)]
    [InlineData(16, 0, 10001, OrvixSDKRealnamePaymentStatus.forbiddenOnceExceedLimit)]
    [InlineData(16, 36000, 4000, OrvixSDKRealnamePaymentStatus.normal)]
    [InlineData(17, 36000, 4001, OrvixSDKRealnamePaymentStatus.forbiddenAmountExceedLimit)]
    [InlineData(17, 0, 10001, OrvixSDKRealnamePaymentStatus.forbiddenOnceExceedLimit)]
    [InlineData(18, 0, int.MaxValue, OrvixSDKRealnamePaymentStatus.normal)]
    [InlineData(18, 51000, 100000, OrvixSDKRealnamePaymentStatus.normal)]
    [InlineData(-1, 51000, 100000, OrvixSDKRealnamePaymentStatus.normal)]
    public void A_minors_monthly_limits_follow_the_age_band(int age, long paidThisMonth, int amount, OrvixSDKRealnamePaymentStatus status)
    {
        var clock = new ManualTimeProvider();
        using var s = Store(clock);
        var today = clock.GetLocalNow().DateTime;
        // Turned that age today: one day younger would be a year younger. -1: no real name, counted as an adult.
        s.Sdk.State.Current!.Birthday = age < 0 ? null : today.AddYears(-age).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var monthStart = new DateTimeOffset(today.Year, today.Month, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        Bought(s, paidThisMonth, monthStart);
        Bought(s, 12600, monthStart - 1); // last month's: never counted

        var info = Fetch<OrvixSDKRealnamePaidAmountInfo>(s, ok => s.Bridge.fetchPaidAmountMonthly(amount, ok, _ => Assert.Fail("refused")));

        Assert.Equal((amount, paidThisMonth, status), (info.queryAmount, info.rechargeAmount, info.status));
    }

    /// <summary>Purchases of the logged-in account at a time, of the 6-yuan item, adding up to the amount.</summary>
    private static void Bought(StandIn s, long amount, long atMs)
    {
        var item = CatalogueItem.Find("1001")!;
        Assert.Equal(0, amount % item.Price);
        for (var i = 0; i < amount / item.Price; i++)
            s.Sdk.State.Purchases.Add(new Purchase { AccountId = s.Sdk.State.CurrentAccountId!, ItemId = item.Id, SdkOrderId = "SK-bought-" + s.Sdk.State.Purchases.Count, PurchaseTimeMs = atMs });
    }
}
