using System.Globalization;
using Stormkins.DeviceSdk.Java;
using Stormkins.DeviceSdk.Screens;
using Stormkins.Engine.Json;
using Stormkins.Engine.Storage;
using static Stormkins.DeviceSdk.Java.MethodTable;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>
/// The catalogue, payments on the payment sheet, purchased items that stay unconsumed until the game
/// consumes them, subscriptions with their valid and invalid times, and redeem codes. As on a phone, a
/// payment can wait for approval, a consumed purchase can be refunded (reported until the game
/// acknowledges it by consuming the order again), and minors' limits are enforced when a payment starts.
/// </summary>
internal sealed class StoreService
{
    private const long Day = 24L * 3600 * 1000;

    // Redeem codes the service knows, with their rewards.
    private static readonly (string Code, string Rewards)[] RedeemCodes =
    [
        ("STORM2026", "[{\"id\":\"gem\",\"count\":100}]"),
        ("WELCOMEHOME", "[{\"id\":\"gold\",\"count\":5000},{\"id\":\"ticket\",\"count\":3}]"),
    ];

    private readonly NativeSdkStandIn _sdk;
    private bool _unconsumedListener, _subscriptionListener;

    public StoreService(NativeSdkStandIn sdk) => _sdk = sdk;

    private PhoneState State => _sdk.State;

    public void Register(SdkClasses c)
    {
        c.Plugin
            .Void("setUnconsumedItemUpdatedListener", "", _ => { _unconsumedListener = true; SendUnconsumedUpdate(); })
            .Void("fetchPaymentItemDetails", "", _ => _sdk.Answers.Send("fetchPaymentItemDetailsSuccess", List(CatalogueItem.All.Select(DetailsJson))), "fetchPaymentItemDetailsFailed")
            .Void("fetchUnconsumedPurchasedItems", "", _ => _sdk.Answers.Send("fetchUnconsumedPurchasedItems", List(Waiting().Select(PurchaseJson))))
            .Void("fetchAllPurchasedItems", "", _ => _sdk.Answers.Send("fetchAllPurchasedItems", List(Mine().Select(PurchaseJson))))
            .Void("consumePurchase", S, a => Consume((string?)a[0]), "consumePurchaseFailed")
            .Void("startPayment", S + S + S + S + S + S + "I" + S + S, a => StartPayment(a), a => PaymentFailed(Order(a), SdkError.Injected("startPayment")))
            .Void("startLinkagePayment", S, a => _sdk.RecordEvent("startLinkagePayment", a[0]))
            .Void("setSubscriptionIntemUpdatedlistener", "", _ => { _subscriptionListener = true; SendSubscriptionUpdate(); })
            .Void("restoreSubscription", "", _ => Restore(), "restoreSubscriptionFailed")
            .Void("fetchAllPurchasedSubscriptionItems", "", _ => _sdk.Answers.Send("fetchAllPurchasedSubscriptionItems", List(MySubscriptions().Select(SubscriptionJson))))
            .Void("getRedeemData", S, a => Redeem((string?)a[0]), "getRedeemFailed");
    }

    /// <summary>A list payload: a JSON array whose elements are the records' JSON texts.</summary>
    private static string List(IEnumerable<string> records) => JsonValue.Serialize(records.ToList());

    /// <summary>The logged-in account's purchases (not those still waiting for approval).</summary>
    private IEnumerable<Purchase> Mine() => State.Purchases.Where(p => p.AccountId == State.CurrentAccountId && !p.Pending);

    private IEnumerable<Purchase> Waiting() => Mine().Where(p => p.WaitsForGame);

    /// <summary>The logged-in account's subscription periods, brought up to now as the script's ending says.</summary>
    private List<Subscription> MySubscriptions()
    {
        var now = _sdk.NowMs;
        var changed = false;
        foreach (var s in State.Subscriptions.Where(s => s.AccountId == State.CurrentAccountId).ToList())
            changed |= Advance(s, now);
        if (changed) _sdk.Save();
        return State.Subscriptions.Where(s => s.AccountId == State.CurrentAccountId).ToList();
    }

    private const long GraceMs = 3 * Day;

    /// <summary>A period past its end: renewed, in grace, or terminated. True when anything changed.</summary>
    private bool Advance(Subscription s, long now)
    {
        if (s.State is not (1 or 2 or 4) || now < s.InvalidTimeMs) return false;
        var ending = _sdk.Script?.Subscription ?? "lapse";
        if (s.State == 1 && ending == "grace")
        {
            s.State = 2;
            s.InvalidTimeMs += GraceMs;
            return Advance(s, now) || true;
        }
        var renews = s.State == 1 && ending == "renew";
        s.State = -1;
        if (renews)
        {
            var next = NewPeriod(s.AccountId, s.ItemId, "SK" + DateTime.UtcNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + _sdk.NextSerial().ToString("D8", CultureInfo.InvariantCulture), s.InvalidTimeMs);
            State.Subscriptions.Add(next);
            Advance(next, now);
        }
        return true;
    }

