/*
 * Simulates the ad with a clock instead of playing footage: a still picture and texts stand over a
 * pulsing glow while time is counted. Opening the screen runs Build, then OnOpened, then Plan if
 * there is a script; after that Tick advances the clock each frame until the screen closes. The
 * clock drives the countdown, the progress bar and the one-time completion report. Closing is
 * reported whether or not the end was reached, so a listener must take the reward from Finished,
 * not from Closed.
 */
using System.Globalization;
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// A rewarded video over the whole screen: a countdown, "了解详情" (a tap on the ad), and a close button.
/// Watched to the end it reports the completion (the reward); closed early it reports only the closing.
/// </summary>
internal sealed class RewardedVideo : SdkScreen
{
    /// <summary>
    /// Seconds played so far, held at Length once the end is reached.
    /// </summary>
    private float _played;
    private bool _finished;
    private UiText _countdown = null!, _reward = null!;
    private UiImage _progress = null!;
    private SceneObject _glow = null!;

    /// <summary>Length of the video, in seconds.</summary>
    public float Length { get; set; } = 15;

    /// <summary>Hears the video's appearance, taps, completion and closing.</summary>
    public Action<AdMoment> Reported { get; set; } = _ => { };

    internal Button CloseButton { get; private set; } = null!;
    internal Button Details { get; private set; } = null!;

    /// <summary>
    /// Fully opaque, so the game is also hidden outside the safe area, which the stage does not
    /// cover.
    /// </summary>
    protected override Color DimColor => new(0.02f, 0.03f, 0.08f, 1f);

    // Over the whole screen: it fades in place.
    protected override float RiseFrom => 0f;

    protected override void Build()
    {
        var stage = SdkUi.Fill(Safe, "Stage");
        SdkUi.Panel(stage, SdkLook.NightHigh, 0, SdkLook.Night);
        _glow = SdkUi.At(stage, "Glow", 0, 120, 820, 820);
        SdkUi.Panel(_glow, SdkLook.Accent.WithAlpha(0.28f), 410, SdkLook.Primary.WithAlpha(0.18f)).Softness = 90;
        SdkUi.Picture(SdkUi.At(stage, "Hero", 0, 360, 460, 460), Art(SdkArt.RewardHero));
        SdkUi.Text(SdkUi.At(stage, "Kicker", 0, 150, 900, 50), "新英雄限时登场", SdkLook.BodySize, SdkLook.Accent, UiAlignment.Center);
        SdkUi.Text(SdkUi.At(stage, "Title", 0, 60, 900, 120), "雷鸣 · 风暴之怒", 88, SdkLook.Light, UiAlignment.Center);
        SdkUi.Text(SdkUi.At(stage, "Sub", 0, -40, 900, 60), "召唤雷霆，横扫战场", SdkLook.Heading, SdkLook.Light.WithAlpha(0.75f), UiAlignment.Center);

        var tag = stage.AddChild("AdTag", new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -100), new Vector2(150, -40));
        SdkUi.Panel(tag, new Color(0, 0, 0, 0.45f), 14);
        SdkUi.Text(SdkUi.Fill(tag, "Text"), "广告", SdkLook.Small, SdkLook.Light, UiAlignment.Center);

        // Ends 150 from the right edge; the close button spans 132 to 36 from it, leaving a gap of
        // 18.
        var pill = stage.AddChild("Countdown", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-390, -112), new Vector2(-150, -40));
        SdkUi.Panel(pill, new Color(0, 0, 0, 0.45f), 36);
        _countdown = SdkUi.Text(SdkUi.Fill(pill, "Text"), "", SdkLook.Small, SdkLook.Light, UiAlignment.Center);
        CloseButton = SdkUi.CloseCross(stage, Close, 36, new Color(0, 0, 0, 0.45f), SdkLook.Light);

        _reward = SdkUi.Text(SdkUi.At(stage, "Reward", 0, -200, 900, 70), "", SdkLook.Heading, SdkLook.Primary, UiAlignment.Center);
        Details = SdkUi.Button(stage.AddChild("DetailsBtn", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-300, 150), new Vector2(300, 150 + SdkLook.ButtonHeight)),
            "了解详情", SdkLook.Accent, SdkLook.Night, () => Reported(AdMoment.Tapped));
        var track = stage.AddChild("Track", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 10));
        SdkUi.Panel(track, new Color(1, 1, 1, 0.15f));
        _progress = SdkUi.Panel(SdkUi.Fill(track, "Fill"), SdkLook.Primary);
        _progress.FillMethod = FillMethod.Horizontal;
        // Sets the first countdown text and an empty bar before a frame is drawn; it needs the
        // glow, texts and bar created above.
        Tick(0);
    }

    protected override void OnOpened() => Reported(AdMoment.Shown);

    protected override void Plan(DeviceScript script)
    {
        // The script's delay runs from opening, not from the end: with a 15-second video and a
        // 1-second delay, the press comes in the frame that finishes the video.
        if (script.RewardedVideo == "watch") Then(() => Press(CloseButton), () => _finished);
        else Then(() => Press(CloseButton));
    }

    protected override void Tick(float seconds)
    {
        _played = MathF.Min(Length, _played + seconds);
        _progress.FillAmount = Length <= 0 ? 1 : _played / Length;
        _glow.Rect.Scale = 1f + 0.04f * MathF.Sin(_played * 2f);
        // Rounds up, so 14.2 of 15 seconds played still shows 1, and 0 appears only at the very
        // end.
        var left = (int)MathF.Ceiling(Length - _played);
        _countdown.Text = left > 0 ? left.ToString(CultureInfo.InvariantCulture) + " 秒后获得奖励" : "奖励已获得";
        if (_finished || _played < Length) return;
        // Set before reporting, since Tick keeps running until the screen is closed and would
        // otherwise report completion every frame.
        _finished = true;
        _reward.Text = "✓ 奖励已发放";
        Reported(AdMoment.Finished);
    }

    protected override void OnClosing() => Reported(AdMoment.Closed);
}
