namespace OrvixNS;

/// <summary>The game's receiver of native ad events; the native side sends only the ad's entry name.</summary>
public interface OrvixNativeAdListener
{
    void onNativeAdDidShown(string gameEntry);
    void onNativeAdDismissed(string gameEntry);
    void onNativeAdClicked(string gameEntry);
}
