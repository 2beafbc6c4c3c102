/*
 * Forwards advert queries and display requests to the Java side, and keeps the listeners that
 * receive advert events and online parameters in OrvixCallbackManager. The "has" methods return
 * their answer directly, while the "show" methods return nothing, so what happens to an advert is
 * learned only through a listener. Setting an advert listener makes no Java call, so it should be
 * set before the advert is shown.
 */
using M = OrvixNS.OrvixCallbackManager;

namespace OrvixNS;

// Adverts and in-game online parameters.
public partial class OrvixAndroid
{
    public override void isShowAd(string? cpScene, Action<string>? success, Action<OrvixSDKError>? failure)
    {
        (M.isShowAdSuccessDelegate, M.isShowAdFailureDelegate) = (success, failure);
        Call(P, "isShowAd", cpScene);
    }

    public override bool hasSmartAd(string? gameEntry) => CallBool(A, "hasSmartAd", gameEntry);
    public override void showSmartAd(string? gameEntry) => Call(A, "showSmartAd", gameEntry);

    /// <summary>
    /// One listener is held at a time: a new one replaces the old, and null removes it.
    /// </summary>
    public override void setRewardedVideoListener(OrvixRewardedVideoListener? listener) => M.rewardedVideoListener = listener;
    public override bool hasRewardedVideo(string? gameEntry) => CallBool(A, "hasRewardedVideo", gameEntry);
    public override void showRewardVideoAd(string? gameEntry) => Call(A, "showVideoAd", gameEntry);

    public override void setInterstitialAdListener(OrvixInterstitialAdListener? listener) => M.interstitialAdListener = listener;
    public override bool hasInterstitial(string? gameEntry) => CallBool(A, "hasInterstitial", gameEntry);
    public override void showInterstitialAd(string? gameEntry) => Call(A, "showInterstitialAd", gameEntry);

    /// <summary>
    /// The enum crosses as its integer value, so renumbering BannerADPosition changes what the Java
    /// side receives.
    /// </summary>
    public override void showBanner(BannerADPosition position) => Call(A, "showBanner", (int)position);
    public override void dismissBanner() => Call(A, "dismissBanner");

    public override void setNativeAdListener(OrvixNativeAdListener? listener) => M.nativeAdListener = listener;
    public override bool hasNativeAd(string? gameEntry) => CallBool(A, "hasNativeAd", gameEntry);
    public override void showNativeAdFixed(string? gameEntry, SDKNavtiveAdPosition positon, float spacing) => Call(A, "showNativeAdFixed", gameEntry, (int)positon, spacing);
    public override void closeNativeAd(string? gameEntry) => Call(A, "closeNativeAd", gameEntry);

    public override void setIngameParamsUpdatedListener(Action<Dictionary<string, string?>>? ingameParamsUpdatedListener)
    {
        // The listener is registered before the parameters are requested, so an immediate answer
        // is not missed.
        M.setIngameParamsUpdatedListenerDelegate(ingameParamsUpdatedListener);
        Call(A, "getInGameOnlineParams");
    }

    /// <summary>
    /// Only registers the listener; unlike the method above, it requests nothing.
    /// </summary>
    public override void setAdvertisingIngameParamsUpdatedListener(Action<Dictionary<string, string?>>? ADIngameParamsUpdatedListener) =>
        M.setAdvertisingIngameParamsUpdatedListenerDelegate(ADIngameParamsUpdatedListener);
}
