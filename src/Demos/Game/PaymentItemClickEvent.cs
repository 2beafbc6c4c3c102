using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>Raised with the item of a shop row that was tapped.</summary>
public class PaymentItemClickEvent : SceneEvent<OrvixSDKPaymentItemDetails>
{
}
