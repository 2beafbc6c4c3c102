using OrvixNS;

namespace Shell.Tests.DeviceSdk;

/// <summary>The stand-in's ad network as a phone's behaves: loads that find no advert and load again, and
/// adverts asked for before they are ready answering through the bridge's callbacks.</summary>
public class AdNetworkTests
{
    private static (StandIn S, AdEvents Events) Ads(string script = "{\"delaySeconds\":0}")
    {
        // Loads take 2 s and a seeded part of a second more.
        var s = new StandIn(script, o => o.AdLoadSeconds = 2);
        var events = new AdEvents();
        s.Bridge.setRewardedVideoListener(events);
        s.Bridge.setInterstitialAdListener(events);
        s.Bridge.setNativeAdListener(events);
        return (s, events);
    }

    private static void Init(StandIn s)
    {
        var init = new Delivery<InitSuccessResult>();
        s.Bridge.init(init.Catch, _ => { });
        s.Until(() => init.Arrived);
    }

    [Fact]
    public void A_load_that_finds_no_advert_fails_the_show_and_the_next_load_fills()
    {
        var (s, events) = Ads("{\"delaySeconds\":0,\"adNoFill\":1}");
        using var _ = s;
        Init(s);

        // The first load ends within 3 s and finds nothing; the retry takes as long again.
        s.Settle(60 * 3 + 6);
        var afterFirstLoad = s.Bridge.hasRewardedVideo("coins50");
        s.Bridge.showRewardVideoAd("coins50");
        s.Until(() => events.Seen.Count == 1);
        s.Until(() => s.Bridge.hasRewardedVideo("coins50"), maxFrames: 60 * 4);

        Assert.False(afterFirstLoad);
        Assert.Equal(["error:coins50"], events.Seen);
        Assert.Contains(s.Shell.Log.Texts, t => t.Contains("RewardedVideo ad load found no advert (no fill)", StringComparison.Ordinal));
    }

    [Fact]
    public void Adverts_shown_before_they_are_ready_report_it_through_their_callbacks()
    {
        var (s, events) = Ads();
        using var _ = s;

        s.Bridge.showInterstitialAd("i1");
        s.Bridge.showNativeAdFixed("n1", SDKNavtiveAdPosition.bottomCenter, 0);
        s.Bridge.showSmartAd("s1");
        s.Settle();

        Assert.Equal(["dismissed:i1", "ndismissed:n1"], events.Seen);
        Assert.Empty(s.Sdk.OpenScreens);
    }

    [Fact]
    public void A_scripted_rewarded_video_error_names_the_entry()
    {
        var (s, events) = Ads("{\"delaySeconds\":0,\"fail\":{\"showVideoAd\":\"error\"}}");
        using var _ = s;

        s.Bridge.showRewardVideoAd("coins50");
        s.Until(() => events.Seen.Count == 1);

        Assert.Equal(["error:coins50"], events.Seen);
    }

    [Fact]
    public void Ads_are_refused_before_the_initialisation_and_allowed_after_it()
    {
        using var s = new StandIn();
        var before = new Delivery<OrvixSDKError>();
        var after = new Delivery<string>();

        s.Bridge.isShowAd("banner", _ => Assert.Fail("allowed before init"), before.Catch);
        s.Until(() => before.Arrived);
        Init(s);
        s.Bridge.isShowAd("banner", after.Catch, _ => Assert.Fail("refused after init"));
        s.Until(() => after.Arrived);

        Assert.Equal((6002, "true"), (before.Value.clientCode, after.Value));
    }

    [Fact]
    public void The_banner_reports_being_shown_and_dismissed_in_the_log()
    {
        using var s = new StandIn();

        s.Bridge.showBanner(BannerADPosition.topCenter);
        s.Settle();
        s.Bridge.dismissBanner();
        s.Settle();

        Assert.Equal(["[OrvixSDK] banner shown at the top", "[OrvixSDK] banner dismissed"], s.Shell.Log.Texts.Where(t => t.Contains("banner", StringComparison.Ordinal)));
    }
}
