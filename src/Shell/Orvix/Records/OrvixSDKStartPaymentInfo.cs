/*
 * Gathers the order, character and server data of a purchase request in public fields, which the
 * constructor fills without checks. Unlike OrvixSDKPaymentInfo it has no price, currency or
 * sdkOrderID.
 */
namespace OrvixNS;

/// <summary>What the game fills to start a purchase; the bridge passes its fields one by one.</summary>
public class OrvixSDKStartPaymentInfo
{
    public string? itemID;
    public string? cpOrderID;
    public string? characterName;
    public string? characterID;
    public string? serverName;
    public string? serverID;
    public int level;
    public string? cpExtraData;
    public string? productId;

    /// <summary>
    /// Swapped strings still compile, so mind the order; cpOrderID follows itemID directly, and
    /// productId comes last.
    /// </summary>
    public OrvixSDKStartPaymentInfo(string? itemID, string? cpOrderID, string? characterName, string? characterID, string? serverName,
        string? serverID, int level, string? cpExtraData, string? productId)
    {
        this.itemID = itemID;
        this.cpOrderID = cpOrderID;
        this.characterName = characterName;
        this.characterID = characterID;
        this.serverName = serverName;
        this.serverID = serverID;
        this.level = level;
        this.cpExtraData = cpExtraData;
        this.productId = productId;
    }
}
