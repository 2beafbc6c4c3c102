/*
 * Turns the native side's ad messages into calls on the game's rewarded video, interstitial and
 * native ad listeners. Each public method pairs its own name and a class-wide listener field with
 * a small lambda that picks the listener method. Events carrying ad details go through Ad, which
 * reads the JSON payload first; events carrying just an entry name go through Notify, which reads
 * nothing. Both end in Deliver, while Refuse takes the payloads that Ad could not read.
 */
namespace OrvixNS;

// Ad events, each calling one method of the game's listener; nothing is read while no listener is set.
public partial class OrvixCallbackManager
{
    /// <summary>
    /// The lambda is static and so can capture nothing: listener, entry and ad info all reach it as
    /// arguments.
    /// </summary>
    public void rewardedVideoDidAppear(string? payload) =>
        Ad(nameof(rewardedVideoDidAppear), payload, rewardedVideoListener, static (l, entry, ad) => l.onRewardedVideoStarted(entry, ad));
    public void rewardedVideoDidDisappear(string? payload) =>
        Ad(nameof(rewardedVideoDidDisappear), payload, rewardedVideoListener, static (l, entry, ad) => l.onRewardedVideoClosed(entry, ad));
    public void rewardedVideoDidReceiveTap(string? payload) =>
        Ad(nameof(rewardedVideoDidReceiveTap), payload, rewardedVideoListener, static (l, entry, ad) => l.onRewardedVideoClicked(entry, ad));
    public void rewardedVideoDidFinishPlay(string? payload) =>
        Ad(nameof(rewardedVideoDidFinishPlay), payload, rewardedVideoListener, static (l, entry, ad) => l.onRewardedVideoCompleted(entry, ad));

    /// <summary>The native side sends no error details: the whole payload is the entry, the code always 1.</summary>
    public void rewardedVideoDidFailToPlay(string? payload) =>
        Notify(nameof(rewardedVideoDidFailToPlay), rewardedVideoListener, payload ?? "", static (l, entry) => l.onRewardedVideoPlaybackError(entry, 1, "error"));

    public void interstitialDidAppear(string? payload) =>
        Ad(nameof(interstitialDidAppear), payload, interstitialAdListener, static (l, entry, ad) => l.onInterstitialShown(entry, ad));
    public void interstitialDidDisappear(string? payload) =>
        Ad(nameof(interstitialDidDisappear), payload, interstitialAdListener, static (l, entry, ad) => l.onInterstitialDismissed(entry, ad));
    public void interstitialDidReceiveTap(string? payload) =>
        Ad(nameof(interstitialDidReceiveTap), payload, interstitialAdListener, static (l, entry, ad) => l.onInterstitialClicked(entry, ad));

    // Native ads send only the entry name, as the whole payload.
    public void onNativeAdDidShown(string? payload) =>
        Notify(nameof(onNativeAdDidShown), nativeAdListener, payload ?? "", static (l, entry) => l.onNativeAdDidShown(entry));
    public void onNativeAdDismissed(string? payload) =>
        Notify(nameof(onNativeAdDismissed), nativeAdListener, payload ?? "", static (l, entry) => l.onNativeAdDismissed(entry));
    public void onNativeAdClicked(string? payload) =>
        Notify(nameof(onNativeAdClicked), nativeAdListener, payload ?? "", static (l, entry) => l.onNativeAdClicked(entry));

    /// <summary>The ad payload: an object with "gameEntry" (a text, else null) and "adInfo" (an <see cref="OrvixAdInfo"/> object).</summary>
    private static void Ad<TListener>(string callback, string? payload, TListener? listener, Action<TListener, string?, OrvixAdInfo> call)
        where TListener : class
    {
        // Tested before the payload, so a malformed message with no listener set is dropped
        // without reaching Refuse.
        if (listener is null) return;
        // The chain stops at the first step that fails, so problem holds that step's reason when
        // Refuse gets it. A gameEntry of "shop" arrives as "shop"; one that was read as something
        // other than a string becomes null through the cast, and the event is still delivered.
        if (OrvixPayload.TryObject(payload, out var members, out var problem)
            && OrvixPayload.TryMember(members, "gameEntry", out var gameEntry, out problem)
            && OrvixPayload.TryMember(members, "adInfo", out var adInfo, out problem)
            && OrvixPayload.TryRecordOf(adInfo, out OrvixAdInfo? ad, out problem))
            Deliver(callback, call, listener, gameEntry as string, ad);
        else
            Refuse(callback, problem);
    }

    /// <summary>
    /// Unlike in Ad, the entry is never null here, because the callers turn a null payload into an
    /// empty string.
    /// </summary>
    private static void Notify<TListener>(string callback, TListener? listener, string gameEntry, Action<TListener, string> call)
        where TListener : class
    {
        if (listener is not null) Deliver(callback, call, listener, gameEntry);
    }
}
