using System.Globalization;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>An item of the payment catalogue; prices are in fen (hundredths of a yuan), as the SDK reports them.</summary>
internal sealed record CatalogueItem(string Id, string Name, long Price, int Type)
{
    public const int Consumable = 1, SubscriptionType = 2;

    public string FormattedPrice => "¥" + (Price / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    public static readonly CatalogueItem[] All =
    [
        new("1001", "60 星晶", 600, Consumable),
        new("1002", "300 星晶", 3000, Consumable),
        new("1003", "680 星晶", 6800, Consumable),
        new("1004", "1280 星晶", 12800, Consumable),
        new("2001", "风暴月卡", 3000, SubscriptionType),
    ];

    public static CatalogueItem? Find(string? id) => All.FirstOrDefault(i => i.Id == id);
}
