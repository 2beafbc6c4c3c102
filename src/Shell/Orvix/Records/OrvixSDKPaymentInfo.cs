/*
 * Carries one purchase in public mutable fields, set through three constructors of growing length.
 * The two shorter ones chain to the longest, which alone assigns the fields, so a new field also
 * needs a value in both chained calls. Nothing is checked or converted, and null strings are kept
 * as given.
 */
namespace OrvixNS;

/// <summary>A purchase as the SDK reports it while it is processed or when it failed.</summary>
public class OrvixSDKPaymentInfo
{
    public string? itemID;
    public string? cpOrderID;
    public string? sdkOrderID;
    public long price;
    public string? currency;
    public string? characterName;
    public string? characterID;
    public string? serverName;
    public string? serverID;
    public int level;
    public string? cpExtraData;
    public string? productId;

    /// <summary>
    /// Sets level to 0 and both cpExtraData and productId to null, so a level of 0 can also mean
    /// that none was given.
    /// </summary>
    public OrvixSDKPaymentInfo(string? itemID, string? cpOrderID, string? sdkOrderID, long price, string? currency,
        string? characterName, string? characterID, string? serverName, string? serverID)
        : this(itemID, cpOrderID, sdkOrderID, price, currency, characterName, characterID, serverName, serverID, 0, null, null)
    {
    }

    public OrvixSDKPaymentInfo(string? itemID, string? cpOrderID, string? sdkOrderID, long price, string? currency,
        string? characterName, string? characterID, string? serverName, string? serverID, int level)
        : this(itemID, cpOrderID, sdkOrderID, price, currency, characterName, characterID, serverName, serverID, level, null, null)
    {
    }

    /// <summary>
    /// The many string parameters compile in any order, so callers must keep to this one: name
    /// before ID, for character and server alike.
    /// </summary>
    public OrvixSDKPaymentInfo(string? itemID, string? cpOrderID, string? sdkOrderID, long price, string? currency,
        string? characterName, string? characterID, string? serverName, string? serverID, int level,
        string? cpExtraData, string? productId)
    {
        this.itemID = itemID;
        this.cpOrderID = cpOrderID;
        this.sdkOrderID = sdkOrderID;
        this.price = price;
        this.currency = currency;
        this.characterName = characterName;
        this.characterID = characterID;
        this.serverName = serverName;
        this.serverID = serverID;
        this.level = level;
        this.cpExtraData = cpExtraData;
        this.productId = productId;
    }
}
