/*
 * Implements the three ad listener interfaces in one object, so events of rewarded, interstitial
 * and native ads land in one list in the order they came. Each callback hands a short tag to Add:
 * an interstitial click for entry b becomes "iclicked:b", which the prefix keeps apart from a
 * rewarded "clicked:b".
 */
using OrvixNS;

namespace Shell.Tests.DeviceSdk;

/// <summary>Records every ad listener call as "method:gameEntry", and whether each came on the main thread.</summary>
public sealed class AdEvents : OrvixRewardedVideoListener, OrvixInterstitialAdListener, OrvixNativeAdListener
{
    /// <summary>
    /// Taken at construction, so the object has to be created on the main thread for the check to
    /// mean anything.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public List<string> Seen { get; } = new();
    public bool OnMainThread { get; private set; } = true;
    public OrvixAdInfo? LastAdInfo { get; private set; }

    private void Add(string method, string? gameEntry, OrvixAdInfo? adInfo = null)
    {
        // Once false it stays false, however many later calls come on the right thread.
        OnMainThread &= Environment.CurrentManagedThreadId == _mainThread;
        // Events without ad details leave the last received ones in place.
        LastAdInfo = adInfo ?? LastAdInfo;
        Seen.Add(method + ":" + gameEntry);
    }

    public void onRewardedVideoStarted(string? gameEntry, OrvixAdInfo adInfo) => Add("started", gameEntry, adInfo);
    public void onRewardedVideoPlaybackError(string? gameEntry, int errorCode, string msg) => Add("error", gameEntry);
    public void onRewardedVideoClicked(string? gameEntry, OrvixAdInfo adInfo) => Add("clicked", gameEntry, adInfo);
    public void onRewardedVideoClosed(string? gameEntry, OrvixAdInfo adInfo) => Add("closed", gameEntry, adInfo);
    public void onRewardedVideoCompleted(string? gameEntry, OrvixAdInfo adInfo) => Add("completed", gameEntry, adInfo);
    public void onInterstitialShown(string? gameEntry, OrvixAdInfo adInfo) => Add("shown", gameEntry, adInfo);
    public void onInterstitialClicked(string? gameEntry, OrvixAdInfo adInfo) => Add("iclicked", gameEntry, adInfo);
    public void onInterstitialDismissed(string? gameEntry, OrvixAdInfo adInfo) => Add("dismissed", gameEntry, adInfo);
    public void onNativeAdDidShown(string? gameEntry) => Add("nshown", gameEntry);
    public void onNativeAdDismissed(string? gameEntry) => Add("ndismissed", gameEntry);
    public void onNativeAdClicked(string? gameEntry) => Add("nclicked", gameEntry);
}
