using OrvixNS;
using Stormkins.Engine.Storage;

namespace Shell.Tests.Orvix.DemoGame;

/// <summary>The agent's login, the rewarded "coins50", the remove-ads item and the reset, through the stand-in.</summary>
public class DemoAgentTests
{
    [Theory]
    [InlineData("{\"delaySeconds\":0}", 1, true)]
    [InlineData("{\"delaySeconds\":0,\"fail\":{\"login\":\"error\"}}", 2, false)]
    public void A_second_login_during_an_outstanding_one_waits_six_seconds_then_answers_from_the_first_or_asks_again(string script, int sdkLogins, bool succeeds)
    {
        using var rig = new DemoGameRig(script);
        // The second login must be made while the first is still outstanding, so the test waits
        // for the flag and does not settle in between.
        rig.S.Until(() => rig.Agent.loginProcessing);
        LoginSuccessResult? ok = null;
        OrvixSDKError? failed = null;

        rig.Agent.login(s => ok = s, e => failed = e);
        // Runs 6 * 60 - 2 = 358 steps, just short of six seconds at sixty frames a second, and
        // neither callback may have fired by then.
        for (var frame = 0; frame < 6 * 60 - 2; frame++) rig.S.Settle(1);
        Assert.Null(ok);
        Assert.Null(failed);
        rig.S.Until(() => ok is not null || failed is not null);
        rig.S.Settle();

        Assert.Equal(sdkLogins, rig.S.Sdk.CallCount("login"));
        Assert.Equal(succeeds, ok is not null);
        // Holds in both cases: after a success it is the very object the agent keeps, and after a
        // failure both are null.
        Assert.Same(rig.Agent.loginResult, ok);
        var log = rig.S.Shell.Log.Texts;
        Assert.Contains("BRLog{ lv=info, msg=loginProcessing }", log);
        // When the first login succeeded, the waiting call is answered from its result, leaving
        // one SDK login. When it failed, the waiting call asks the SDK itself, making two.
        Assert.Equal(succeeds ? 1 : 0, log.Count(l => l == "BRLog{ lv=info, msg=alreadyLoggedIn }"));
        Assert.False(rig.Agent.loginProcessing);
    }

    [Theory]
    [InlineData("{\"delaySeconds\":0}", true, "BRLog{ lv=info, msg=initSuccess }")]
    [InlineData("{\"delaySeconds\":0,\"fail\":{\"init\":\"error\"}}", false, "BRLog{ lv=error, msg=initFailed, error={errorDomain=script")]
    public void The_agent_logs_in_whether_or_not_the_SDK_s_init_succeeded(string script, bool initialised, string logged)
    {
        using var rig = new DemoGameRig(script);

        rig.LoggedIn();

        Assert.Equal(initialised, rig.Agent.sdkInitialized);
        // Matched by its start only, because the failure line goes on after the error domain.
        Assert.Contains(rig.S.Shell.Log.Texts, l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.Equal(1, rig.S.Sdk.CallCount("login"));
    }

    [Fact]
    public void A_second_agent_leaves_the_first_in_place_and_init_is_asked_once()
    {
        using var rig = new DemoGameRig();
        rig.LoggedIn();
        var first = rig.Agent;

        var second = new Stormkins.Engine.Objects.SceneObject(rig.S.Shell.World, "Agent2").AddComponent<OrvixSDKAgent>();
        second.sdkInitialized = true;
        rig.S.Settle();

        Assert.Same(first, OrvixSDKAgent.instance);
        Assert.True(first.Owner.SurvivesSceneLoads);
        // The count covers both agents, so the second one must not have asked for init on its own.
        Assert.Equal(1, rig.S.Sdk.CallCount("init"));
    }

    [Theory]
    [InlineData("coins50", 50)]
    [InlineData("revive", 0)]
    public void A_rewarded_video_watched_to_the_end_pays_50_coins_only_for_coins50(string entry, int coins)
    {
        using var rig = new DemoGameRig();
        rig.LoggedIn();
        rig.S.Until(() => rig.Agent.hasRewardedVideo(entry));

        rig.Manager.showRewardedAd(entry);
        rig.S.Until(() => rig.S.Shell.Log.Texts.Contains("DemoGaneManager-OnRewardedVideoClosedEvent"));

        Assert.Contains("DemoGaneManager-OnRewardedVideoCompletedEvent", rig.S.Shell.Log.Texts);
        Assert.Equal(coins, rig.Manager.currentPlayerData.coins);
        // In this raw string single braces are literal text and only the doubled ones insert the
        // coin count.
        Assert.Equal($$"""{"coins":{{coins}},"showAD":true,"shippedOrdersJSON":"[]"}""", rig.Saved);
    }

    [Fact]
    public void A_rewarded_ad_that_is_not_ready_says_so()
    {
        using var rig = new DemoGameRig();

        rig.Manager.showRewardedAd("coins50");

        Assert.Equal("Ads are still loading", rig.ToastText);
    }

    [Fact]
    public void After_remove_ads_the_interstitial_banner_and_native_buttons_only_say_so()
    {
        using var rig = new DemoGameRig();
        rig.LoggedIn();
        // Granting this item is what makes the three buttons refuse from here on.
        rig.Manager.SendItem("1003", "SK1");

        foreach (var press in new Action[] { () => rig.Manager.showInterstitialAd("x"), rig.Manager.ShowBannerAuto, () => rig.Manager.showNativeAd("x") })
        {
            // Closed before each press, so a visible toast can only come from that press.
            rig.Toast.close();
            press();
            Assert.True(rig.ToastShown);
            Assert.Equal("You have purchased remove ads", rig.ToastText);
        }
        Assert.False(rig.Manager.bannerSown);
        // Counts cannot be negative, so a zero sum means none of the three was called: the refusal
        // comes before the SDK is even asked whether an ad is ready.
        Assert.Equal(0, rig.S.Sdk.CallCount("showBanner") + rig.S.Sdk.CallCount("hasInterstitial") + rig.S.Sdk.CallCount("hasNativeAd"));
    }

    [Fact]
    public void The_banner_toggles_and_hides_while_a_full_screen_ad_plays()
    {
        using var rig = new DemoGameRig();
        rig.Manager.ShowBannerAuto();
        rig.Manager.OnInterstitialShownEvent("x");
        rig.Manager.OnInterstitialDismissedEvent("x");
        rig.Manager.ShowBannerAuto();

        Assert.False(rig.Manager.bannerSown);
        // Show and dismiss counts go (1,0) at the first press, (1,1) when the interstitial
        // appears, (2,1) when it is dismissed and (2,2) at the second press.
        Assert.Equal((2, 2), (rig.S.Sdk.CallCount("showBanner"), rig.S.Sdk.CallCount("dismissBanner")));
    }

    [Fact]
    public void Reset_removes_every_preference_and_starts_a_new_saved_record()
    {
        using var rig = new DemoGameRig(savedRecord: """{"coins":900,"showAD":false,"shippedOrdersJSON":"[\"SK1\"]"}""");
        PlayerPreferences.Current.SetString("CanSave", "1");

        rig.Manager.ResetAllData();

        Assert.False(PlayerPreferences.Current.HasKey("CanSave"));
        Assert.Equal("""{"coins":0,"showAD":true,"shippedOrdersJSON":"[]"}""", rig.Saved);
        // The reset raises the coin event exactly once, with the new count, so listeners such as a
        // label can follow.
        Assert.Equal([0], rig.Coins);
    }
}
