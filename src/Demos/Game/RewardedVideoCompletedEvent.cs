using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>Raised with the game entry of a rewarded video watched to its end.</summary>
public class RewardedVideoCompletedEvent : SceneEvent<string?>
{
}
