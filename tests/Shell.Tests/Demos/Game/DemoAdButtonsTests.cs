using OrvixNS;

namespace Shell.Tests.Orvix.DemoGame;

/// <summary>The demo game's ad buttons and how the banner and the native card react, through the stand-in's ad screens.</summary>
public class DemoAdButtonsTests
{
    private static bool Open(DemoGameRig rig, string screen) => rig.S.Sdk.OpenScreens.Contains(screen);

    private static bool Logged(DemoGameRig rig, string line) => rig.S.Shell.Log.Texts.Contains(line);

    [Fact]
    public void The_banner_button_shows_the_banner_and_then_hides_it()
    {
        using var rig = new DemoGameRig();

        rig.Manager.ShowBannerAuto();
        rig.S.Settle();
        // Taken before the second press, which flips both values.
        var shown = (Open(rig, "BannerView"), rig.Manager.bannerSown);
        rig.Manager.ShowBannerAuto();
        rig.S.Settle();

        Assert.Equal((true, true), shown);
        Assert.Equal((false, false), (Open(rig, "BannerView"), rig.Manager.bannerSown));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shown_banner_steps_aside_for_a_rewarded_video_and_comes_back_after_it(bool bannerShown)
    {
        using var rig = new DemoGameRig("""{"delaySeconds":0.5}""");
        rig.LoggedIn();
        rig.S.Until(() => rig.Agent.hasRewardedVideo("revive"));
        // Without this press the banner is off, and the case checks that the end of the video does
        // not switch on a banner the player never asked for.
        if (bannerShown) rig.Manager.ShowBannerAuto();
        rig.S.Settle();

        rig.Manager.showRewardedAd("revive");
        Assert.False(rig.ToastShown); // no "still loading" toast for an ad that was ready
        rig.S.Until(() => Logged(rig, "DemoGaneManager-OnRewardedVideoStartedEvent"));
        rig.S.Settle();
        var during = Open(rig, "BannerView");
        rig.S.Until(() => Logged(rig, "DemoGaneManager-OnRewardedVideoClosedEvent"));
        rig.S.Settle();

        Assert.False(during);
        Assert.Equal(bannerShown, Open(rig, "BannerView"));
        // With a banner, showBanner counts 2, for the press and for the return after the video,
        // and dismissBanner counts 1, for stepping aside. Without one, neither may be called.
        Assert.Equal(bannerShown ? (2, 1) : (0, 0), (rig.S.Sdk.CallCount("showBanner"), rig.S.Sdk.CallCount("dismissBanner")));
    }

    [Fact]
    public void The_interstitial_button_before_the_ad_has_loaded_only_logs_and_once_loaded_shows_it()
    {
        using var rig = new DemoGameRig();

        rig.Manager.showInterstitialAd("lobby");
        var early = (Logged(rig, "Interstitial Ad are still loading"), rig.S.Sdk.CallCount("showInterstitialAd"));
        rig.S.Until(() => rig.Agent.hasInterstitial("lobby"));
        rig.Manager.showInterstitialAd("lobby");
        rig.S.Until(() => Logged(rig, "DemoGaneManager-OnInterstitialDismissedEvent"));

        Assert.Equal((true, 0), early);
        Assert.Equal(1, rig.S.Sdk.CallCount("showInterstitialAd"));
        // Two presses but one line: the press made once the ad had loaded must not log it again.
        Assert.Single(rig.S.Shell.Log.Texts, l => l == "Interstitial Ad are still loading");
    }

    [Fact]
    public void The_native_ad_button_toggles_the_card_and_a_card_closed_by_the_player_is_shown_again_at_the_next_press()
    {
        using var rig = new DemoGameRig();
        rig.Manager.showNativeAd("lobby");
        var early = (Logged(rig, "Native Ad are still loading"), rig.Manager.nativeAdShown);

        var states = new List<(bool Shown, bool Card)>();
        void Press()
        {
            rig.S.Until(() => rig.Agent.hasNativeAd("lobby"));
            rig.Manager.showNativeAd("lobby");
            // The game's own flag changes at the press, before the SDK's event comes.
            var shown = rig.Manager.nativeAdShown;
            rig.S.Settle();
            states.Add((shown, Open(rig, "NativeAdCard")));
        }
        Press();
        Press();
        Press();
        int Dismissals() => rig.S.Shell.Log.Texts.Count(l => l == "DemoGaneManager-OnNativeAdDismissedEvent");
        // Counted just before the click so that the wait below ends on a new dismissal, not on a
        // line already in the log.
        var dismissed = Dismissals();
        rig.S.Shell.World.FindFirst<Stormkins.DeviceSdk.Screens.NativeAdCard>()!.CloseButton.Click();
        rig.S.Until(() => Dismissals() > dismissed);
        var afterPlayerClosed = rig.Manager.nativeAdShown;
        Press();

        Assert.Equal((true, false), early);
        // Presses one to three show, hide and show the card. The player's close then clears the
        // flag, so the fourth press shows the card again instead of hiding it.
        Assert.Equal([(true, true), (false, false), (true, true), (true, true)], states);
        Assert.False(afterPlayerClosed);
        // Only the second press closes through the SDK call; closing by the card's own button does
        // not count as one.
        Assert.Equal(1, rig.S.Sdk.CallCount("closeNativeAd"));
    }
}
