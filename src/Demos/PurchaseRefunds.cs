namespace OrvixNS;

/// <summary>
/// A purchase the store took back after it was consumed: its record's consume state carries the numbers
/// the subscription states give a refund (-2) and a chargeback (3). The game takes the item back and then
/// consumes the order again, which tells the SDK the refund was seen.
/// </summary>
internal static class PurchaseRefunds
{
    public static bool IsTakenBack(OrvixSDKPurchasedItem item) =>
        (int)item.consumeState is (int)OrvixSDKItemSubscriptionState.REFUND or (int)OrvixSDKItemSubscriptionState.REVERSED;

    public static string Kind(OrvixSDKPurchasedItem item) =>
        (int)item.consumeState == (int)OrvixSDKItemSubscriptionState.REFUND ? "refund" : "chargeback";
}
