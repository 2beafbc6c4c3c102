using System.Collections;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;
using static OrvixNS.BRSDKTools;

namespace OrvixNS;

/// <summary>
/// The demo game's one door to the native SDK: initialises it and logs in once, keeps the login and the
/// item catalogue, starts purchases in one call, and turns the SDK's ad listener calls into scene events.
/// </summary>
public class OrvixSDKAgent : Component, OrvixRewardedVideoListener, OrvixInterstitialAdListener, OrvixNativeAdListener
{
    public static OrvixSDKAgent? instance;

    static OrvixSDKAgent() => ClassWideState.Register(typeof(OrvixSDKAgent), () => instance = null);

    public bool sdkInitialized;
    public LoginSuccessResult? loginResult;
    public bool loginProcessing;
    public List<OrvixSDKPaymentItemDetails>? productCatelogCache;

    public UnconsumedItemsShippingEvent? onUnconsumedItemsShippingEvent = new();
    public RewardedVideoStartedEvent? onRewardedVideoStartedEvent = new();
    public RewardedVideoClosedEvent? onRewardedVideoClosedEvent = new();
    public RewardedVideoCompletedEvent? onRewardedVideoCompletedEvent = new();
    public InterstitialShownEvent? onInterstitialShownEvent = new();
    public InterstitialDismissedEvent? onInterstitialDismissedEvent = new();
    public NativeAdDidShownEvent? onNativeAdShownEvent = new();
    public NativeAdDismissedEvent? onNativeAdDismissedEvent = new();

    private static OrvixSdk Sdk => OrvixSdk.getInstance();

    protected override void OnCreated()
    {
        if (instance.Exists()) return;
        loginResult = null;
        instance = this;
        Owner.MarkSurviveSceneLoads();
    }

    protected override void OnStarted()
    {
        if (!sdkInitialized)
        {
            Sdk.init(_ =>
            {
                BRLogInfo("initSuccess");
                sdkInitialized = true;
                login(null, null);
            }, e =>
            {
                BRLogError(e, "initFailed");
                login(null, null);
            });
        }
        BRLogInfo("callSetUnconsumedItemUpdatedListener");
        Sdk.setUnconsumedItemUpdatedListener(items => onUnconsumedItemsShippingEvent?.Invoke(items));
        Sdk.setRewardedVideoListener(this);
        Sdk.setInterstitialAdListener(this);
        Sdk.setNativeAdListener(this);
    }

    public void login(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed) => StartTask(Login_IE(success, failed));

    private IEnumerator Login_IE(Action<LoginSuccessResult>? success, Action<OrvixSDKError>? failed)
    {
        if (loginProcessing)
        {
            BRLogInfo("loginProcessing");
            yield return Wait.Seconds(6);
        }
        if (loginResult is not null)
        {
            BRLogInfo("alreadyLoggedIn");
            success?.Invoke(loginResult);
            yield break;
        }
        yield return null;
        BRLogInfo("callLogin");
        loginProcessing = true;
        Sdk.login(s =>
        {
            loginProcessing = false;
            BRLogInfo("loginSuccess");
            loginResult = s;
            FetchItemCatelog(null, null);
            success?.Invoke(s);
        }, e =>
        {
            loginProcessing = false;
            BRLogError(e, "loginFailed");
            failed?.Invoke(e);
        });
    }

    public void FetchItemCatelog(Action<List<OrvixSDKPaymentItemDetails>>? success, Action<OrvixSDKError>? failed)
    {
        if (productCatelogCache is not null)
        {
            success?.Invoke(productCatelogCache);
            return;
        }
        if (loginResult is not null)
        {
            FetchItemCatelogDirectly(success, failed);
            return;
        }
        login(_ => FetchItemCatelogDirectly(success, failed), e => failed?.Invoke(e));
    }

    public void FetchItemCatelogDirectly(Action<List<OrvixSDKPaymentItemDetails>>? success, Action<OrvixSDKError>? failed)
    {
        BRLogInfo("callFetchItemDetails");
        Sdk.fetchPaymentItemDetails(items =>
        {
            BRLogInfo("callFetchItemDetailsSuccess");
            productCatelogCache = items;
            success?.Invoke(items);
        }, failed);
    }

