/*
 * Holds one catalogue item in public fields that the constructor fills unchecked, and turns them
 * into JSON text through JsonRecord when printed.
 */
using Stormkins.Engine.Json;

namespace OrvixNS;

/// <summary>An item of the store's catalogue; <c>price</c> as the SDK reports it, <c>formattedPrice</c> for display.</summary>
public class OrvixSDKPaymentItemDetails
{
    public string? itemID;
    public string? displayName;
    public long price;
    public string? currency;
    public string? formattedPrice;
    /// <summary>
    /// PaymentItemType has no member for 0, so a default value here matches neither kind.
    /// </summary>
    public PaymentItemType type;

    public OrvixSDKPaymentItemDetails(string? itemID, string? displayName, long price, string? currency, string? formattedPrice,
        PaymentItemType type)
    {
        this.itemID = itemID;
        this.displayName = displayName;
        this.price = price;
        this.currency = currency;
        this.formattedPrice = formattedPrice;
        this.type = type;
    }

    public override string ToString() => JsonRecord.ToJson(this);
}
