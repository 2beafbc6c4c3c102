/*
 * Shows an advert card whose close cross stays hidden until the screen has been ticked for three
 * seconds. Build lays out the card, then Tick adds up the time and swaps the countdown pill for
 * the cross. Reported receives Shown on opening, Tapped for each press of the main button, which
 * leaves the advert open, and Closed on closing.
 */
using System.Globalization;
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// A full-screen interstitial (the smart ad looks the same): an advert card whose close button appears
/// after a short countdown.
/// </summary>
internal sealed class InterstitialAd : SdkScreen
{
    private const float CloseAfter = 3f;

    /// <summary>
    /// Seconds ticked so far; it drives the countdown and also holds back the scripted press in
    /// Plan.
    /// </summary>
    private float _shown;
    private UiText _countdown = null!;

    /// <summary>Hears the advert's appearance, taps and closing.</summary>
    public Action<AdMoment> Reported { get; set; } = _ => { };

    internal Button CloseButton { get; private set; } = null!;
    internal Button Cta { get; private set; } = null!;

    protected override Color DimColor => new(0, 0, 0, 0.8f);

    protected override void Build()
    {
        var card = SdkUi.Card(Safe, 900, 1380);
        var art = SdkUi.Row(card, "Art", 0, 880);
        SdkUi.Panel(art, Color.FromHex("#3b2d7a"), 32, Color.FromHex("#0f5e7a"));
        SdkUi.Picture(SdkUi.Fill(art, "Picture"), Art(SdkArt.Stars), 32).PreserveAspect = false;
        SdkUi.Label(art, "Title", 480, 110, "星辰物语", 92, SdkLook.Light, UiAlignment.Center);
        SdkUi.Label(art, "Sub", 600, 60, "全新开服 · 登录即送十连抽", SdkLook.Heading, SdkLook.Accent, UiAlignment.Center);
        var tag = art.AddChild("AdTag", new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -84), new Vector2(128, -28));
        SdkUi.Panel(tag, new Color(0, 0, 0, 0.45f), 14);
        SdkUi.Text(SdkUi.Fill(tag, "Text"), "广告", SdkLook.Tiny, SdkLook.Light, UiAlignment.Center);

        SdkUi.Label(card, "Line", 920, 60, "和好友一起，探索无尽星海", SdkLook.Heading, SdkLook.Ink, UiAlignment.Center);
        SdkUi.Label(card, "Meta", 990, 50, "4.8 分 · 1000 万玩家的选择", SdkLook.Small, SdkLook.Muted, UiAlignment.Center);
        Cta = SdkUi.Buttons(card, 70, null, null, "立即体验", OnTap).Primary;

        // A 96-unit square inset 28 from the top right corner, where its radius of 48 makes it a
        // circle.
        var pill = card.AddChild("Countdown", Vector2.One, Vector2.One, new Vector2(-124, -124), new Vector2(-28, -28));
        SdkUi.Panel(pill, new Color(0, 0, 0, 0.45f), 48);
        _countdown = SdkUi.Text(SdkUi.Fill(pill, "Text"), "", SdkLook.Heading, SdkLook.Light, UiAlignment.Center);
        CloseButton = SdkUi.CloseCross(card, Close, 28, new Color(0, 0, 0, 0.45f), SdkLook.Light);
        // Adds no time but sets the first state, cross hidden and "3" showing, so it must follow
        // the creation of both CloseButton and _countdown.
        Tick(0);
    }

    protected override void OnOpened() => Reported(AdMoment.Shown);

    /// <summary>
    /// Waits on the same limit that Tick uses, so the press comes only once the cross can be
    /// showing.
    /// </summary>
    protected override void Plan(DeviceScript script) => Then(() => Press(CloseButton), () => _shown >= CloseAfter);

    protected override void Tick(float seconds)
    {
        _shown += seconds;
        var waiting = _shown < CloseAfter;
        CloseButton.Owner.SetActive(!waiting);
        // The text's parent is the pill, so its dark background goes together with the number.
        _countdown.Owner.Parent!.SetActive(waiting);
        // Rounding up keeps each number for a whole second: at 0.5 s the remaining 2.5 reads "3",
        // at 2.1 s it reads "1".
        _countdown.Text = ((int)MathF.Ceiling(CloseAfter - _shown)).ToString(CultureInfo.InvariantCulture);
    }

    private void OnTap() => Reported(AdMoment.Tapped);

    protected override void OnClosing() => Reported(AdMoment.Closed);
}
