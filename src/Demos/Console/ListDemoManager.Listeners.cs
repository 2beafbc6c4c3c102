/*
 * Connects the SDK's events to the demo console's log and to the player's items. InstallListeners
 * registers the handlers on one SDK object; from then on the SDK drives the code, through lambdas,
 * the two item handlers and the nested listener classes, which write back through their demo
 * reference. Purchases and subscriptions share hasSendedSdkOrders, the set of order IDs already
 * granted, which keeps repeated updates from giving an item twice. Rewarded videos also give an
 * item but do not use that set.
 */
using Stormkins.Engine.Logging;

namespace OrvixNS;

public partial class ListDemoManager
{
    private void InstallListeners()
    {
        // Sdk is read once, so the registrations below all go to the same object.
        var sdk = Sdk;
        sdk.setOnPushInitCallback(token => Add("push init success:" + token), error =>
        {
            Add("push init failed");
            Add(Json(error));
        });
        // Registered as a method and not a lambda, since the handler keeps state between updates:
        // the same order can be reported again and must be recognised.
        sdk.setUnconsumedItemUpdatedListener(OnUnconsumedItems);
        sdk.setSubscriptionItemUpdatedListener(OnSubscriptionItems);
        sdk.setRewardedVideoListener(new DemoRewardListener(this));
        sdk.setInterstitialAdListener(new DemoInterListener(this));
        sdk.setNativeAdListener(new DemoNativeAdListener(this));
        sdk.setPackageUpdatedListener(() => Add("package update success"));
        sdk.setIngameParamsUpdatedListener(map =>
        {
            Add("ingame params update");
            // True only if the key is present, its text parses as a whole number and that number
            // is 1: "1" and " 1 " switch the flag on, while "2" and "true" do not. The flag is set
            // anew on each update, so a map without the key switches it off.
            showAmazonGift = map.TryGetValue("SHOW_AMAZON_GIFT", out var gift) && int.TryParse(gift, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var on) && on == 1;
            foreach (var (key, value) in map) Add("find ingame params, key=" + key + ", value=" + value);
        });
        sdk.setAdvertisingIngameParamsUpdatedListener(map =>
        {
            Add("ad ingame params update");
            foreach (var (key, value) in map) Add("find ad ingame params, key=" + key + ", value=" + value);
        });
        sdk.setAFDataUpdatedListener(map =>
        {
            Add("af data update");
            foreach (var (key, value) in map) Add("find af data, key=" + key + ", value=" + value);
        });
        sdk.setATTDataUpdatedListener(map =>
        {
            Add("att data update");
            // These values are untyped, so ValueText turns them into text in a way that does not
            // depend on the device's culture.
            foreach (var (key, value) in map) Add("find att data, key=" + key + ", value=" + ValueText(value));
        });
        sdk.setCustomerUnreadMessageListener(map =>
        {
            Add("unread message data update");
            foreach (var (key, count) in map) Add("find unread message data, key=" + key + ", value=" + Text(count));
        });
        // The alias is the value getPuid returns at this moment; nothing here sets it again if
        // that value changes later.
        sdk.setPushAlias(sdk.getPuid());
        Add("App distributor:" + sdk.getAppDistributor());
        sdk.setUIListener(type => Add("uilistener callbackType:" + type));
    }

