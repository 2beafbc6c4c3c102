namespace OrvixNS;

/// <summary>The state of a subscription; the negative values are part of the wire format.</summary>
public enum OrvixSDKItemSubscriptionState
{
    REFUND = -2,
    TERMINATED = -1,
    INIT = 0,
    ACTIVE = 1,
    GRACE = 2,
    REVERSED = 3,
    CANCEL = 4,
}
