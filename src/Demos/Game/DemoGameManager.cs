using System.Collections.Frozen;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Storage;
using Stormkins.Engine.Ui;
using static OrvixNS.BRSDKTools;

namespace OrvixNS;

/// <summary>
/// The demo game: a coin balance, a shop filled from the SDK's catalogue, paid items granted when the SDK
/// reports them, an item that removes adverts, and the buttons and reactions of the four kinds of advert.
/// </summary>
public class DemoGameManager : Component
{
    public DemoPlayerData currentPlayerData = null!;
    public SceneObject? productCatelog;
    public SceneObject? btnShop;
    public BRToastTool? toast;
    public PlayerCoinsChangedEvent? onPlayerCoinsChangedEvent = new();

    public Dictionary<string, SceneObject> showingShopItems = new();
    public bool bannerSown;
    public bool nativeAdShown;

    private static OrvixSDKAgent? Agent => OrvixSDKAgent.instance;

    /// <summary>What each paid item the game can ship grants; the shop offers only these.</summary>
    private static readonly FrozenDictionary<string, (int Coins, bool RemovesAds)> ItemTable = new Dictionary<string, (int Coins, bool RemovesAds)>
    {
        ["1001"] = (100, false),
        ["1002"] = (600, false),
        ["1003"] = (0, true),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Whether <see cref="SendItem"/> can ship the item.</summary>
    public static bool CanShip(string? itemID) => itemID is not null && ItemTable.ContainsKey(itemID);

    protected override void OnCreated()
    {
        currentPlayerData = DemoPlayerData.ReadData() ?? DemoPlayerData.CreateNewData();
        ChangePlayerCoin(currentPlayerData.coins);
    }

    public void ChangePlayerCoin(int coins)
    {
        currentPlayerData.coins = coins;
        onPlayerCoinsChangedEvent?.Invoke(coins);
    }

    /// <summary>
    /// Grants the paid items and consumes them. An order is consumed only once its grant is on the disk:
    /// when the save fails the purchase stays unconsumed, and the SDK reports it again (at a login, or at
    /// the next start, where the shipped-order list keeps it from being granted twice).
    /// </summary>
    public void shipUnconsumedItems(List<OrvixSDKPurchasedItem> items)
    {
        if (currentPlayerData is null) return;
        BRLogInfo("findUncomsuesItems");
        foreach (var item in items)
        {
            if (PurchaseRefunds.IsTakenBack(item))
            {
                // Taken back on disk before the refund is acknowledged, so a crash in between takes it back on the next start.
                BRLogInfo(PurchaseRefunds.Kind(item) + "_" + item.sdkOrderID + "_" + item.itemID);
                if (TakeBackItem(item.itemID, item.sdkOrderID)) toast?.Show("Order refunded: " + ItemName(item.itemID) + " taken back", 4, null);
                if (DemoPlayerData.SavedDurably()) OrvixSdk.getInstance().consumePurchase(item.sdkOrderID);
                continue;
            }
            if (currentPlayerData.WhetherContainsConsumableOrder(item.sdkOrderID))
            {
                BRLogInfo("alreadySendItem_" + item.sdkOrderID);
                // Shipped in this run while a save failed, perhaps: only a grant on the disk is consumed.
                if (DemoPlayerData.SavedDurably()) OrvixSdk.getInstance().consumePurchase(item.sdkOrderID);
                continue;
            }
            BRLogInfo("willGiveItemSdkOrderID_" + item.sdkOrderID + "_" + item.itemID);
            if (SendItem(item.itemID, item.sdkOrderID)) OrvixSdk.getInstance().consumePurchase(item.sdkOrderID);
        }
    }

    /// <summary>Grants the item and saves the record with the order; false when the item is not one the
    /// game ships, or when the record could not be saved (the grant then waits in memory, unconfirmed).</summary>
    public bool SendItem(string? itemID, string? orderID)
    {
        if (itemID is null || !ItemTable.TryGetValue(itemID, out var grant)) return false;
        if (grant.Coins != 0) ChangePlayerCoin(AddCoins(currentPlayerData.coins, grant.Coins));
        if (grant.RemovesAds) currentPlayerData.showAD = false;
        return currentPlayerData.AddNewConsumableOrder(orderID, true);
    }

    /// <summary>Takes back what a refunded order gave, once; false when the order was never shipped here.</summary>
    public bool TakeBackItem(string? itemID, string? orderID)
    {
        if (!currentPlayerData.WhetherContainsConsumableOrder(orderID)) return false;
        if (itemID is not null && ItemTable.TryGetValue(itemID, out var grant))
        {
            if (grant.Coins != 0) ChangePlayerCoin(AddCoins(currentPlayerData.coins, -grant.Coins));
            if (grant.RemovesAds) currentPlayerData.showAD = true;
        }
        currentPlayerData.RemoveConsumableOrder(orderID, true);
        return true;
    }

    private static string ItemName(string? itemID) => itemID switch
    {
        "1001" => "100 coins",
        "1002" => "600 coins",
        "1003" => "ad removal",
        _ => "item " + itemID,
    };

    /// <summary>Coins stop at int.MaxValue instead of wrapping round to a negative balance.</summary>
    public static int AddCoins(int coins, int more) => (int)Math.Clamp((long)coins + more, int.MinValue, int.MaxValue);

    public void showShop()
    {
        if (productCatelog is null) return;
        var label = btnShop?.GetComponentInChildren<UiText>(includeInactive: true);
        if (productCatelog.ActiveInHierarchy)
        {
            foreach (var row in showingShopItems.Values) SceneObject.Destroy(row);
            showingShopItems.Clear();
            productCatelog.SetActive(false);
            if (label is not null) label.Text = "Shop";
            toast?.close();
            return;
        }
        productCatelog.SetActive(true);
        if (label is not null) label.Text = "Close";
        toast?.Show("Loading...", 5, () => toast.Show("Loading timeout, please try again", 6, null));
        Agent?.FetchItemCatelog(FillShop, e =>
        {
            toast?.Show("Loading failed, please try again", 4, null);
            BRLogError(e, "fetchProductFailed");
        });
    }

    private void FillShop(List<OrvixSDKPaymentItemDetails> items)
    {
        toast?.close();
        EngineLog.Info("showShop");
        EngineLog.Info(JsonValue.Serialize(items));
        if (productCatelog is null) return;
        var grid = productCatelog.Find("Grid");
        var template = grid?.Find("Item");
        // An item the game cannot ship would be paid for and never granted: it is not offered.
        items = items.Where(i => CanShip(i.itemID)).ToList();
        if (grid is null || template is null || items.Count < 1) return;
        for (var i = 0; i < items.Count; i++)
        {
            DemoPaymentItem? row;
            if (i == 0)
            {
                template.SetActive(true);
                row = template.GetComponent<DemoPaymentItem>();
            }
            else
            {
                var id = items[i].itemID ?? "";
                if (showingShopItems.ContainsKey(id)) return;
                var copy = SceneObject.Copy(template, grid);
                copy.Name = template.Name + "_" + id;
                showingShopItems[id] = copy;
                row = copy.GetComponent<DemoPaymentItem>();
            }
            if (row is not null) row.itemDetail = items[i];
        }
    }

    public void BuyItem(OrvixSDKPaymentItemDetails item)
    {
        toast?.Show("Process...", 12, () => toast.Show("Processing", 3, null));
        Agent?.BuyItem(item, (_, e) =>
            toast?.Show(e is null ? "Payment successful, will be shipped later"
                : string.IsNullOrEmpty(e.clientMessage) ? "Payment failed, please try again" : "Payment failed: " + e.clientMessage, 4, null));
    }

    public void showRewardedAd(string entry)
    {
        if (Agent?.showRewardVideoAdAuto(entry) != true) toast?.Show("Ads are still loading", 3, null);
    }

    public void showInterstitialAd(string entry)
    {
        if (!currentPlayerData.showAD) ShowAdsRemoved();
        else if (Agent?.showInterstitialAdAuto(entry) != true) EngineLog.Info("Interstitial Ad are still loading");
    }

    public void ShowBannerAuto()
    {
        if (!currentPlayerData.showAD)
        {
            ShowAdsRemoved();
            return;
        }
        if (bannerSown) DissmissBanner();
        else ShowBanner();
        bannerSown = !bannerSown;
    }

    public void ShowBanner() => Agent?.showBanner(BannerADPosition.bottomCenter);

    public void DissmissBanner() => Agent?.dismissBanner();

    public void showNativeAd(string entry)
    {
        if (!currentPlayerData.showAD) ShowAdsRemoved();
        else if (nativeAdShown)
        {
            Agent?.closeNativeAd(entry);
            nativeAdShown = false;
        }
        else if (Agent?.showNativeAdFixedAuto(entry, SDKNavtiveAdPosition.topCenter, 5) == true) nativeAdShown = true;
        else EngineLog.Info("Native Ad are still loading");
    }

    private void ShowAdsRemoved() => toast?.Show("You have purchased remove ads", 3, null);

    public void OnRewardedVideoStartedEvent(string? entry)
    {
        EngineLog.Info("DemoGaneManager-OnRewardedVideoStartedEvent");
        if (bannerSown) DissmissBanner();
    }

    public void OnRewardedVideoClosedEvent(string? entry)
    {
        EngineLog.Info("DemoGaneManager-OnRewardedVideoClosedEvent");
        if (bannerSown) ShowBanner();
    }

    public void OnRewardedVideoCompletedEvent(string? entry)
    {
        EngineLog.Info("DemoGaneManager-OnRewardedVideoCompletedEvent");
        if (entry != "coins50") return;
        ChangePlayerCoin(AddCoins(currentPlayerData.coins, 50));
        currentPlayerData.SaveData();
    }

    public void OnInterstitialShownEvent(string? entry)
    {
        EngineLog.Info("DemoGaneManager-OnInterstitialShownEvent");
        if (bannerSown) DissmissBanner();
    }

    public void OnInterstitialDismissedEvent(string? entry)
    {
        EngineLog.Info("DemoGaneManager-OnInterstitialDismissedEvent");
        if (bannerSown) ShowBanner();
    }

    public void OnNativeAdShownEvent(string? entry) => EngineLog.Info("DemoGaneManager-OnNativeAdShownEvent");

    public void OnNativeAdDismissedEvent(string? entry)
    {
        EngineLog.Info("DemoGaneManager-OnNativeAdDismissedEvent");
        nativeAdShown = false;
    }

    public void ResetAllData()
    {
        PlayerPreferences.Current.DeleteAll();
        currentPlayerData = DemoPlayerData.CreateNewData();
        ChangePlayerCoin(currentPlayerData.coins);
    }
}
