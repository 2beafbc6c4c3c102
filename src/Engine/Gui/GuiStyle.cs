using Stormkins.Engine.Text;

namespace Stormkins.Engine.Gui;

/// <summary>
/// How a GUI control looks: text size, colour, wrapping and alignment, background and padding.
/// A new style draws white text with no background; copy a skin's style to change one look without
/// touching the others.
/// </summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        Font = other.Font;
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        WordWrap = other.WordWrap;
        Alignment = other.Alignment;
        ClipText = other.ClipText;
        Padding = other.Padding;
        Background = other.Background;
        HoverBackground = other.HoverBackground;
        ActiveBackground = other.ActiveBackground;
        FocusedBackground = other.FocusedBackground;
        CornerRadius = other.CornerRadius;
        BorderWidth = other.BorderWidth;
        BorderColor = other.BorderColor;
        FocusedBorderColor = other.FocusedBorderColor;
    }

    /// <summary>The font to draw with; null uses the font the GUI was installed with.</summary>
    public Font? Font { get; set; }
    public int FontSize { get; set; } = 28;
    public Color TextColor { get; set; } = Color.White;
    public bool WordWrap { get; set; }
    public GuiAlignment Alignment { get; set; } = GuiAlignment.UpperLeft;

    /// <summary>Cut text at the padded rectangle; when false (labels) it may run past it.</summary>
    public bool ClipText { get; set; }
    public GuiPadding Padding { get; set; }

    /// <summary>Fill behind the control; <see cref="Color.Clear"/> draws none.</summary>
    public Color Background { get; set; } = Color.Clear;
    /// <summary>Fill while the pointer is over the control (null: <see cref="Background"/>).</summary>
    public Color? HoverBackground { get; set; }
    /// <summary>Fill while the control is held down.</summary>
    public Color? ActiveBackground { get; set; }
    /// <summary>Fill while a text field has the keyboard.</summary>
    public Color? FocusedBackground { get; set; }
    public float CornerRadius { get; set; }
    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.Clear;
    public Color? FocusedBorderColor { get; set; }
}
