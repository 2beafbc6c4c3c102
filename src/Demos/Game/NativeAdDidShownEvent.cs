using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>Raised with the game entry of a native ad that is shown.</summary>
public class NativeAdDidShownEvent : SceneEvent<string?>
{
}
