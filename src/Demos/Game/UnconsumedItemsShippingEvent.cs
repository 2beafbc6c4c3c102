using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>Raised with the SDK's list of paid items that are not consumed yet.</summary>
public class UnconsumedItemsShippingEvent : SceneEvent<List<OrvixSDKPurchasedItem>>
{
}