    public void BuyItem(OrvixSDKPaymentItemDetails item, Action<OrvixSDKPaymentInfo, OrvixSDKError?>? processingEndcallback)
    {
        var info = new OrvixSDKStartPaymentInfo(item.itemID, null, null, null, null, null, 0, null, null);
        BRLogInfo("callStartPayment_" + item.itemID);
        Sdk.startPayment(info, p =>
        {
            BRLogInfo("paymentProcessing_" + item.itemID);
            processingEndcallback?.Invoke(p, null);
        }, (p, e) =>
        {
            BRLogError(e, "paymentFailed_" + item.itemID);
            processingEndcallback?.Invoke(p, e);
        });
    }

    public bool hasSmartAd(string? gameEntry) => Sdk.hasSmartAd(gameEntry);
    public void showSmartAd(string? gameEntry) => Sdk.showSmartAd(gameEntry);
    public bool hasRewardedVideo(string? gameEntry) => Sdk.hasRewardedVideo(gameEntry);
    public void showRewardVideoAd(string? gameEntry) => Sdk.showRewardVideoAd(gameEntry);
    public bool hasInterstitial(string? gameEntry) => Sdk.hasInterstitial(gameEntry);
    public void showInterstitialAd(string? gameEntry) => Sdk.showInterstitialAd(gameEntry);
    public void showBanner(BannerADPosition position) => Sdk.showBanner(position);
    public void dismissBanner() => Sdk.dismissBanner();
    public bool hasNativeAd(string? gameEntry) => Sdk.hasNativeAd(gameEntry);
    public void showNativeAdFixed(string? gameEntry, SDKNavtiveAdPosition positon, float spacing) => Sdk.showNativeAdFixed(gameEntry, positon, spacing);
    public void closeNativeAd(string? gameEntry) => Sdk.closeNativeAd(gameEntry);

    public bool showRewardVideoAdAuto(string? gameEntry)
    {
        if (!hasRewardedVideo(gameEntry)) return false;
        showRewardVideoAd(gameEntry);
        return true;
    }

    public bool showInterstitialAdAuto(string? gameEntry)
    {
        if (!hasInterstitial(gameEntry)) return false;
        showInterstitialAd(gameEntry);
        return true;
    }

    public bool showNativeAdFixedAuto(string? gameEntry, SDKNavtiveAdPosition positon, float spacing)
    {
        if (!hasNativeAd(gameEntry)) return false;
        showNativeAdFixed(gameEntry, positon, spacing);
        return true;
    }

    public void onRewardedVideoStarted(string? gameEntry, OrvixAdInfo adInfo)
    {
        BRLogInfo(nameof(onRewardedVideoStarted) + ":" + gameEntry);
        onRewardedVideoStartedEvent?.Invoke(gameEntry);
    }

    public void onRewardedVideoPlaybackError(string? gameEntry, int errorCode, string msg) =>
        BRLogInfo(nameof(onRewardedVideoPlaybackError) + ":" + msg);

    public void onRewardedVideoClicked(string? gameEntry, OrvixAdInfo adInfo) => BRLogInfo(nameof(onRewardedVideoClicked) + ":" + gameEntry);

    public void onRewardedVideoClosed(string? gameEntry, OrvixAdInfo adInfo)
    {
        BRLogInfo(nameof(onRewardedVideoClosed) + ":" + gameEntry);
        onRewardedVideoClosedEvent?.Invoke(gameEntry);
    }

    public void onRewardedVideoCompleted(string? gameEntry, OrvixAdInfo adInfo)
    {
        BRLogInfo(nameof(onRewardedVideoCompleted) + ":" + gameEntry);
        onRewardedVideoCompletedEvent?.Invoke(gameEntry);
    }

    public void onInterstitialShown(string? gameEntry, OrvixAdInfo adInfo) => onInterstitialShownEvent?.Invoke(gameEntry);

    public void onInterstitialClicked(string? gameEntry, OrvixAdInfo adInfo) => BRLogInfo(nameof(onInterstitialClicked) + ":" + gameEntry);

    public void onInterstitialDismissed(string? gameEntry, OrvixAdInfo adInfo) => onInterstitialDismissedEvent?.Invoke(gameEntry);

    public void onNativeAdDidShown(string gameEntry) => onNativeAdShownEvent?.Invoke(gameEntry);

    public void onNativeAdDismissed(string gameEntry) => onNativeAdDismissedEvent?.Invoke(gameEntry);

    public void onNativeAdClicked(string gameEntry) => BRLogInfo(nameof(onNativeAdClicked) + ":" + gameEntry);
}
