/*
 * Forwards purchases, subscriptions and redeem codes to the Java side. Callbacks are stored in
 * static fields of OrvixCallbackManager before the call that may trigger them, and a repeated
 * operation replaces its earlier callbacks. Listener setters also make a Java call, unlike the
 * advert listeners, which are only stored. Payment data is passed as separate positional
 * arguments, and linkage data as JSON text.
 */
using M = OrvixNS.OrvixCallbackManager;

namespace OrvixNS;

// Payments, subscriptions and redeem codes.
public partial class OrvixAndroid
{
    public override void setUnconsumedItemUpdatedListener(Action<List<OrvixSDKPurchasedItem>>? unconsumedItemUpdatedListener)
    {
        M.unconsumedItemUpdatedListenerDelegate = unconsumedItemUpdatedListener;
        Call(P, "setUnconsumedItemUpdatedListener");
    }

    public override void fetchPaymentItemDetails(Action<List<OrvixSDKPaymentItemDetails>>? success, Action<OrvixSDKError>? failed)
    {
        (M.fetchPaymentItemDetailsSuccessDelegate, M.fetchPaymentItemDetailsFailedDelegate) = (success, failed);
        Call(P, "fetchPaymentItemDetails");
    }

    public override void fetchUnconsumedPurchasedItems(Action<List<OrvixSDKPurchasedItem>>? success, Action<OrvixSDKError>? failed)
    {
        (M.fetchUnconsumedPurchasedItemSuccessDelegate, M.fetchUnconsumedPurchasedItemFailedDelegate) = (success, failed);
        Call(P, "fetchUnconsumedPurchasedItems");
    }

    public override void fetchAllPurchasedItems(Action<List<OrvixSDKPurchasedItem>>? success, Action<OrvixSDKError>? failed)
    {
        (M.fetchAllPurchasedItemSuccessDelegate, M.fetchAllPurchasedItemFailedDelegate) = (success, failed);
        Call(P, "fetchAllPurchasedItems");
    }

    /// <summary>
    /// Stores no delegates, so those left by an earlier call of the three-parameter form remain in
    /// place.
    /// </summary>
    public override void consumePurchase(string? sdkOrderID) => Call(P, "consumePurchase", sdkOrderID);

    public override void consumePurchase(string? sdkOrderID, Action<string>? success, Action<OrvixSDKError>? failed)
    {
        (M.consumePurchaseSuccessDelegate, M.consumePurchaseFailedDelegate) = (success, failed);
        // Through the operation table, so an override of the one-parameter form makes the call.
        consumePurchase(sdkOrderID);
    }

    /// <summary>
    /// Neither delegate reports a completed purchase: one receives a payment in processing, the
    /// other a failed one together with its error.
    /// </summary>
    public override void startPayment(OrvixSDKStartPaymentInfo paymentInfo, Action<OrvixSDKPaymentInfo>? paymentProcessingWithPaymentInfo,
        Action<OrvixSDKPaymentInfo, OrvixSDKError>? paymentFailedWithPaymentInfo)
    {
        (M.paymentProcessingWithPaymentInfoDelegate, M.paymentFailedWithPaymentInfoDelegate) = (paymentProcessingWithPaymentInfo, paymentFailedWithPaymentInfo);
        // Stops a null before its members are read below; by then the delegates have already been
        // replaced, but nothing has been sent.
        ArgumentNullException.ThrowIfNull(paymentInfo);
        var i = paymentInfo;
        // Nine positional arguments: name comes before ID for both character and server, and
        // productId comes last, apart from itemID. Reordering them would change their meaning on
        // the Java side.
        Call(P, "startPayment", i.itemID, i.cpOrderID, i.characterName, i.characterID, i.serverName, i.serverID, i.level, i.cpExtraData, i.productId);
    }

    /// <summary>
    /// A null dictionary sends "", so the Java method receives one string argument in either case.
    /// </summary>
    public override void startLinkagePayment(Dictionary<string, string>? extraData) =>
        Call(P, "startLinkagePayment", extraData is null ? "" : serializeDictionaryToJsonString(extraData));

    public override void setSubscriptionItemUpdatedListener(Action<List<OrvixSDKSubscriptionItem>>? subscriptionItemUpdatedListener)
    {
        M.subscriptionItemUpdatedDelegate = subscriptionItemUpdatedListener;
        // The method is found by this exact spelling, so it can change only together with the Java
        // side.
        Call(P, "setSubscriptionIntemUpdatedlistener");
    }

    public override void restoreSubscription(Action? success, Action<OrvixSDKError>? failed)
    {
        (M.restoreSubscriptionSuccessDelegate, M.restoreSubscriptionFailedDelegate) = (success, failed);
        Call(P, "restoreSubscription");
    }

    /// <summary>
    /// There is no failure callback, so a caller cannot learn of an error through this method.
    /// </summary>
    public override void fetchAllPurchasedSubscriptionItems(Action<List<OrvixSDKSubscriptionItem>>? success)
    {
        M.fetchAllPurchasedSubscriptionItemsSuccessDelegate = success;
        Call(P, "fetchAllPurchasedSubscriptionItems");
    }

    public override void getRedeem(string? code, Action<string>? success, Action<OrvixSDKError>? failed)
    {
        (M.getRedeemSuccessDelegate, M.getRedeemFailDelegate) = (success, failed);
        // The Java name is "getRedeemData", and the result reaches the caller as a plain string.
        Call(P, "getRedeemData", code);
    }
}
