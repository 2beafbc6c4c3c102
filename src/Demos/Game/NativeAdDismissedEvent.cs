using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>Raised with the game entry of a native ad that was dismissed.</summary>
public class NativeAdDismissedEvent : SceneEvent<string?>
{
}
