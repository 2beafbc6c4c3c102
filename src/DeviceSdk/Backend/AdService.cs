using Stormkins.DeviceSdk.Java;
using Stormkins.DeviceSdk.Screens;
using Stormkins.Engine.Json;
using static Stormkins.DeviceSdk.Java.MethodTable;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>
/// The ad SDK: each kind of advert becomes ready a load time after initialisation and again after each
/// showing; showing one draws it over the game and reports its events to the callback object. A load can
/// find no advert (the script's no-fill count): the SDK then loads again after the load time.
/// </summary>
internal sealed class AdService
{
    private readonly NativeSdkStandIn _sdk;
    private readonly Dictionary<AdKind, double> _readyAt = new();
    private readonly Dictionary<AdKind, double> _loadSeconds = new();
    private readonly Dictionary<AdKind, int> _loads = new();

    public AdService(NativeSdkStandIn sdk)
    {
        _sdk = sdk;
        // Drawn once per kind and reused for each load: with AdLoadSeconds at 3, a kind takes
        // between 3 and just under 4 seconds every time. The extra fraction keeps the kinds from
        // becoming ready together.
        foreach (var kind in Enum.GetValues<AdKind>()) _loadSeconds[kind] = sdk.Options.AdLoadSeconds + sdk.Random.NextDouble();
    }

    public void Register(SdkClasses c)
    {
        c.Plugin.Void("isShowAd", S, a => IsShowAd((string?)a[0]), "isShowAdFailed");
        c.Ad
            .Flag("hasSmartAd", S, _ => IsReady(AdKind.Smart))
            .Void("showSmartAd", S, a => Show(AdKind.Smart, (string?)a[0]))
            .Flag("hasRewardedVideo", S, _ => IsReady(AdKind.RewardedVideo))
            .Void("showVideoAd", S, a => Show(AdKind.RewardedVideo, (string?)a[0]), a => _sdk.Answers.Send("rewardedVideoDidFailToPlay", (string?)a[0] ?? ""))
            .Flag("hasInterstitial", S, _ => IsReady(AdKind.Interstitial))
            .Void("showInterstitialAd", S, a => Show(AdKind.Interstitial, (string?)a[0]))
            .Void("showBanner", "I", a => ShowBanner((int)a[0]! == 1))
            .Void("dismissBanner", "", _ => DismissBanner())
            .Flag("hasNativeAd", S, _ => IsReady(AdKind.Native))
            .Void("showNativeAdFixed", S + "IF", a => ShowNative((string?)a[0], (int)a[1]! == 1, (float)a[2]!))
            .Void("closeNativeAd", S, a => CloseNative((string?)a[0]))
            .Void("getInGameOnlineParams", "", _ => _sdk.Device.SendInGameParams());
    }

    /// <summary>Initialisation starts loading every kind.</summary>
    public void StartLoading()
    {
        // Kinds that already have an entry are skipped, so a second initialisation does not
        // restart a running load or make a ready advert unready.
        foreach (var kind in Enum.GetValues<AdKind>())
            if (!_readyAt.ContainsKey(kind)) _readyAt[kind] = _sdk.Seconds + _loadSeconds[kind];
    }

    public bool IsReady(AdKind kind)
    {
        if (!_readyAt.TryGetValue(kind, out var at)) return false;
        // Loads that found no advert, each followed by another load.
        while (_sdk.Seconds >= at && _loads.GetValueOrDefault(kind) < (_sdk.Script?.AdNoFill ?? 0))
        {
            _loads[kind] = _loads.GetValueOrDefault(kind) + 1;
            _sdk.SdkLog($"{kind} ad load found no advert (no fill), loading again");
            _readyAt[kind] = at += _loadSeconds[kind];
        }
        return _sdk.Seconds >= at;
    }

    /// <summary>A shown advert is used up; the next one loads (and counts as a load that may find none).</summary>
    public void Reload(AdKind kind) => _readyAt[kind] = _sdk.Seconds + _loadSeconds[kind];

    private void IsShowAd(string? cpScene)
    {
        if (string.IsNullOrEmpty(cpScene)) _sdk.Answers.Send("isShowAdFailed", SdkError.Of("ad", 6001, "广告场景为空").ToJson());
        else if (!_sdk.Accounts.Initialised) _sdk.Answers.Send("isShowAdFailed", SdkError.Of("ad", 6002, "广告SDK尚未初始化").ToJson());
        else _sdk.Answers.Send("isShowAdSuccess", "true");
    }

    private void Show(AdKind kind, string? gameEntry)
    {
        if (!IsReady(kind))
        {
            // The rewarded video has a failure message; an interstitial reports that it is gone at once, so a
            // game waiting for it to close goes on (a smart ad reports nothing, as ever).
            if (kind == AdKind.RewardedVideo) _sdk.Answers.Send("rewardedVideoDidFailToPlay", gameEntry ?? "");
            else Report(kind, gameEntry, AdMoment.Closed);
            _sdk.SdkLog($"{kind} ad for \"{gameEntry}\" is not ready");
            return;
        }
        Reload(kind);
        _sdk.OnMainThread(() =>
        {
            if (PresentFullScreen(kind, gameEntry)) return;
            void Reported(AdMoment moment)
            {
                Report(kind, gameEntry, moment);
                if (moment == AdMoment.Tapped && kind != AdKind.RewardedVideo) _sdk.SdkLog("interstitial advert opened the store page");
            }
            if (kind == AdKind.RewardedVideo) _sdk.Screens.OpenNow<RewardedVideo>(v => { v.Length = (float)_sdk.Options.VideoSeconds; v.Reported = Reported; });
            else _sdk.Screens.OpenNow<InterstitialAd>(v => v.Reported = Reported);
        });
    }

