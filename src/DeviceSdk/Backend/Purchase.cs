namespace Stormkins.DeviceSdk.Backend;

/// <summary>A paid order of a consumable item; it stays unconsumed until the game consumes it.</summary>
public sealed class Purchase
{
    public string AccountId { get; set; } = "";
    public string ItemId { get; set; } = "";
    public string SdkOrderId { get; set; } = "";
    public string? CpOrderId { get; set; }
    public string? CpExtraData { get; set; }
    public long PurchaseTimeMs { get; set; }
    public long ConsumeTimeMs { get; set; }
    public bool Consumed { get; set; }

    /// <summary>Paid but waiting for a bank's or a parent's approval: not listed until it is approved.</summary>
    public bool Pending { get; set; }

    /// <summary>0, or the state a refund (-2) or a chargeback (3) gives it, as the records report it.</summary>
    public int RefundState { get; set; }

    /// <summary>The game acknowledged the refund (by consuming the refunded order); it is no longer reported.</summary>
    public bool RefundSeen { get; set; }

    /// <summary>Whether the record is listed as waiting for the game: unconsumed, or refunded and not yet acknowledged.</summary>
    public bool WaitsForGame => !Pending && (!Consumed || (RefundState != 0 && !RefundSeen));
}

/// <summary>A subscription period of an account: valid from one time to another, in one of the SDK's states (1 active, -1 terminated, ...).</summary>
public sealed class Subscription
{
    public string AccountId { get; set; } = "";
    public string ItemId { get; set; } = "";
    public string SdkOrderId { get; set; } = "";
    public long ValidTimeMs { get; set; }
    public long InvalidTimeMs { get; set; }
    public int State { get; set; }
}

/// <summary>The cloud save of one user ID.</summary>
public sealed record CloudSave(long Version, string Data);
