namespace OrvixNS;

/// <summary>The game's receiver of interstitial ad events.</summary>
public interface OrvixInterstitialAdListener
{
    void onInterstitialShown(string? gameEntry, OrvixAdInfo adInfo);
    void onInterstitialClicked(string? gameEntry, OrvixAdInfo adInfo);
    void onInterstitialDismissed(string? gameEntry, OrvixAdInfo adInfo);
}
