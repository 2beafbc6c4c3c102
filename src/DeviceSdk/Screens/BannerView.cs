/*
 * Builds a 160-unit strip across the full width of the safe area, on the edge that AtTop picks,
 * with an icon, two lines of text and a button. AtTop is read while the strip is built, so it
 * belongs in the setup handed to Overlay.Open. The button reports Tapped and leaves the banner
 * open; no other moment is sent from here.
 */
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>The banner along the bottom (or top) of the safe area; the game stays playable around it.</summary>
internal sealed class BannerView : SdkScreen
{
    public bool AtTop { get; set; }

    /// <summary>Hears a tap on the banner's button.</summary>
    public Action<AdMoment> Reported { get; set; } = _ => { };

    protected override bool Modal => false;

    // It slides in from its own edge of the safe area, fading as it comes.
    protected override float RiseFrom => AtTop ? -80f : 80f;

    protected override void Build()
    {
        const float height = 160;
        // Both anchors span the width, so only the height is fixed: at the top the strip covers
        // -160 to 0 from that edge, at the bottom 0 to 160.
        var bar = AtTop
            ? Safe.AddChild("Banner", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -height), Vector2.Zero)
            : Safe.AddChild("Banner", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, height));
        SdkUi.Blocker(bar, SdkLook.Card);
        // The rule sits on the side facing the game, 1 unit either way of the strip's border.
        SdkUi.Panel(bar.AddChild("Edge", new Vector2(0, AtTop ? 0 : 1), new Vector2(1, AtTop ? 0 : 1), new Vector2(0, -1), new Vector2(0, 1)), SdkLook.Rule);
        var icon = bar.AddChild("Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, -55), new Vector2(140, 55));
        SdkUi.Picture(icon, Art(SdkArt.StarsIcon), 24);
        // The text starts 30 units after the icon's right side (140) and stops 30 before the
        // button, which begins 210 from the right.
        SdkUi.Text(bar.AddChild("Title", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(170, 4), new Vector2(-240, 60)),
            "星辰物语 · 全新开服", SdkLook.BodySize + 2, SdkLook.Ink, UiAlignment.Left);
        SdkUi.Text(bar.AddChild("Sub", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(170, -52), new Vector2(-240, -4)),
            "立即下载，登录领取十连抽", SdkLook.Small, SdkLook.Muted, UiAlignment.Left);
        SdkUi.Button(bar.AddChild("OpenBtn", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-210, -44), new Vector2(-30, 44)),
            "打开", SdkLook.Accent, SdkLook.Night, () => Reported(AdMoment.Tapped), SdkLook.BodySize, 44);
        var tag = bar.AddChild("AdTag", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-64, -34), new Vector2(0, 0));
        SdkUi.Panel(tag, new Color(0, 0, 0, 0.35f), 8);
        SdkUi.Text(SdkUi.Fill(tag, "Text"), "广告", 20, SdkLook.Light, UiAlignment.Center);
    }
}
