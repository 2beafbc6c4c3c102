using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>Raised with the game entry of an interstitial that was dismissed.</summary>
public class InterstitialDismissedEvent : SceneEvent<string?>
{
}
