/*
 * Holds one purchase in public fields, with a long constructor that assigns them and a short one
 * that chains to it. The consume state and the two times are stored independently, and no value is
 * checked against another.
 */
namespace OrvixNS;

/// <summary>A bought item, consumed or not.</summary>
public class OrvixSDKPurchasedItem
{
    public string? itemID;
    public string? sdkOrderID;
    public long purchaseTimeMS;
    /// <summary>
    /// Kept as given whatever consumeState says, so read the state to learn whether the item was
    /// consumed.
    /// </summary>
    public long consumeTimeMS;
    public string? cpOrderID;
    public OrvixSDKItemConsumeState consumeState;
    public string? cpExtraData;

    public OrvixSDKPurchasedItem(string? itemID, string? sdkOrderID, long purchaseTimeMS, long consumeTimeMS, string? cpOrderID,
        OrvixSDKItemConsumeState consumeState, string? cpExtraData)
    {
        this.itemID = itemID;
        this.sdkOrderID = sdkOrderID;
        this.purchaseTimeMS = purchaseTimeMS;
        this.consumeTimeMS = consumeTimeMS;
        this.cpOrderID = cpOrderID;
        this.consumeState = consumeState;
        this.cpExtraData = cpExtraData;
    }

    public OrvixSDKPurchasedItem(string? itemID, string? sdkOrderID, long purchaseTimeMS, long consumeTimeMS, string? cpOrderID,
        OrvixSDKItemConsumeState consumeState)
        : this(itemID, sdkOrderID, purchaseTimeMS, consumeTimeMS, cpOrderID, consumeState, null)
    {
    }
}
