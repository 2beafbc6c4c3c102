using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>The demo game played headless in the player process on the stand-in of the native SDK, by presses on its buttons.</summary>
public sealed class DemoGameTests : IDisposable
{
    private const string Game = "DemoGame/GameCanvas/Safe/";
    private readonly TempDir _temp = new();

    public void Dispose()
    {
        _temp.Dispose();
    }

    // The stand-in answers and adverts load in real time, so every run is paced as in a window: frames run
    // flat out could reach the run's last frame before an answer arrives.
    private PlayerRun Run(int fps, params string[] presses) => PlayerRun.Start(
        ["--headless", "--scene", "DemoGame", "--sdk", "android", "--data-dir", _temp.Path, "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture),
         "--fixed-step", "--sdk-latency", "0",
         "--exit-after-frames", (120 * (presses.Length + 2)).ToString(System.Globalization.CultureInfo.InvariantCulture), "--timeout", "60",
         .. presses.SelectMany(p => new[] { "--press", p })]);

    [Fact]
    public void Buying_1002_on_the_payment_sheet_ships_it_consumes_it_and_a_second_start_shows_the_coins()
    {
        var bought = Run(60, Game + "Bottom/BtnShop", "DemoGame/ShopCanvas/Shop/Grid/Item_1002/BtnBuy");
        var again = Run(60);

        Assert.True(bought.ExitCode == 0, bought.ToString());
        Assert.Contains("BRLog{ lv=info, msg=callStartPayment_1002 }", bought.Lines);
        Assert.Contains("BRLog{ lv=info, msg=paymentProcessing_1002 }", bought.Lines);
        var order = Assert.Single(bought.Lines, l => l.StartsWith("BRLog{ lv=info, msg=willGiveItemSdkOrderID_", StringComparison.Ordinal))
            ["BRLog{ lv=info, msg=willGiveItemSdkOrderID_".Length..^" }".Length].Split('_')[0];
        var saved = $$"""SavePlayerData: {"coins":600,"showAD":true,"shippedOrdersJSON":"[\"{{order}}\"]"}""";
        Assert.Contains(saved, bought.Lines);
        using (var phone = JsonDocument.Parse(File.ReadAllText(_temp["orvix_device_sdk.json"])))
        {
            var purchase = Assert.Single(phone.RootElement.GetProperty("Purchases").EnumerateArray());
            Assert.Equal(order, purchase.GetProperty("SdkOrderId").GetString());
            Assert.True(purchase.GetProperty("Consumed").GetBoolean());
        }

        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Contains("ReadPlayerData: " + saved["SavePlayerData: ".Length..], again.Lines);
        Assert.DoesNotContain(again.Lines, l => l.StartsWith("SavePlayerData:", StringComparison.Ordinal));
        Assert.DoesNotContain(again.Lines, l => l.StartsWith("BRLog{ lv=info, msg=willGiveItemSdkOrderID_", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rewarded_ad_plays_on_the_mock_screen_and_its_reward_is_saved()
    {
        // The first press may find the advert still loading; the second then shows it.
        var run = Run(60, Game + "Actions/BtnReward", Game + "Actions/BtnReward");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("BRLog{ lv=info, msg=onRewardedVideoStarted:coins50 }", run.Lines);
        Assert.Contains("BRLog{ lv=info, msg=onRewardedVideoCompleted:coins50 }", run.Lines);
        Assert.Contains("""SavePlayerData: {"coins":50,"showAD":true,"shippedOrdersJSON":"[]"}""", run.Lines);
    }
}
