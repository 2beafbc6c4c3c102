using OrvixNS;
using Stormkins.DeviceSdk;

namespace Shell.Tests.DeviceSdk;

/// <summary>The game's own ad screens in place of the stand-in's, with every ad event still reported.</summary>
public class GameAdScreensTests
{
    /// <summary>Ad screens that show when told to and let the test close or tap them.</summary>
    private sealed class Screens(bool open) : IAdScreens
    {
        public List<string> Shown { get; } = new();
        /// <summary>
        /// Null until an ad is shown, which a test can wait on; each new full-screen or native ad
        /// overwrites them.
        /// </summary>
        public Action? Close, Tap;

        public bool ShowFullScreen(bool rewarded, string? gameEntry, Action closed, Action clicked)
        {
            if (!open) return false;
            Shown.Add((rewarded ? "reward " : "interstitial ") + gameEntry);
            (Close, Tap) = (closed, clicked);
            return true;
        }

        /// <summary>
        /// Runs the same callback as a player's close, so a close ordered by the script is reported
        /// as an ordinary dismissal.
        /// </summary>
        public void CloseFullScreen() => Close?.Invoke();
        public bool ShowBanner(bool atTop) { if (open) Shown.Add("banner"); return open; }
        public void CloseBanner() => Shown.Add("no banner");

        public bool ShowNative(string? gameEntry, bool atTop, float spacing, Action closed, Action clicked)
        {
            if (!open) return false;
            Shown.Add($"native {gameEntry} {(atTop ? "top" : "bottom")} {spacing}");
            (Close, Tap) = (closed, clicked);
            return true;
        }

        public void CloseNative() => Shown.Add("no native");
    }

    private static (StandIn S, AdEvents Events, Screens Screens) Ready(bool open, string script = "{\"delaySeconds\":0}")
    {
        var s = new StandIn(script);
        var screens = new Screens(open);
        s.Sdk.AdScreens = screens;
        var events = new AdEvents();
        s.Bridge.setRewardedVideoListener(events);
        s.Bridge.setInterstitialAdListener(events);
        s.Bridge.setNativeAdListener(events);
        var init = new Delivery<InitSuccessResult>();
        s.Bridge.init(init.Catch, _ => { });
        // Ads become available some time after init, so waiting here lets each test show entries
        // a, b and c at once. The caller must dispose the returned StandIn.
        s.Until(() => init.Arrived && s.Bridge.hasRewardedVideo("a") && s.Bridge.hasInterstitial("b") && s.Bridge.hasNativeAd("c"));
        return (s, events, screens);
    }

    /// <summary>
    /// With "watch", closing the screen also completes the video, so four events come and completed
    /// precedes closed. With "close" there is no completed event and only three come.
    /// </summary>
    [Theory]
    [InlineData("watch", "started:a clicked:a completed:a closed:a")]
    [InlineData("close", "started:a clicked:a closed:a")]
    public void A_rewarded_video_on_the_game_s_screen_is_rewarded_when_closed_unless_the_script_closes_it_early(string video, string expected)
    {
        // The 30-second delay leaves the test time to tap and close before the script would act.
        var (s, events, screens) = Ready(open: true, $$"""{"delaySeconds":30,"rewardedVideo":"{{video}}"}""");
        // A deconstruction cannot declare a using variable, so s is bound once more to have it
        // disposed.
        using var _ = s;

        s.Bridge.showRewardVideoAd("a");
        s.Until(() => screens.Tap is not null);
        screens.Tap!();
        screens.Close!();
        s.Until(() => events.Seen.Count == expected.Split(' ').Length);

        Assert.Equal(expected, string.Join(" ", events.Seen));
        Assert.Equal(["reward a"], screens.Shown);
        Assert.Empty(s.Sdk.OpenScreens);
    }

    [Fact]
    public void Interstitial_banner_and_native_go_through_the_game_s_screens_and_the_script_closes_the_full_screen()
    {
        var (s, events, screens) = Ready(open: true);
        using var _ = s;

        s.Bridge.showInterstitialAd("b");
        // Nothing here calls Close: with a delay of 0 the script closes the screen through
        // CloseFullScreen.
        s.Until(() => events.Seen.Contains("dismissed:b"));
        s.Bridge.showBanner(BannerADPosition.bottomCenter);
        s.Bridge.dismissBanner();
        s.Bridge.showNativeAdFixed("c", SDKNavtiveAdPosition.topCenter, 5);
        s.Until(() => events.Seen.Contains("nshown:c"));
        s.Bridge.closeNativeAd("c");
        s.Until(() => events.Seen.Contains("ndismissed:c"));

        Assert.Equal("shown:b dismissed:b nshown:c ndismissed:c", string.Join(" ", events.Seen));
        Assert.Equal(["interstitial b", "banner", "no banner", "native c top 5", "no native"], screens.Shown);
        Assert.Empty(s.Sdk.OpenScreens);
    }

    [Fact]
    public void When_the_game_s_screens_cannot_show_the_stand_in_draws_its_own()
    {
        var (s, _, screens) = Ready(open: false, "{\"delaySeconds\":30}");
        using var _s = s;

        s.Bridge.showRewardVideoAd("a");
        s.Bridge.showBanner(BannerADPosition.bottomCenter);
        s.Settle();

        // Sorted because the order in which the two screens opened does not matter.
        Assert.Equal(["BannerView", "RewardedVideo"], s.Sdk.OpenScreens.Order());
        Assert.Empty(screens.Shown);
    }

    [Fact]
    public void Login_on_a_phone_without_a_session_asks_on_the_login_view_and_then_answers()
    {
        using var s = new StandIn();
        var login = new Delivery<LoginSuccessResult>();
        var ui = new Delivery<string>();
        // Registered before the login so that the view's LoginSuccess is caught.
        s.Bridge.setUIListener(ui.Catch);

        s.Bridge.login(login.Catch, _ => { });
        s.Until(() => login.Arrived);

        Assert.Equal(["LoginSuccess"], ui.Values);
        // The delivered token is the one the bridge now holds as current, so the login was kept
        // and not only reported.
        Assert.Equal(s.Bridge.currentAccessToken()!.sessionToken, login.Value.accessToken!.sessionToken);
    }
}