    /// <summary>A generic JSON value as text: booleans as "True"/"False", numbers invariant, an absent value empty.</summary>
    private static string ValueText(object? value) => value switch
    {
        null => "",
        bool b => Text(b),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Grants each unconsumed purchase once per SDK order, and consumes it every time; a refunded
    /// one is taken back (when it was granted) and consumed to acknowledge the refund.</summary>
    internal void OnUnconsumedItems(List<OrvixSDKPurchasedItem> items)
    {
        Add("find uncomsuesItems");
        foreach (var item in items)
        {
            // An order without an ID counts as one order, as the empty ID: granted once, not on every update.
            var order = item.sdkOrderID ?? "";
            // Refunds are tested first, so that a refunded order never reaches the granting
            // branch, even if it was not granted before.
            if (PurchaseRefunds.IsTakenBack(item))
            {
                // Remove returns true only if the order was in the set, which tells in one step
                // whether it was granted and forgets it. If the same refund is reported again,
                // Remove gives false and the item is not taken a second time.
                var granted = hasSendedSdkOrders.Remove(order);
                Add(PurchaseRefunds.Kind(item) + " of sdkOrderID: " + item.sdkOrderID + (granted ? ", item taken back" : ", never granted here"));
                if (granted) removeItem(item.itemID);
            }
            else if (!hasSendedSdkOrders.Contains(order))
            {
                Add("will add item to player's package, sdkOrderID: " + item.sdkOrderID);
                giveItem(item.itemID);
                // Recorded after giveItem, so an order whose grant throws is not marked as
                // granted.
                hasSendedSdkOrders.Add(order);
            }
            // Stands outside the branches so that it also runs for an order granted earlier and
            // reported again. It comes last, so an exception while granting leaves the purchase
            // unconsumed. The ID is passed as received, null included, and not as the "" used for
            // the set.
            Sdk.consumePurchase(item.sdkOrderID);
        }
    }

    /// <summary>A live subscription is granted once per SDK order; one that is not live is taken away on every update.</summary>
    internal void OnSubscriptionItems(List<OrvixSDKSubscriptionItem> items)
    {
        Add("find subscription items");
        foreach (var item in items)
        {
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // Both limits are exclusive: with 1000 and 2000, an item is live from 1001 to 1999.
            // The "or" belongs to the pattern after "is", so the time window applies to GRACE as
            // well as ACTIVE, and any other state is not live even inside the window.
            var live = item.validTimeMS < now && now < item.invalidTimeMS
                && item.state is OrvixSDKItemSubscriptionState.ACTIVE or OrvixSDKItemSubscriptionState.GRACE;
            if (!live)
            {
                // Runs without asking whether the item was granted here, so removeItem can be
                // called for an item the player does not hold.
                removeItem(item.itemID);
            }
            else if (!hasSendedSdkOrders.Contains(item.sdkOrderID ?? ""))
            {
                Add("will active subscription item to player's package, sdkOrderID: " + item.sdkOrderID);
                giveItem(item.itemID);
                // Later updates find the order in the set and do not grant it again while the
                // subscription stays live.
                hasSendedSdkOrders.Add(item.sdkOrderID ?? "");
            }
        }
    }

    /// <summary>
    /// Missing parts become empty text and do not throw, even when adInfo itself is null: the entry
    /// "wheel" without ad info gives "wheel,network: , adUnitId: , placementId: ".
    /// </summary>
    private static string AdParts(string? gameEntry, OrvixAdInfo adInfo) =>
        gameEntry + ",network: " + adInfo?.networkType + ", adUnitId: " + adInfo?.adUnitId + ", placementId: " + adInfo?.placementId;

    /// <summary>Rewarded-video events into the screen log; a completed video grants "reward_item".</summary>
    public class DemoRewardListener : OrvixRewardedVideoListener
    {
        public ListDemoManager demo;

        public DemoRewardListener(ListDemoManager demo) => this.demo = demo;

        public void onRewardedVideoStarted(string? gameEntry, OrvixAdInfo adInfo)
        {
            // Built once because the same text goes to both the screen log and the engine log; the
            // other events of this listener go to the screen only.
            var line = "show reward start " + AdParts(gameEntry, adInfo);
            demo.Add(line);
            EngineLog.Info(line);
        }

        public void onRewardedVideoPlaybackError(string? gameEntry, int errorCode, string msg) => demo.Add("show reward error " + gameEntry);
        public void onRewardedVideoClicked(string? gameEntry, OrvixAdInfo adInfo) => demo.Add("show reward click " + AdParts(gameEntry, adInfo));
        public void onRewardedVideoClosed(string? gameEntry, OrvixAdInfo adInfo) => demo.Add("show reward close " + AdParts(gameEntry, adInfo));

        public void onRewardedVideoCompleted(string? gameEntry, OrvixAdInfo adInfo)
        {
            demo.Add("show reward complete " + AdParts(gameEntry, adInfo));
            // The reward hangs on completion alone, so a video that is only started, clicked or
            // closed gives nothing. Each completion event gives one more item.
            demo.giveItem("reward_item");
        }
    }

    /// <summary>Interstitial events into the screen log.</summary>
    public class DemoInterListener : OrvixInterstitialAdListener
    {
        public ListDemoManager demo;

        public DemoInterListener(ListDemoManager demo) => this.demo = demo;

        /// <summary>
        /// Interstitial events are only logged; no item is given for them.
        /// </summary>
        public void onInterstitialShown(string? gameEntry, OrvixAdInfo adInfo) => demo.Add("show Interstitial with " + AdParts(gameEntry, adInfo));
        public void onInterstitialClicked(string? gameEntry, OrvixAdInfo adInfo) => demo.Add("Interstitial click " + AdParts(gameEntry, adInfo));
        public void onInterstitialDismissed(string? gameEntry, OrvixAdInfo adInfo) => demo.Add("Interstitial dismiss " + AdParts(gameEntry, adInfo));
    }

    /// <summary>Native ad events into the screen log.</summary>
    public class DemoNativeAdListener : OrvixNativeAdListener
    {
        public ListDemoManager demo;

        public DemoNativeAdListener(ListDemoManager demo) => this.demo = demo;

        /// <summary>
        /// Native events bring no OrvixAdInfo, so these lines carry the entry alone and do not use
        /// AdParts.
        /// </summary>
        public void onNativeAdDidShown(string gameEntry) => demo.Add("NativeAd Did Shown: " + gameEntry);
        public void onNativeAdDismissed(string gameEntry) => demo.Add("NativeAd Did Dismissed: " + gameEntry);
        public void onNativeAdClicked(string gameEntry) => demo.Add("NativeAd Did Clicked: " + gameEntry);
    }
}
