/*
 * Supplies the colours and the sizes, in reference pixels, that the SDK's screens and their
 * `SdkUi` builders read, so a change to a shared value here restyles each place that uses it.
 */
using Stormkins.Engine;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// The look of the SDK's own screens: light cards over the night-storm game, amber primary actions,
/// cyan highlights, the reference sizes of a 1080-wide portrait screen.
/// </summary>
internal static class SdkLook
{
    /// <summary>
    /// Black at 0.6 alpha, so with ordinary blending about 40% of the game's brightness still shows
    /// behind a modal screen; a screen can override `DimColor` to replace it.
    /// </summary>
    public static readonly Color Dim = new(0, 0, 0, 0.6f);
    public static readonly Color Card = Color.FromHex("#f7f8fc");
    public static readonly Color CardEdge = Color.FromHex("#ffffff");
    public static readonly Color Ink = Color.FromHex("#141a33");
    public static readonly Color Body = Color.FromHex("#3a4160");
    public static readonly Color Muted = Color.FromHex("#8a93b8");
    public static readonly Color Rule = Color.FromHex("#dde1ee");
    public static readonly Color Field = Color.FromHex("#eceff8");
    public static readonly Color Primary = Color.FromHex("#ffb547");
    public static readonly Color PrimaryText = Color.FromHex("#2a1d05");
    public static readonly Color Secondary = Color.FromHex("#e2e6f3");
    public static readonly Color Accent = Color.FromHex("#5fd4ff");
    public static readonly Color AccentDeep = Color.FromHex("#1f8fc4");
    public static readonly Color Night = Color.FromHex("#141a33");
    public static readonly Color NightHigh = Color.FromHex("#26315c");
    public static readonly Color Light = Color.FromHex("#f2f4ff");
    public static readonly Color Danger = Color.FromHex("#e0566b");

    /// <summary>
    /// The sizes must stay `const`: `SdkUi.Button` uses this one and `ButtonLabel` as default
    /// parameter values, which C# accepts only as compile-time constants.
    /// </summary>
    public const float Radius = 24f;
    public const float Title = 52f;
    public const float Heading = 40f;
    public const float BodySize = 32f;
    public const float Small = 28f;
    public const float Tiny = 24f;
    public const float ButtonLabel = 38f;
    /// <summary>
    /// `SdkUi.Buttons` uses this for both its row and its buttons, so they keep matching heights.
    /// </summary>
    public const float ButtonHeight = 110f;
}
