using System.Globalization;
using Stormkins.DeviceSdk.Java;
using Stormkins.DeviceSdk.Screens;
using Stormkins.Engine.Json;
using static Stormkins.DeviceSdk.Java.MethodTable;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>
/// The catalogue, payments on the payment sheet, purchased items that stay unconsumed until the game
/// consumes them, subscriptions with their valid and invalid times, and redeem codes.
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
            .Void("fetchUnconsumedPurchasedItems", "", _ => _sdk.Answers.Send("fetchUnconsumedPurchasedItems", List(Mine().Where(p => !p.Consumed).Select(PurchaseJson))))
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

    private IEnumerable<Purchase> Mine() => State.Purchases.Where(p => p.AccountId == State.CurrentAccountId);

    private IEnumerable<Subscription> MySubscriptions()
    {
        var now = _sdk.NowMs;
        foreach (var s in State.Subscriptions.Where(s => s.AccountId == State.CurrentAccountId))
        {
            if (s.State == 1 && now >= s.InvalidTimeMs) s.State = -1; // ran out: terminated
            yield return s;
        }
    }

    private static string DetailsJson(CatalogueItem i) => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["itemID"] = i.Id, ["displayName"] = i.Name, ["price"] = i.Price, ["currency"] = "CNY",
        ["formattedPrice"] = i.FormattedPrice, ["type"] = i.Type,
    });

    private static string PurchaseJson(Purchase p) => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["itemID"] = p.ItemId, ["sdkOrderID"] = p.SdkOrderId, ["purchaseTimeMS"] = p.PurchaseTimeMs, ["consumeTimeMS"] = p.ConsumeTimeMs,
        ["cpOrderID"] = p.CpOrderId, ["consumeState"] = p.Consumed ? 1 : 0, ["cpExtraData"] = p.CpExtraData,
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
        var order = "SK" + DateTime.UtcNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + _sdk.NextSerial().ToString("D8", CultureInfo.InvariantCulture);
        return new PaymentOrder(item, order, (string?)a[1], (string?)a[2], (string?)a[3], (string?)a[4], (string?)a[5], (int)a[6]!, (string?)a[7], (string?)a[8]);
    }

    private void StartPayment(object?[] a)
    {
        var order = Order(a);
        if (State.Current is null) PaymentFailed(order, SdkError.NotLoggedIn);
        else if (CatalogueItem.Find(order.Item.Id) is null) PaymentFailed(order, SdkError.Of("payment", 4004, "商品不存在或已下架"));
        else _sdk.Screens.Open<PaymentSheet>(s =>
        {
            s.Order = new PaymentSheet.Bill(order.Item.Name, order.Item.FormattedPrice, order.CharacterName, order.ServerName, order.SdkOrderId);
            s.Paid = () => Pay(order);
            s.Cancelled = () => Cancel(order);
        });
    }

    private void PaymentFailed(PaymentOrder order, SdkError error) =>
        _sdk.Answers.Send("paymentFailed", JsonValue.Serialize(new Dictionary<string, object?>
        {
            ["OrvixSDKError"] = error.ToJson(),
            ["paymentInfo"] = PaymentInfoJson(order),
        }));

    /// <summary>The player confirmed on the sheet: the order is paid and, for a consumable, waits unconsumed.</summary>
    private void Pay(PaymentOrder order)
    {
        var now = _sdk.NowMs;
        _sdk.Answers.Send("paymentProcessing", PaymentInfoJson(order));
        if (order.Item.Type == CatalogueItem.SubscriptionType)
        {
            var last = State.Subscriptions.Where(s => s.AccountId == State.CurrentAccountId && s.ItemId == order.Item.Id && s.State == 1)
                .Select(s => s.InvalidTimeMs).DefaultIfEmpty(now).Max();
            State.Subscriptions.Add(new Subscription
            {
                AccountId = State.CurrentAccountId!, ItemId = order.Item.Id, SdkOrderId = order.SdkOrderId,
                ValidTimeMs = Math.Max(now, last), InvalidTimeMs = Math.Max(now, last) + 30 * Day, State = 1,
            });
            _sdk.Save();
            SendSubscriptionUpdate();
            return;
        }
        State.Purchases.Add(new Purchase
        {
            AccountId = State.CurrentAccountId!, ItemId = order.Item.Id, SdkOrderId = order.SdkOrderId,
            CpOrderId = order.CpOrderId, CpExtraData = order.CpExtraData, PurchaseTimeMs = now,
        });
        _sdk.Save();
        SendUnconsumedUpdate();
    }

    private void Cancel(PaymentOrder order) => PaymentFailed(order, SdkError.Of("payment", 4001, "用户取消支付"));

    private void SendUnconsumedUpdate()
    {
        if (_unconsumedListener) _sdk.Answers.Send("unconsumedItemUpdated", List(Mine().Where(p => !p.Consumed).Select(PurchaseJson)));
    }

    private void SendSubscriptionUpdate()
    {
        if (_subscriptionListener) _sdk.Answers.Send("subscriptionItemUpdated", List(MySubscriptions().Select(SubscriptionJson)));
    }

    private void Consume(string? sdkOrderId)
    {
        var purchase = Mine().FirstOrDefault(p => p.SdkOrderId == sdkOrderId);
        if (purchase is null || purchase.Consumed)
        {
            _sdk.Answers.Send("consumePurchaseFailed", SdkError.Of("payment", 4010, purchase is null ? "订单不存在" : "订单已消耗").ToJson());
            return;
        }
        purchase.Consumed = true;
        purchase.ConsumeTimeMs = _sdk.NowMs;
        _sdk.Save();
        _sdk.Answers.Send("consumePurchaseSuccess", sdkOrderId);
    }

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
        var today = _sdk.Clock.GetUtcNow();
        var monthStart = new DateTimeOffset(today.Year, today.Month, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var paid = Mine().Where(p => p.PurchaseTimeMs >= monthStart).Sum(p => CatalogueItem.Find(p.ItemId)?.Price ?? 0);
        var age = account.Birthday is { } b ? IdCard.Age(b, _sdk.Clock.GetLocalNow().DateTime) : 18;
        var (once, month) = age < 8 ? (0L, 0L) : age < 16 ? (5000L, 20000L) : age < 18 ? (10000L, 40000L) : (long.MaxValue, long.MaxValue);
        var status = age < 8 ? 1 : amount > once ? 3 : paid + amount > month ? 2 : 0;
        _sdk.Answers.Send("fetchPaidAmountMonthlySuccess", JsonValue.Serialize(new Dictionary<string, object?>
        {
            ["queryAmount"] = (long)amount, ["rechargeAmount"] = paid, ["status"] = status,
        }));
    }
}
