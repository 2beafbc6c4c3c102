/*
 * Checks how DemoPlayerData is written to and read from the player preferences. Most cases put
 * text under the record's key through the rig's savedRecord, which happens before the scene is
 * instantiated, so the game manager has loaded it by the time the constructor returns. They then
 * compare the loaded record with the text now stored. Damaged text must give usable defaults and
 * also survive under a separate key.
 */
using OrvixNS;
using Stormkins.Engine.Storage;

namespace Shell.Tests.Orvix.DemoGame;

/// <summary>The player record as the player preferences keep it.</summary>
public class DemoPlayerDataTests
{
    [Fact]
    public void A_record_is_stored_as_coins_showAD_and_the_orders_as_the_text_of_a_JSON_array()
    {
        using var rig = new DemoGameRig();
        var record = new DemoPlayerData { coins = 120, showAD = true };
        record.AddNewConsumableOrder("SK2026122400000003", saveNow: true);

        Assert.Equal("""{"coins":120,"showAD":true,"shippedOrdersJSON":"[\"SK2026122400000003\"]"}""", rig.Saved);
        var read = DemoPlayerData.ReadData()!;
        Assert.Equal((120, true, "SK2026122400000003"), (read.coins, read.showAD, string.Join(",", read.shippedOrders)));
        Assert.Contains("SavePlayerData: " + rig.Saved, rig.S.Shell.Log.Texts);
        Assert.Contains("ReadPlayerData: " + rig.Saved, rig.S.Shell.Log.Texts);
    }

    /// <summary>
    /// A missing showAD stays true and a present one is honoured. Order text that is an object or
    /// not JSON gives no orders, while a number inside an array is kept as text, so 12 becomes
    /// "12".
    /// </summary>
    [Theory]
    [InlineData("""{"coins":7}""", 7, true, "")]
    [InlineData("""{"coins":7,"showAD":false,"shippedOrdersJSON":"{\"a\":1}"}""", 7, false, "")]
    [InlineData("""{"coins":7,"shippedOrdersJSON":"not json"}""", 7, true, "")]
    [InlineData("""{"coins":7,"shippedOrdersJSON":"[\"A\",12,\"B\"]"}""", 7, true, "A,12,B")]
    public void Saved_text_lacking_members_or_with_orders_that_are_not_an_array_keeps_the_defaults(string saved, int coins, bool showAd, string orders)
    {
        using var rig = new DemoGameRig(savedRecord: saved);

        var record = rig.Manager.currentPlayerData;
        Assert.Equal((coins, showAd, orders), (record.coins, record.showAD, string.Join(",", record.shippedOrders)));
        // Reading alone must not rewrite the stored text, even where defaults filled the gaps.
        Assert.Equal(saved, rig.Saved);
    }

    /// <summary>
    /// With null the rig stores nothing, so the key is absent; with an empty string the key exists
    /// but holds no text. The last case lacks its closing brace.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"coins\":\"many\"")]
    public void A_missing_empty_or_damaged_save_starts_a_new_saved_record(string? saved)
    {
        using var rig = new DemoGameRig(savedRecord: saved);

        Assert.Equal(0, rig.Manager.currentPlayerData.coins);
        Assert.Equal("""{"coins":0,"showAD":true,"shippedOrdersJSON":"[]"}""", rig.Saved);
    }

    [Fact]
    public void A_restart_shows_the_saved_coins_on_the_coin_label()
    {
        using var rig = new DemoGameRig(savedRecord: """{"coins":650,"showAD":true,"shippedOrdersJSON":"[]"}""");

        Assert.Equal("650", rig.Scene.Find("GameCanvas/Safe/TopBar/Coins")!.GetComponentInChildren<Stormkins.Engine.Ui.UiText>()!.Text);
    }

    [Fact]
    public void Adding_an_order_twice_keeps_it_once_and_saves_only_when_asked()
    {
        using var rig = new DemoGameRig();
        var record = new DemoPlayerData();

        Assert.True(record.AddNewConsumableOrder("A", saveNow: false));
        Assert.True(record.AddNewConsumableOrder("A", saveNow: true));

        Assert.Equal(["A"], record.shippedOrders);
        Assert.True(record.WhetherContainsConsumableOrder("A"));
        Assert.False(record.WhetherContainsConsumableOrder("B"));
        // The stored text is still the empty record from the scene's start. The first add was told
        // not to save, and the second finds "A" already present and returns true without writing,
        // despite saveNow.
        Assert.Equal("""{"coins":0,"showAD":true,"shippedOrdersJSON":"[]"}""", PlayerPreferences.Current.GetString("DemoPlayerDataSave"));
    }

    /// <summary>Saved text that is not wholly a record is kept under a key of its own, with a warning, before anything replaces it.</summary>
    [Theory]
    [InlineData("{\"coins\":\"many\"", 0, "")]
    [InlineData("{\"coins\":1e10}", 0, "")]
    [InlineData("{\"coins\":true}", 0, "")]
    [InlineData("null", 0, "")]
    [InlineData("[1]", 0, "")]
    [InlineData("{\"int\":5}", 0, "")]
    [InlineData("{\"coins\":7,\"shippedOrdersJSON\":\"not json\"}", 7, "")]
    [InlineData("{\"coins\":7,\"gems\":3,\"shippedOrdersJSON\":\"[\\\"SK1\\\"]\"}", 7, "SK1")]
    public void A_damaged_save_is_kept_under_a_key_of_its_own_with_a_warning(string saved, int coins, string orders)
    {
        using var rig = new DemoGameRig(savedRecord: saved);

        // What can be read is kept: bad order text still leaves 7 coins, and an unknown member
        // such as gems costs neither coins nor orders, though the text is still set aside. A count
        // of 1e10 does not fit an int and falls back to 0.
        Assert.Equal((coins, orders), (rig.Manager.currentPlayerData.coins, string.Join(",", rig.Manager.currentPlayerData.shippedOrders)));
        // Filtering by level matters, since an ordinary read logs a line with the same start.
        var warning = Assert.Single(rig.S.Shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Warning && l.Text.StartsWith("ReadPlayerData:", StringComparison.Ordinal)).Text;
        // The key's ending is not known beforehand, so it is taken from the quoted name in the
        // warning, which must therefore name the key in full.
        var key = System.Text.RegularExpressions.Regex.Match(warning, "\"(DemoPlayerDataSave\\.corrupt-[^\"]+)\"").Groups[1].Value;
        Assert.Equal(saved, PlayerPreferences.Current.GetString(key));
    }
}
