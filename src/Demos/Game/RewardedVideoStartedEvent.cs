using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>Raised with the game entry of a rewarded video that started playing.</summary>
public class RewardedVideoStartedEvent : SceneEvent<string?>
{
}
