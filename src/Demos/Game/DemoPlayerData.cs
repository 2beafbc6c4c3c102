using System.Collections;
using System.Globalization;
using System.Text.Json;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Storage;

namespace OrvixNS;

/// <summary>The demo player's saved record, kept as JSON text in the player preferences.</summary>
public class DemoPlayerData
{
    public int coins = 0;
    public bool showAD = true;
    public string? shippedOrdersJSON;

    /// <summary>Travels inside <see cref="shippedOrdersJSON"/>, not as a member of its own.</summary>
    [NonSerialized]
    public List<string> shippedOrders = new();

    private const string DefaultKey = "DemoPlayerDataSave";

    public static string keySaveData = DefaultKey;

    static DemoPlayerData() => ClassWideState.Register(typeof(DemoPlayerData), () => keySaveData = DefaultKey);

    /// <summary>
    /// The saved record, or null when nothing (or nothing readable) is saved. Saved text that is not wholly
    /// a record (damaged, of the wrong types, with members the record has no field for, with orders that are
    /// not a list) is kept under a key of its own beside the record's, with a warning, before anything
    /// replaces it: a lost shipped-order list would ship paid orders twice.
    /// </summary>
    public static DemoPlayerData? ReadData()
    {
        var text = PlayerPreferences.Current.GetString(keySaveData);
        if (string.IsNullOrEmpty(text)) return null;
        EngineLog.Info("ReadPlayerData: " + text);
        DemoPlayerData? data;
        try
        {
            data = JsonRecord.FromJson<DemoPlayerData>(text) ?? throw new JsonException("it holds null, not a record");
        }
        catch (JsonException ex)
        {
            // A damaged save would stop the game from starting; it starts with a new record instead.
            KeepAside(text, ex.Message, "starting with a new one");
            return null;
        }
        data.shippedOrders = new List<string>();
        var orders = data.shippedOrdersJSON is null ? null : JsonValue.Parse(data.shippedOrdersJSON);
        if (orders is IList list)
            foreach (var element in list) data.shippedOrders.Add(Convert.ToString(element, CultureInfo.InvariantCulture) ?? "");
        var doubts = UnknownMembers(text).Select(m => $"no field \"{m}\"").ToList();
        if (data.shippedOrdersJSON is not null && orders is not IList) doubts.Add("shippedOrdersJSON is not a list");
        if (doubts.Count > 0) KeepAside(text, string.Join(", ", doubts), "reading what it could");
        return data;
    }

    private static readonly string[] Members = [nameof(coins), nameof(showAD), nameof(shippedOrdersJSON)];

    private static IEnumerable<string> UnknownMembers(string text)
    {
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.EnumerateObject().Select(p => p.Name).Where(n => !Members.Contains(n)).ToList();
    }

    private static void KeepAside(string text, string reason, string then)
    {
        var prefs = PlayerPreferences.Current;
        var key = UnreadableFile.AsideName(keySaveData, DateTimeOffset.UtcNow, prefs.HasKey);
        prefs.SetString(key, text);
        EngineLog.Warning($"ReadPlayerData: the saved record cannot be read ({reason}); kept it under the key \"{key}\" and {then}");
    }

    public static DemoPlayerData CreateNewData()
    {
        var data = new DemoPlayerData();
        data.SaveData();
        return data;
    }

    /// <summary>
    /// Stores the record and writes the preferences to the disk at once, flushed: it holds what was paid
    /// for or earned. False when the write failed (the record then waits in the preferences for their
    /// next write).
    /// </summary>
    public bool SaveData()
    {
        shippedOrdersJSON = JsonValue.Serialize(shippedOrders);
        var text = JsonRecord.ToJson(this);
        EngineLog.Info("SavePlayerData: " + text);
        PlayerPreferences.Current.SetString(keySaveData, text);
        return SavedDurably();
    }

    /// <summary>Whether everything stored so far is on the disk, writing it there first if needed.</summary>
    public static bool SavedDurably() => PlayerPreferences.Current.Save(WriteDurability.Durable);

    public bool WhetherContainsConsumableOrder(string? order) => shippedOrders.Contains(order ?? "");

    /// <summary>Forgets a shipped order whose item was taken back (a refund).</summary>
    public void RemoveConsumableOrder(string? order, bool saveNow)
    {
        if (order is not null && shippedOrders.Remove(order) && saveNow) SaveData();
    }

    /// <summary>Adds the order to the shipped ones; false only when <paramref name="saveNow"/> asked for a save that failed.</summary>
    public bool AddNewConsumableOrder(string? order, bool saveNow)
    {
        if (order is null || shippedOrders.Contains(order)) return true;
        shippedOrders.Add(order);
        return !saveNow || SaveData();
    }
}
