/*
 * Holds the styles that controls fall back on when the caller gives none, one for each kind of
 * control. Default is a single shared instance with settable styles, so editing one in place
 * changes every control that uses it.
 */
namespace Stormkins.Engine.Gui;

/// <summary>The styles a control uses when it is given none. Copy a style to change it for one use.</summary>
public sealed class GuiSkin
{
    /// <summary>
    /// These colours must stay above Default: static initialisers run in textual order, and
    /// building Default reads both.
    /// </summary>
    private static readonly Color Text = Color.FromHex("#f2f4ff");
    private static readonly Color Edge = Color.FromHex("#4a5690");

    /// <summary>The look the GUI starts with.</summary>
    public static GuiSkin Default { get; } = new();

    public GuiStyle Label { get; set; } = new() { TextColor = Text, FontSize = 28 };

    /// <summary>
    /// Captions are cut at the padding, so a button 200 wide leaves 176 for its text.
    /// </summary>
    public GuiStyle Button { get; set; } = new()
    {
        TextColor = Text,
        FontSize = 28,
        Alignment = GuiAlignment.MiddleCenter,
        ClipText = true,
        Padding = GuiPadding.Symmetric(12, 6),
        Background = Color.FromHex("#2a3566"),
        HoverBackground = Color.FromHex("#34427c"),
        ActiveBackground = Color.FromHex("#c98a2e"),
        CornerRadius = 12,
        BorderWidth = 2,
        BorderColor = Edge,
    };

    public GuiStyle TextField { get; set; } = new()
    {
        TextColor = Text,
        FontSize = 28,
        Alignment = GuiAlignment.MiddleLeft,
        ClipText = true,
        Padding = GuiPadding.Symmetric(12, 6),
        Background = Color.FromHex("#0e1226"),
        FocusedBackground = Color.FromHex("#141a33"),
        CornerRadius = 8,
        BorderWidth = 2,
        BorderColor = Edge,
        FocusedBorderColor = Color.FromHex("#5fd4ff"),
    };

    /// <summary>
    /// ClipText stays false here, so a long caption runs past the box.
    /// </summary>
    public GuiStyle Box { get; set; } = new()
    {
        TextColor = Text,
        FontSize = 28,
        Alignment = GuiAlignment.UpperCenter,
        Padding = GuiPadding.All(10),
        Background = Color.FromHex("#141a33d9"),
        CornerRadius = 16,
        BorderWidth = 2,
        BorderColor = Edge,
    };
}
