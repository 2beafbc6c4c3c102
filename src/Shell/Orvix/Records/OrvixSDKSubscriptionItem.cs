/*
 * Holds one subscription in public fields that a single constructor assigns without checks.
 */
namespace OrvixNS;

/// <summary>A bought subscription and its validity.</summary>
public class OrvixSDKSubscriptionItem
{
    public string? itemID;
    public string? sdkOrderID;
    public long validTimeMS;
    public long invalidTimeMS;
    /// <summary>
    /// Stored beside the two times, not derived from them, so a changed time leaves the state as it
    /// was.
    /// </summary>
    public OrvixSDKItemSubscriptionState state;

    public OrvixSDKSubscriptionItem(string? itemID, string? sdkOrderID, long validTimeMS, long invalidTimeMS,
        OrvixSDKItemSubscriptionState state)
    {
        this.itemID = itemID;
        this.sdkOrderID = sdkOrderID;
        this.validTimeMS = validTimeMS;
        this.invalidTimeMS = invalidTimeMS;
        this.state = state;
    }
}
