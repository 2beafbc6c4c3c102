namespace Stormkins.DeviceSdk.Backend;

/// <summary>An order the payment sheet shows, from the nine arguments of a started payment.</summary>
internal sealed record PaymentOrder(
    CatalogueItem Item, string SdkOrderId, string? CpOrderId, string? CharacterName, string? CharacterId,
    string? ServerName, string? ServerId, int Level, string? CpExtraData, string? ProductId);
