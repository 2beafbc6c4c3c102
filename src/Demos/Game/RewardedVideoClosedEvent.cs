using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>Raised with the game entry of a rewarded video that was closed.</summary>
public class RewardedVideoClosedEvent : SceneEvent<string?>
{
}
