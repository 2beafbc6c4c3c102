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
    private static StandIn Store(ManualTimeProvider clock, bool loggedIn = true, ShellWorld? shell = null, string? folder = null, string script = "{\"delaySeconds\":0}")
    {
        var s = new StandIn(script, shell: shell, dataFolder: folder);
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
        // Recorded, not asserted inside: the callback manager logs what a handler throws.
        var succeeded = new List<string>();

        var error = Failure(s, failed =>
        {
            switch (call)
            {
                case "payment": s.Bridge.startPayment(Order(loggedIn ? "9999" : "1001"), _ => succeeded.Add("paid"), (o, e) => { order = o; failed(e); }); break;
                case "restore": s.Bridge.restoreSubscription(() => succeeded.Add("restored"), failed); break;
                case "redeem": s.Bridge.getRedeem("STORM2026", _ => succeeded.Add("redeemed"), failed); break;
                default: s.Bridge.fetchPaidAmountMonthly(100, _ => succeeded.Add("answered"), failed); break;
            }
        });
        s.Settle();

        Assert.Equal((code, message), (error.clientCode, error.clientMessage));
        Assert.Empty(succeeded);
        Assert.Empty(s.Sdk.OpenScreens);
        if (call == "payment")
            Assert.Equal((loggedIn ? "9999" : "1001", "cp-1", "雷鸣", "c7", "风暴一服", "s1"), (order!.itemID, order.cpOrderID, order.characterName, order.characterID, order.serverName, order.serverID));
    }

    [Fact]
    public void The_catalogue_gives_each_item_its_name_price_currency_and_type()
    {
        using var s = Store(new ManualTimeProvider(), loggedIn: false);

        var items = Fetch<List<OrvixSDKPaymentItemDetails>>(s, ok => s.Bridge.fetchPaymentItemDetails(ok, _ => { }));

        Assert.Equal(CatalogueItem.All.Select(i => ((string?)i.Id, (string?)i.Name, i.Price, (string?)"CNY", (string?)i.FormattedPrice, i.Type == CatalogueItem.SubscriptionType)),
            items.Select(i => (i.itemID, i.displayName, i.price, i.currency, i.formattedPrice, i.type == PaymentItemType.PaymentItemTypeSubscription)));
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

        using var again = Restarted(shell, folder, clock);
        var kept = Assert.Single(Subscriptions(again));

        var start = clock.GetUtcNow().ToUnixTimeMilliseconds();
        Assert.Equal((Subscription, order, start, start + 30 * Day, OrvixSDKItemSubscriptionState.ACTIVE),
            (kept.itemID, kept.sdkOrderID, kept.validTimeMS, kept.invalidTimeMS, kept.state));
    }

    /// <summary>The same phone started again, as after the game was closed.</summary>
    private static StandIn Restarted(ShellWorld shell, string folder, ManualTimeProvider clock, string script = "{\"delaySeconds\":0}")
    {
        NativeSdkStandIn.ResetState();
        var s = new StandIn(script, shell: shell, dataFolder: folder);
        s.Sdk.Clock = clock;
        return s;
    }

    // Each row: the script of the first run, what happens in it, and what the next start still knows.
    [Theory]
    [InlineData("consume")]
    [InlineData("approval")]
    [InlineData("decline")]
    [InlineData("refund")]
    [InlineData("subscription refund")]
    public void A_restart_keeps_what_the_store_did_last(string change)
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        var clock = new ManualTimeProvider();
        var script = change switch
        {
            "approval" => "{\"delaySeconds\":0,\"pendingPayment\":\"approve\",\"pendingSeconds\":1}",
            "decline" => "{\"delaySeconds\":0,\"pendingPayment\":\"decline\",\"pendingSeconds\":1}",
            "refund" => "{\"delaySeconds\":0,\"refund\":\"refund\",\"refundSeconds\":1}",
            "subscription refund" => "{\"delaySeconds\":0,\"subscription\":\"refund\",\"refundSeconds\":1}",
            _ => "{\"delaySeconds\":0}",
        };
        string order;
        using (var s = Store(clock, shell: shell, folder: folder, script: script))
        {
            var unconsumed = new List<List<OrvixSDKPurchasedItem>>();
            var subscriptions = new List<List<OrvixSDKSubscriptionItem>>();
            s.Bridge.setUnconsumedItemUpdatedListener(unconsumed.Add);
            s.Bridge.setSubscriptionItemUpdatedListener(subscriptions.Add);
            var failed = new Delivery<OrvixSDKError>();
            var paid = new Delivery<OrvixSDKPaymentInfo>();
            s.Bridge.startPayment(Order(change == "subscription refund" ? Subscription : "1002"), paid.Catch, (_, e) => failed.Catch(e));
            s.Until(() => paid.Arrived && s.Sdk.OpenScreens.Count == 0);
            order = paid.Value.sdkOrderID!;
            if (change is "consume" or "refund") Fetch<string>(s, ok => s.Bridge.consumePurchase(order, ok, _ => { }));
            s.Until(change switch
            {
                "approval" => () => unconsumed.Any(u => u.Count > 0),
                "decline" => () => failed.Arrived,
                "refund" => () => unconsumed.Any(u => u.Any(p => (int)p.consumeState == -2)),
                "subscription refund" => () => subscriptions.Any(u => u.Any(p => p.state == OrvixSDKItemSubscriptionState.REFUND)),
                _ => () => true,
            });
        }

        // The next run resolves whatever still waits the other way: a forgotten decline would ship an unpaid
        // item, a forgotten approval would take a paid one away.
        using var again = Restarted(shell, folder, clock, "{\"delaySeconds\":0,\"pendingPayment\":\"" + (change == "approval" ? "decline" : "approve") + "\",\"pendingSeconds\":0.5}");
        again.Settle(60);
        var all = Fetch<List<OrvixSDKPurchasedItem>>(again, ok => again.Bridge.fetchAllPurchasedItems(ok, _ => { }));
        var known = change switch
        {
            "subscription refund" => Assert.Single(Subscriptions(again)).state.ToString(),
            "decline" => all.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => Assert.Single(all).consumeState.ToString(),
        };

        Assert.Equal(change switch
        {
            "consume" => nameof(OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateConsumed),
            "approval" => nameof(OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateUnconsumed),
            "decline" => "0",
            "refund" => "-2",
            _ => nameof(OrvixSDKItemSubscriptionState.REFUND),
        }, known);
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

    // Buying an active subscription again used to add a second period starting in the future; stores
    // refuse it until the period ends, and so does the stand-in now.
    [Fact]
    public void An_active_subscription_is_not_bought_twice_and_after_a_lapse_a_purchase_starts_now()
    {
        var clock = new ManualTimeProvider();
        using var s = Store(clock);
        var start = clock.GetUtcNow().ToUnixTimeMilliseconds();
        Pay(s, Subscription, "a");
        var again = Failure(s, failed => s.Bridge.startPayment(Order(Subscription, "b"), _ => Assert.Fail("paid twice"), (_, e) => failed(e)));
        clock.Advance(TimeSpan.FromMilliseconds(100 * Day));
        Pay(s, Subscription, "c");

        var periods = Subscriptions(s).Select(p => (p.validTimeMS - start, p.invalidTimeMS - start, p.state));

        Assert.Equal((4020, "您已订阅该商品，当前周期结束后可再次购买"), (again.clientCode, again.clientMessage));
        Assert.Empty(s.Sdk.OpenScreens);
        Assert.Equal([(0, 30 * Day, OrvixSDKItemSubscriptionState.TERMINATED), (100 * Day, 130 * Day, OrvixSDKItemSubscriptionState.ACTIVE)], periods);
    }

    // Days after the purchase at which the states are read, and what each period then says.
    [Theory]
    [InlineData("lapse", 29, "0-30 ACTIVE")]
    [InlineData("lapse", 31, "0-30 TERMINATED")]
    [InlineData("grace", 31, "0-33 GRACE")]
    [InlineData("grace", 34, "0-33 TERMINATED")]
    [InlineData("cancel", 29, "0-30 CANCEL")]
    [InlineData("cancel", 31, "0-30 TERMINATED")]
    [InlineData("renew", 31, "0-30 TERMINATED, 30-60 ACTIVE")]
    [InlineData("renew", 95, "0-30 TERMINATED, 30-60 TERMINATED, 60-90 TERMINATED, 90-120 ACTIVE")]
    public void A_subscription_period_ends_as_the_script_says(string ending, int days, string expected)
    {
        var clock = new ManualTimeProvider();
        using var s = Store(clock, script: "{\"delaySeconds\":0,\"subscription\":\"" + ending + "\"}");
        var start = clock.GetUtcNow().ToUnixTimeMilliseconds();
        Pay(s, Subscription);

        clock.Advance(TimeSpan.FromDays(days));
        var periods = Subscriptions(s).Select(p => $"{(p.validTimeMS - start) / Day}-{(p.invalidTimeMS - start) / Day} {p.state}");

        Assert.Equal(expected, string.Join(", ", periods));
    }

    [Fact]
    public void A_refunded_subscription_reaches_the_listener_as_refunded_and_no_longer_valid()
    {
        var clock = new ManualTimeProvider();
        using var s = Store(clock, script: "{\"delaySeconds\":0,\"subscription\":\"refund\",\"refundSeconds\":1}");
        var updates = new List<List<OrvixSDKSubscriptionItem>>();
        s.Bridge.setSubscriptionItemUpdatedListener(updates.Add);
        Pay(s, Subscription);

        s.Until(() => updates.Any(u => u.Any(p => p.state == OrvixSDKItemSubscriptionState.REFUND)));

        var refunded = Assert.Single(Subscriptions(s));
        Assert.Equal(OrvixSDKItemSubscriptionState.REFUND, refunded.state);
        Assert.True(refunded.invalidTimeMS <= clock.GetUtcNow().ToUnixTimeMilliseconds());
    }

    [Theory]
    [InlineData("approve")]
    [InlineData("decline")]
    public void A_pending_payment_is_processing_at_once_and_arrives_or_fails_only_after_the_approval(string outcome)
    {
        var clock = new ManualTimeProvider();
        using var s = Store(clock, script: "{\"delaySeconds\":0,\"pendingPayment\":\"" + outcome + "\",\"pendingSeconds\":2}");
        var updates = new List<List<OrvixSDKPurchasedItem>>();
        s.Bridge.setUnconsumedItemUpdatedListener(updates.Add);
        var processing = new Delivery<OrvixSDKPaymentInfo>();
        var failed = new Delivery<OrvixSDKError>();
        var before = s.Shell.World.Time.RealTimeSinceStart;
        s.Bridge.startPayment(Order("1002"), processing.Catch, (_, e) => failed.Catch(e));
        s.Until(() => processing.Arrived && s.Sdk.OpenScreens.Count == 0);

        Assert.Empty(Fetch<List<OrvixSDKPurchasedItem>>(s, ok => s.Bridge.fetchUnconsumedPurchasedItems(ok, _ => { })));
        s.Until(() => outcome == "approve" ? updates.Any(u => u.Count > 0) : failed.Arrived);

        Assert.InRange(s.Shell.World.Time.RealTimeSinceStart - before, 2, 2.2);
        var listed = Fetch<List<OrvixSDKPurchasedItem>>(s, ok => s.Bridge.fetchUnconsumedPurchasedItems(ok, _ => { }));
        if (outcome == "approve") Assert.Equal(processing.Value.sdkOrderID, Assert.Single(listed).sdkOrderID);
        else
        {
            Assert.Empty(listed);
            Assert.Equal(4003, failed.Value.clientCode);
        }
    }

    [Fact]
    public void A_payment_still_waiting_when_the_game_ends_is_approved_on_the_next_start()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        const string script = "{\"delaySeconds\":0,\"pendingPayment\":\"approve\",\"pendingSeconds\":2}";
        string order;
        using (var s = Store(new ManualTimeProvider(), shell: shell, folder: folder, script: script))
            order = Pay(s, "1001").sdkOrderID!;

        NativeSdkStandIn.ResetState();
        using var again = new StandIn(script, shell: shell, dataFolder: folder);
        var updates = new List<List<OrvixSDKPurchasedItem>>();
        again.Bridge.setUnconsumedItemUpdatedListener(updates.Add);
        again.Until(() => updates.Any(u => u.Count > 0), maxFrames: 60 * 3);

        Assert.Equal(order, Assert.Single(updates.Last()).sdkOrderID);
    }

    [Theory]
    [InlineData("refund", -2)]
    [InlineData("chargeback", 3)]
    public void A_consumed_purchase_taken_back_is_reported_until_the_game_acknowledges_it(string kind, int state)
    {
        var clock = new ManualTimeProvider();
        using var s = Store(clock, script: "{\"delaySeconds\":0,\"refund\":\"" + kind + "\",\"refundSeconds\":1}");
        var updates = new List<List<OrvixSDKPurchasedItem>>();
        s.Bridge.setUnconsumedItemUpdatedListener(updates.Add);
        var order = Pay(s, "1002").sdkOrderID!;
        Fetch<string>(s, ok => s.Bridge.consumePurchase(order, ok, _ => Assert.Fail("consume failed")));
        var paidBefore = Fetch<OrvixSDKRealnamePaidAmountInfo>(s, ok => s.Bridge.fetchPaidAmountMonthly(0, ok, _ => { })).rechargeAmount;

        s.Until(() => updates.Any(u => u.Any(p => (int)p.consumeState == state)));
        var listed = Assert.Single(Fetch<List<OrvixSDKPurchasedItem>>(s, ok => s.Bridge.fetchUnconsumedPurchasedItems(ok, _ => { })));
        var paidAfter = Fetch<OrvixSDKRealnamePaidAmountInfo>(s, ok => s.Bridge.fetchPaidAmountMonthly(0, ok, _ => { })).rechargeAmount;
        Fetch<string>(s, ok => s.Bridge.consumePurchase(order, ok, _ => Assert.Fail("acknowledge failed")));

        Assert.Equal((order, state), (listed.sdkOrderID, (int)listed.consumeState));
        Assert.Equal((3000, 0), (paidBefore, paidAfter));
        Assert.Empty(Fetch<List<OrvixSDKPurchasedItem>>(s, ok => s.Bridge.fetchUnconsumedPurchasedItems(ok, _ => { })));
        Assert.Equal(state, (int)Assert.Single(Fetch<List<OrvixSDKPurchasedItem>>(s, ok => s.Bridge.fetchAllPurchasedItems(ok, _ => { }))).consumeState);
    }

    // The same limits as the paid-amount query, now enforced when the payment starts: the sheet never opens.
    [Theory]
    [InlineData(7, "1001", 4031)]
    [InlineData(12, "1003", 4033)]
    [InlineData(12, "1002", 0)]
    [InlineData(17, "1004", 4033)]
    [InlineData(17, "1003", 0)]
    [InlineData(30, "1004", 0)]
    public void A_minors_payment_past_the_limits_is_refused_when_it_starts(int age, string item, int code)
    {
        var clock = new ManualTimeProvider();
        using var s = Store(clock);
        s.Sdk.State.Current!.Birthday = clock.GetLocalNow().DateTime.AddYears(-age).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

        if (code == 0)
        {
            Pay(s, item);
            return;
        }
        var error = Failure(s, failed => s.Bridge.startPayment(Order(item), _ => Assert.Fail("paid"), (_, e) => failed(e)));
        Assert.Equal(code, error.clientCode);
        Assert.StartsWith("根据防沉迷规定", error.clientMessage, StringComparison.Ordinal);
        Assert.Empty(s.Sdk.OpenScreens);
    }

    [Theory]
    [InlineData("storm2026", "{\"code\":\"STORM2026\",\"rewards\":[{\"id\":\"gem\",\"count\":100}]}")]
    [InlineData("WelcomeHome", "{\"code\":\"WELCOMEHOME\",\"rewards\":[{\"id\":\"gold\",\"count\":5000},{\"id\":\"ticket\",\"count\":3}]}")]
    public void A_redeem_code_pays_out_once_per_account_across_restarts(string code, string paidOut)
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        var clock = new ManualTimeProvider();
        string rewards;
        using (var s = Store(clock, shell: shell, folder: folder))
        {
            rewards = Fetch<string>(s, ok => s.Bridge.getRedeem(code, ok, _ => Assert.Fail("refused")));
            Assert.Equal("兑换码无效", Failure(s, failed => s.Bridge.getRedeem("NOSUCHCODE", _ => Assert.Fail("redeemed"), failed)).clientMessage);
        }

        using var again = Restarted(shell, folder, clock);
        var used = Failure(again, failed => again.Bridge.getRedeem(code.ToLowerInvariant(), _ => Assert.Fail("redeemed twice"), failed));

        Assert.Equal(paidOut, rewards);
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
