using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>Raised with the game entry of an interstitial that is shown.</summary>
public class InterstitialShownEvent : SceneEvent<string?>
{
}
