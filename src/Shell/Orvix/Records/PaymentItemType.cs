namespace OrvixNS;

/// <summary>The kind of a catalogue item; no member has the value 0.</summary>
public enum PaymentItemType
{
    PaymentItemTypeConsumable = 1,
    PaymentItemTypeSubscription = 2,
}