    private static Subscription NewPeriod(string accountId, string itemId, string order, long from) => new()
    {
        AccountId = accountId, ItemId = itemId, SdkOrderId = order, ValidTimeMs = from, InvalidTimeMs = from + 30 * Day, State = 1,
    };

    private static string DetailsJson(CatalogueItem i) => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["itemID"] = i.Id, ["displayName"] = i.Name, ["price"] = i.Price, ["currency"] = "CNY",
        ["formattedPrice"] = i.FormattedPrice, ["type"] = i.Type,
    });

    private static string PurchaseJson(Purchase p) => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["itemID"] = p.ItemId, ["sdkOrderID"] = p.SdkOrderId, ["purchaseTimeMS"] = p.PurchaseTimeMs, ["consumeTimeMS"] = p.ConsumeTimeMs,
        ["cpOrderID"] = p.CpOrderId, ["consumeState"] = p.RefundState != 0 ? p.RefundState : p.Consumed ? 1 : 0, ["cpExtraData"] = p.CpExtraData,
    });

    private static string SubscriptionJson(Subscription s) => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["itemID"] = s.ItemId, ["sdkOrderID"] = s.SdkOrderId, ["validTimeMS"] = s.ValidTimeMs, ["invalidTimeMS"] = s.InvalidTimeMs, ["state"] = s.State,
    });

    private static string PaymentInfoJson(PaymentOrder o) => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["itemID"] = o.Item.Id, ["cpOrderID"] = o.CpOrderId, ["sdkOrderID"] = o.SdkOrderId, ["price"] = o.Item.Price, ["currency"] = "CNY",
        ["characterName"] = o.CharacterName, ["characterID"] = o.CharacterId, ["serverName"] = o.ServerName, ["serverID"] = o.ServerId,
        ["level"] = o.Level, ["cpExtraData"] = o.CpExtraData, ["productId"] = o.ProductId,
    });

    // ---- payments

    private PaymentOrder Order(object?[] a)
    {
        var item = CatalogueItem.Find((string?)a[0]) ?? new CatalogueItem((string?)a[0] ?? "", (string?)a[0] ?? "", 0, CatalogueItem.Consumable);
        var now = _sdk.Clock.GetUtcNow().UtcDateTime;
        var order = "SK" + now.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + _sdk.NextOrderNumber(now).ToString("D11", CultureInfo.InvariantCulture);
        return new PaymentOrder(item, order, (string?)a[1], (string?)a[2], (string?)a[3], (string?)a[4], (string?)a[5], (int)a[6]!, (string?)a[7], (string?)a[8]);
    }

    private void StartPayment(object?[] a)
    {
        var order = Order(a);
        if (State.Current is not { } account) PaymentFailed(order, SdkError.NotLoggedIn);
        else if (CatalogueItem.Find(order.Item.Id) is null) PaymentFailed(order, SdkError.Of("payment", 4004, "商品不存在或已下架"));
        else if (SpendingStatus(account, order.Item.Price) is var status and not SpendingLimits.Normal)
            PaymentFailed(order, SdkError.Of("payment", 4030 + status, SpendingLimits.Refusal(status)));
        else if (order.Item.Type == CatalogueItem.SubscriptionType && MySubscriptions().Any(p => p.ItemId == order.Item.Id && IsLive(p)))
            // As stores do: a subscription runs until its period ends; it is not bought twice.
            PaymentFailed(order, SdkError.Of("payment", 4020, "您已订阅该商品，当前周期结束后可再次购买"));
        else _sdk.Screens.Open<PaymentSheet>(s =>
        {
            s.Order = new PaymentSheet.Bill(order.Item.Name, order.Item.FormattedPrice, order.CharacterName, order.ServerName, order.SdkOrderId);
            s.DoneText = WaitsForApproval(order) ? "已提交，等待确认" : "支付成功";
            s.Paid = () => Pay(order);
            s.Cancelled = () => Cancel(order);
        });
    }

    private bool IsLive(Subscription s) => s.State is 1 or 2 or 4 && _sdk.NowMs < s.InvalidTimeMs;

    private bool WaitsForApproval(PaymentOrder order) =>
        order.Item.Type != CatalogueItem.SubscriptionType && _sdk.Script?.PendingPayment is "approve" or "decline";

    private void PaymentFailed(PaymentOrder order, SdkError error) =>
        _sdk.Answers.Send("paymentFailed", JsonValue.Serialize(new Dictionary<string, object?>
        {
            ["OrvixSDKError"] = error.ToJson(),
            ["paymentInfo"] = PaymentInfoJson(order),
        }));

    /// <summary>
    /// The player confirmed on the sheet: the order is paid and, for a consumable, waits unconsumed. The
    /// record is on the disk before the game hears of the payment; when it cannot be written the payment
    /// fails instead (false), so nothing is reported paid that the phone would forget.
    /// </summary>
    private bool Pay(PaymentOrder order)
    {
        var now = _sdk.NowMs;
        if (order.Item.Type == CatalogueItem.SubscriptionType)
        {
            var period = NewPeriod(State.CurrentAccountId!, order.Item.Id, order.SdkOrderId, now);
            // Turned off at once: it stays valid, cancelled, until its end.
            if (_sdk.Script?.Subscription == "cancel") period.State = 4;
            State.Subscriptions.Add(period);
            if (!Recorded(order, State.Subscriptions)) return false;
            SendSubscriptionUpdate();
            if (_sdk.Script?.Subscription == "refund") _sdk.After(_sdk.Script.RefundSeconds, () =>
            {
                period.State = -2;
                period.InvalidTimeMs = _sdk.NowMs;
                _sdk.Save();
                _sdk.SdkLog($"subscription {period.SdkOrderId} was refunded");
                if (period.AccountId == State.CurrentAccountId) SendSubscriptionUpdate();
            });
            return true;
        }
        var purchase = new Purchase
        {
            AccountId = State.CurrentAccountId!, ItemId = order.Item.Id, SdkOrderId = order.SdkOrderId,
            CpOrderId = order.CpOrderId, CpExtraData = order.CpExtraData, PurchaseTimeMs = now, Pending = WaitsForApproval(order),
        };
        State.Purchases.Add(purchase);
        if (!Recorded(order, State.Purchases)) return false;
        if (purchase.Pending) AwaitApproval(purchase, order);
        else SendUnconsumedUpdate();
        return true;
    }

    // The paid record just added reaches the disk, or is taken back and the payment fails.
    private bool Recorded<T>(PaymentOrder order, List<T> records)
    {
        if (_sdk.Save(WriteDurability.Durable))
        {
            _sdk.Answers.Send("paymentProcessing", PaymentInfoJson(order));
            return true;
        }
        records.RemoveAt(records.Count - 1);
        PaymentFailed(order, SdkError.Of("payment", 4020, "支付记录无法保存，未扣款"));
        return false;
    }

    /// <summary>A payment waiting for approval: kept on the phone, and approved or declined after the script's delay.</summary>
    private void AwaitApproval(Purchase purchase, PaymentOrder? order)
    {
        var approve = _sdk.Script?.PendingPayment != "decline";
        _sdk.SdkLog($"payment {purchase.SdkOrderId} waits for approval");
        _sdk.After(_sdk.Script?.PendingSeconds ?? 5, () =>
        {
            if (!State.Purchases.Contains(purchase)) return;
            if (approve)
            {
                purchase.Pending = false;
                purchase.PurchaseTimeMs = _sdk.NowMs;
                _sdk.Save(WriteDurability.Durable);
                _sdk.SdkLog($"payment {purchase.SdkOrderId} approved");
                if (purchase.AccountId == State.CurrentAccountId) SendUnconsumedUpdate();
                return;
            }
            State.Purchases.Remove(purchase);
            _sdk.Save();
            _sdk.SdkLog($"payment {purchase.SdkOrderId} declined");
            if (order is not null) PaymentFailed(order, SdkError.Of("payment", 4003, "支付未获批准，款项不会扣除"));
        });
    }

    /// <summary>Payments still waiting from an earlier run are resolved as the script says (approved without one).</summary>
    public void ResumePending()
    {
        foreach (var purchase in State.Purchases.Where(p => p.Pending).ToList()) AwaitApproval(purchase, null);
    }

    private void Cancel(PaymentOrder order) => PaymentFailed(order, SdkError.Of("payment", 4001, "用户取消支付"));

    private string? _reportedTo;

    private void SendUnconsumedUpdate()
    {
        if (!_unconsumedListener) return;
        _reportedTo = State.CurrentAccountId;
        _sdk.Answers.Send("unconsumedItemUpdated", List(Waiting().Select(PurchaseJson)));
    }

    /// <summary>
    /// An account logged in: the game hears of its paid, unconsumed items now, as it would at the next
    /// start, unless the latest report was already this account's.
    /// </summary>
    public void LoggedIn()
    {
        if (_reportedTo != State.CurrentAccountId) SendUnconsumedUpdate();
    }

    /// <summary>The session ended: the next login reports again, whoever it is.</summary>
    public void LoggedOut() => _reportedTo = null;

    private void SendSubscriptionUpdate()
    {
        if (_subscriptionListener) _sdk.Answers.Send("subscriptionItemUpdated", List(MySubscriptions().Select(SubscriptionJson)));
    }

    private void Consume(string? sdkOrderId)
    {
        var purchase = Mine().FirstOrDefault(p => p.SdkOrderId == sdkOrderId);
        if (purchase is null || !purchase.WaitsForGame)
        {
            _sdk.Answers.Send("consumePurchaseFailed", SdkError.Of("payment", 4010, purchase is null ? "订单不存在" : "订单已消耗").ToJson());
            return;
        }
        if (purchase.Consumed) purchase.RefundSeen = true;
        else
        {
            purchase.Consumed = true;
            purchase.ConsumeTimeMs = _sdk.NowMs;
            if (_sdk.Script?.Refund is "refund" or "chargeback") RefundLater(purchase, _sdk.Script.Refund == "refund" ? -2 : 3);
        }
        _sdk.Save();
        _sdk.Answers.Send("consumePurchaseSuccess", sdkOrderId);
    }

    /// <summary>The store takes a consumed purchase back; the game hears of it with the next update and in every list until it acknowledges it.</summary>
    private void RefundLater(Purchase purchase, int state) => _sdk.After(_sdk.Script!.RefundSeconds, () =>
    {
        purchase.RefundState = state;
        _sdk.Save();
        _sdk.SdkLog($"order {purchase.SdkOrderId} was {(state == -2 ? "refunded" : "charged back")}");
        if (purchase.AccountId == State.CurrentAccountId) SendUnconsumedUpdate();
    });

    private void Restore()
    {
        if (State.Current is null)
        {
            _sdk.Answers.Send("restoreSubscriptionFailed", SdkError.NotLoggedIn.ToJson());
            return;
        }
        _sdk.Answers.Send("restoreSubscriptionSuccess", "");
        SendSubscriptionUpdate();
    }

    private void Redeem(string? code)
    {
        var key = State.CurrentAccountId + ":" + code?.ToUpperInvariant();
        if (State.Current is null) _sdk.Answers.Send("getRedeemFailed", SdkError.NotLoggedIn.ToJson());
        else if (Array.Find(RedeemCodes, r => string.Equals(r.Code, code, StringComparison.OrdinalIgnoreCase)).Rewards is not { } rewards) _sdk.Answers.Send("getRedeemFailed", SdkError.Of("redeem", 5001, "兑换码无效").ToJson());
        else if (State.Redeemed.Contains(key)) _sdk.Answers.Send("getRedeemFailed", SdkError.Of("redeem", 5002, "兑换码已使用").ToJson());
        else
        {
            State.Redeemed.Add(key);
            _sdk.Save();
            _sdk.Answers.Send("getRedeemSuccess", "{\"code\":\"" + code!.ToUpperInvariant() + "\",\"rewards\":" + rewards + "}");
        }
    }

    /// <summary>What the account paid this month against the amount a payment would add; minors have limits.</summary>
    public void PaidAmountMonthly(int amount)
    {
        if (State.Current is not { } account)
        {
            _sdk.Answers.Send("fetchPaidAmountMonthlyFailed", SdkError.NotLoggedIn.ToJson());
            return;
        }
        _sdk.Answers.Send("fetchPaidAmountMonthlySuccess", JsonValue.Serialize(new Dictionary<string, object?>
        {
            ["queryAmount"] = (long)amount, ["rechargeAmount"] = PaidThisMonth(), ["status"] = SpendingStatus(account, amount),
        }));
    }

    private long PaidThisMonth()
    {
        var today = _sdk.Clock.GetUtcNow();
        var monthStart = new DateTimeOffset(today.Year, today.Month, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        return Mine().Where(p => p.PurchaseTimeMs >= monthStart && p.RefundState == 0).Sum(p => CatalogueItem.Find(p.ItemId)?.Price ?? 0);
    }

    private int SpendingStatus(Account account, long amount)
    {
        var age = account.Birthday is { } b ? IdCard.Age(b, _sdk.Clock.GetLocalNow().DateTime) : 18;
        return SpendingLimits.Status(age, PaidThisMonth(), amount);
    }
}