    /// <summary>Shows a full-screen advert through the game's screens, reporting what the SDK's own would:
    /// a rewarded video closed is one watched to its end, unless the script closes it early.</summary>
    private bool PresentFullScreen(AdKind kind, string? gameEntry)
    {
        if (_sdk.AdScreens is not { } screens) return false;
        var rewarded = kind == AdKind.RewardedVideo;
        var shown = screens.ShowFullScreen(rewarded, gameEntry, closed: () =>
        {
            if (rewarded && _sdk.Script?.RewardedVideo != "close") Report(kind, gameEntry, AdMoment.Finished);
            Report(kind, gameEntry, AdMoment.Closed);
        }, clicked: () => Report(kind, gameEntry, AdMoment.Tapped));
        if (!shown) return false;
        Report(kind, gameEntry, AdMoment.Shown);
        if (_sdk.Script is { } script) _sdk.After(script.DelaySeconds, screens.CloseFullScreen);
        return true;
    }

    /// <summary>The message a moment of an advert sends to the game, if any (smart ads report nothing).</summary>
    private void Report(AdKind kind, string? gameEntry, AdMoment moment)
    {
        var message = (kind, moment) switch
        {
            (AdKind.RewardedVideo, AdMoment.Shown) => "rewardedVideoDidAppear",
            (AdKind.RewardedVideo, AdMoment.Tapped) => "rewardedVideoDidReceiveTap",
            (AdKind.RewardedVideo, AdMoment.Finished) => "rewardedVideoDidFinishPlay",
            (AdKind.RewardedVideo, AdMoment.Closed) => "rewardedVideoDidDisappear",
            (AdKind.Interstitial, AdMoment.Shown) => "interstitialDidAppear",
            (AdKind.Interstitial, AdMoment.Tapped) => "interstitialDidReceiveTap",
            (AdKind.Interstitial, AdMoment.Closed) => "interstitialDidDisappear",
            (AdKind.Native, AdMoment.Shown) => "onNativeAdDidShown",
            (AdKind.Native, AdMoment.Tapped) => "onNativeAdClicked",
            (AdKind.Native, AdMoment.Closed) => "onNativeAdDismissed",
            _ => null,
        };
        if (message is not null) _sdk.Answers.Send(message, kind == AdKind.Native ? gameEntry ?? "" : EventJson(kind, gameEntry));
    }

    // The bridge has no banner callbacks: its events go to the game's log through the SDK's log channel.
    private void ShowBanner(bool atTop) => _sdk.OnMainThread(() =>
    {
        _sdk.SdkLog("banner shown at the " + (atTop ? "top" : "bottom"));
        if (_sdk.AdScreens?.ShowBanner(atTop) != true)
            _sdk.Screens.OpenNow<BannerView>(b =>
            {
                b.AtTop = atTop;
                b.Reported = _ => _sdk.SdkLog("banner tapped: the advert opened the store page");
            });
    });

    private void DismissBanner()
    {
        _sdk.SdkLog("banner dismissed");
        _sdk.OnMainThread(() => _sdk.AdScreens?.CloseBanner());
        _sdk.Screens.Close<BannerView>();
    }

    /// <summary>
    /// True while the game's screens show a native advert; the SDK's own NativeAdCard does not set
    /// it. It is cleared by CloseNative or by the closed callback.
    /// </summary>
    private bool _presentedNative;

    private void CloseNative(string? gameEntry)
    {
        _sdk.OnMainThread(() =>
        {
            if (!_presentedNative) return;
            _presentedNative = false;
            _sdk.AdScreens?.CloseNative();
            Report(AdKind.Native, gameEntry, AdMoment.Closed);
        });
        _sdk.Screens.Close<NativeAdCard>();
    }

    private void ShowNative(string? gameEntry, bool atTop, float spacing)
    {
        if (!IsReady(AdKind.Native))
        {
            Report(AdKind.Native, gameEntry, AdMoment.Closed);
            _sdk.SdkLog($"native ad for \"{gameEntry}\" is not ready");
            return;
        }
        Reload(AdKind.Native);
        _sdk.OnMainThread(() =>
        {
            var shown = _sdk.AdScreens?.ShowNative(gameEntry, atTop, spacing, closed: () =>
            {
                _presentedNative = false;
                Report(AdKind.Native, gameEntry, AdMoment.Closed);
            }, clicked: () => Report(AdKind.Native, gameEntry, AdMoment.Tapped)) == true;
            if (!shown)
            {
                _sdk.Screens.OpenNow<NativeAdCard>(v =>
                {
                    v.AtTop = atTop;
                    v.Spacing = spacing;
                    v.Reported = moment => Report(AdKind.Native, gameEntry, moment);
                });
                return;
            }
            _presentedNative = true;
            Report(AdKind.Native, gameEntry, AdMoment.Shown);
        });
    }

    /// <summary>An ad event payload: the game's entry name and the ad's network, unit and placement.</summary>
    public static string EventJson(AdKind kind, string? gameEntry) => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["gameEntry"] = gameEntry,
        ["adInfo"] = new Dictionary<string, object?>
        {
            ["networkType"] = "orvix-ads",
            ["adUnitId"] = kind switch { AdKind.RewardedVideo => "rv-1001", AdKind.Interstitial => "is-2001", AdKind.Smart => "sm-3001", _ => "na-4001" },
            ["placementId"] = gameEntry,
        },
    });
}
