/*
 * Builds the payment rows: the item catalogue, one purchase row per fetched item, and the queries
 * for owned items and subscriptions. Fetching the catalogue stores its list in a field; the next
 * time the rows are read, EnsureRows sees a different list and creates the purchase rows from it.
 */
using System.Globalization;

namespace OrvixNS;

public partial class ListDemoManager
{
    private IEnumerable<DemoControlRow> CatalogueRows()
    {
        yield return B("startLinkagePayment", () =>
        {
            Add("call startLinkagePayment");
            // The image is prepared while the dictionary is being built, so a missing share image
            // fails the press before the payment call.
            Sdk.startLinkagePayment(new Dictionary<string, string>
            {
                ["avatar_data"] = ShareImage().Base64, ["nickname"] = "userA", ["meditate_level"] = "test", ["rift_progress"] = "2",
            });
        });
        yield return B("fetchItemDetails", () =>
        {
            Add("call fetchItemDetails");
            Sdk.fetchPaymentItemDetails(items =>
            {
                Add("call fetchItemDetails success");
                Add(RecordLines(items));
                // The change is detected by reference, so a new list has to be assigned; editing
                // the stored one in place would leave the purchase rows as they were. A null list
                // removes them.
                OrvixSDKPaymentItemDetails = items;
            }, null);
        });
    }

    /// <summary>A purchase row of the fetched catalogue; cpOrderID is the local time's tick count.</summary>
    private DemoControlRow PurchaseRow(string? itemID) => B("buy itemId:" + itemID, () =>
    {
        Add("call startPayment with " + itemID + " ");
        // Computed inside the press, so pressing the same row again takes a fresh tick count. The
        // success callback captures it and logs the ID that was sent.
        var cpOrderID = DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);
        Sdk.startPayment(new OrvixSDKStartPaymentInfo(itemID, cpOrderID, "char_people_1", "1", "world", "1", 10, null, null),
            _ => Add("payment have submit success " + itemID + " " + cpOrderID),
            (_, error) =>
            {
                Add("payment failed");
                Add(Json(error));
            });
    });

    private IEnumerable<DemoControlRow> StoreRows()
    {
        yield return B("fetchUnconsumeItems", () =>
        {
            Add("call fetchUnconsumeItems");
            // A null list and an empty one both log the fallback text; otherwise all records go
            // into a single log entry.
            Sdk.fetchUnconsumedPurchasedItems(items => Add(items is { Count: > 0 } ? RecordLines(items) : "none Unconsumed Purchased Items"), null);
        });
        yield return B("fetchAllPurchasedItems", () =>
        {
            Add("call fetchAllPurchasedItems");
            Sdk.fetchAllPurchasedItems(items => Add(items is { Count: > 0 } ? RecordLines(items) : "none Purchased Items"), null);
        });
        yield return B("fetch all purchased subscription items", () =>
        {
            Add("call fetchAllPurchasedSubscriptionItems");
            Sdk.fetchAllPurchasedSubscriptionItems(items => Add(items is { Count: > 0 } ? RecordLines(items) : "nones Purchased subscription "));
        });
        yield return B("restore subscription", () =>
        {
            Add("call restoreSubscription");
            Sdk.restoreSubscription(() => Add("restore success"), _ => Add("restore failed, please retry"));
        });
    }

    /// <summary>One screen-log line of records, each as JSON followed by a line break.</summary>
    private static string RecordLines<T>(IEnumerable<T>? records) => string.Concat((records ?? []).Select(r => Json(r) + "\n"));
}
