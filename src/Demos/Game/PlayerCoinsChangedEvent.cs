using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>Raised with the player's new coin count.</summary>
public class PlayerCoinsChangedEvent : SceneEvent<int>
{
}
