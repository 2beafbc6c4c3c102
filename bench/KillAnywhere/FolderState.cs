/*
 * Reads two JSON files from the data folder, one for the paid orders and one for the shipped
 * orders and coins. A missing file counts as empty, so a fresh folder gives no orders and zero
 * coins, while malformed JSON throws.
 */
using System.Text.Json;

namespace Stormkins.Bench.KillAnywhere;

/// <summary>What a data folder holds after the runs: the phone's paid orders and the game's saved record.</summary>
internal sealed record FolderState(List<(string Order, string Item, bool Consumed)> Paid, List<string> Shipped, long Coins)
{
    public static FolderState Read(string dataDir)
    {
        var paid = new List<(string, string, bool)>();
        var phone = Path.Combine(dataDir, "orvix_device_sdk.json");
        if (File.Exists(phone))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(phone));
            // Consumed purchases are listed too, so Lane can use the count as its progress towards
            // the wanted purchases.
            foreach (var p in doc.RootElement.GetProperty("Purchases").EnumerateArray())
                paid.Add((p.GetProperty("SdkOrderId").GetString()!, p.GetProperty("ItemId").GetString()!, p.GetProperty("Consumed").GetBoolean()));
        }
        var shipped = new List<string>();
        long coins = 0;
        var prefs = Path.Combine(dataDir, "prefs.json");
        if (File.Exists(prefs))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
            if (doc.RootElement.TryGetProperty("DemoPlayerDataSave", out var entry))
            {
                // The record is JSON text held inside a JSON string, so it needs its own parse.
                using var record = JsonDocument.Parse(entry.GetProperty("string").GetString()!);
                coins = record.RootElement.GetProperty("coins").GetInt64();
                // The order list is encoded as a string once more; if absent or null, nothing
                // counts as shipped, whereas coins must be present.
                if (record.RootElement.TryGetProperty("shippedOrdersJSON", out var orders) && orders.GetString() is { } list)
                {
                    using var ordersDoc = JsonDocument.Parse(list);
                    shipped.AddRange(ordersDoc.RootElement.EnumerateArray().Select(o => o.GetString()!));
                }
            }
        }
        return new FolderState(paid, shipped, coins);
    }
}
