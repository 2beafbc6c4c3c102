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
                OrvixSdk.getInstance().consumePurchase(item.sdkOrderID);
                continue;
            }
            if (currentPlayerData.WhetherContainsConsumableOrder(item.sdkOrderID))
            {
                BRLogInfo("alreadySendItem_" + item.sdkOrderID);
                OrvixSdk.getInstance().consumePurchase(item.sdkOrderID);
                continue;
            }
            BRLogInfo("willGiveItemSdkOrderID_" + item.sdkOrderID + "_" + item.itemID);
            if (SendItem(item.itemID, item.sdkOrderID)) OrvixSdk.getInstance().consumePurchase(item.sdkOrderID);
        }
    }

    public bool SendItem(string? itemID, string? orderID)
    {
        switch (itemID)
        {
            case "1001": ChangePlayerCoin(currentPlayerData.coins + 100); break;
            case "1002": ChangePlayerCoin(currentPlayerData.coins + 600); break;
            case "1003": currentPlayerData.showAD = false; break;
            default: return false;
        }
        currentPlayerData.AddNewConsumableOrder(orderID, true);
        return true;
    }

    /// <summary>Takes back what a refunded order gave, once; false when the order was never shipped here.</summary>
    public bool TakeBackItem(string? itemID, string? orderID)
    {
        if (!currentPlayerData.WhetherContainsConsumableOrder(orderID)) return false;
        switch (itemID)
        {
            case "1001": ChangePlayerCoin(currentPlayerData.coins - 100); break;
            case "1002": ChangePlayerCoin(currentPlayerData.coins - 600); break;
            case "1003": currentPlayerData.showAD = true; break;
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
        ChangePlayerCoin(currentPlayerData.coins + 50);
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
