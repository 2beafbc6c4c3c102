/*
 * Places a 980 by 330 card, centred near the top or bottom of the safe area, without making the
 * screen modal. AtTop and Spacing are read only while the card is built, so they must be set
 * before it opens. Reported receives Shown on opening, Tapped from the view button, which keeps
 * the card open, and Closed on closing.
 */
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>A native ad card fixed near the bottom (or top) of the safe area, at the game's spacing from the edge.</summary>
internal sealed class NativeAdCard : SdkScreen
{
    public bool AtTop { get; set; }
    /// <summary>
    /// Extra distance from the edge, added to a fixed 40; a negative value counts as zero.
    /// </summary>
    public float Spacing { get; set; }

    /// <summary>Hears the card's appearance, taps and closing.</summary>
    public Action<AdMoment> Reported { get; set; } = _ => { };

    internal Button View { get; private set; } = null!;
    internal Button CloseButton { get; private set; } = null!;

    protected override bool Modal => false;

    protected override void Build()
    {
        const float height = 330;
        // A Spacing of 60 gives 100, so a bottom card spans 100 to 430 above the edge; a Spacing
        // of -10 gives 40.
        var edge = 40 + Math.Max(0, Spacing);
        var card = AtTop
            ? Safe.AddChild("Card", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-490, -edge - height), new Vector2(490, -edge))
            : Safe.AddChild("Card", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-490, edge), new Vector2(490, edge + height));
        var panel = SdkUi.Panel(card, SdkLook.Card, 28, shadow: true);
        // Lets the card's own surface take pointer hits between its buttons.
        panel.RaycastTarget = true;
        var image = card.AddChild("Image", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, -135), new Vector2(300, 135));
        SdkUi.Picture(image, Art(SdkArt.Farm), 22);
        // Text starts at 330 to clear the image, which ends at 300, and the title stops 130 short
        // of the right side, where the cross sits.
        SdkUi.Label(card, "Title", 40, 56, "云端农场 · 悠闲经营", SdkLook.Heading, SdkLook.Ink, left: 330, right: 130);
        SdkUi.Label(card, "Body", 108, 100, "种菜、养鱼、开餐厅，和好友一起打造梦想小镇", SdkLook.Small, SdkLook.Muted, left: 330, right: 40, lineSpacing: 1.3f);
        View = SdkUi.Button(card.AddChild("ViewBtn", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-280, 30), new Vector2(-40, 126)),
            "查看", SdkLook.Primary, SdkLook.PrimaryText, () => Reported(AdMoment.Tapped));
        CloseButton = SdkUi.CloseCross(card, Close, 16);
        var tag = card.AddChild("AdTag", new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -58), new Vector2(110, -22));
        SdkUi.Panel(tag, new Color(0, 0, 0, 0.45f), 10);
        SdkUi.Text(SdkUi.Fill(tag, "Text"), "广告", 22, SdkLook.Light, UiAlignment.Center);
    }

    protected override void OnOpened() => Reported(AdMoment.Shown);

    /// <summary>
    /// Reporting here instead of in the cross's handler also covers a close requested through
    /// Overlay.Close.
    /// </summary>
    protected override void OnClosing() => Reported(AdMoment.Closed);
}
