using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Calls its listeners when the pointer is pressed and released over it. The visuals on its own
/// object take its tint: normal, hovered (a light lift: above 1 brightens), pressed (darker), or disabled
/// when not interactable (dim and see-through, so hover never reads as disabled).
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public Color NormalColor = Color.White;
    public Color HoverColor = new(1.12f, 1.12f, 1.12f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);

    public UiEvent OnClick { get; } = new();

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    public Color CurrentTint =>
        !Interactable ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered || IsPressed ? HoverColor
        : NormalColor;

    /// <summary>Runs the click as a release over the button would.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke(Owner.Path);
    }
}
