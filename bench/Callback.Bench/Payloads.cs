using System.Globalization;
using OrvixNS;
using Stormkins.Engine.Json;

namespace Stormkins.Bench.Callback;

/// <summary>The messages a real game gets: a purchase history of 1,000 items and a login result.</summary>
public static class Payloads
{
    /// <summary>A JSON array of strings, each the JSON form of one purchased item, as the native side sends it.</summary>
    public static string PurchasedItems(int count)
    {
        var items = new string[count];
        for (var i = 0; i < count; i++)
        {
            var item = new OrvixSDKPurchasedItem(
                (1001 + i % 3).ToString(CultureInfo.InvariantCulture),
                $"GPA.3312-7716-4593-{i:D5}",
                1_735_000_000_000 + i * 61_000L,
                i % 2 == 0 ? 0 : 1_735_000_500_000 + i * 61_000L,
                $"cp-20261224-{i:D6}",
                i % 2 == 0 ? OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateUnconsumed : OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateConsumed,
                $"{{\"server\":\"s{i % 12}\",\"role\":\"风暴{i}\"}}");
            items[i] = JsonRecord.ToJson(item);
        }
        return JsonValue.Serialize(items);
    }

    public static string LoginResult() => JsonRecord.ToJson(new OrvixSdkAccessToken(
        "100200300400", "st.8f14e45fceea167a5a36dedd4bea2543.eyJhbGciOiJIUzI1NiJ9.k2Vy", "1735000000000", "风暴精灵",
        new OrvixSdkLinkedAccount([new(AccountType.DEVICE, "d-5f1c"), new(AccountType.WE_CHAT, "wx-o6_bm")])));
}
