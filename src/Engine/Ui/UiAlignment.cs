namespace Stormkins.Engine.Ui;

/// <summary>Where content sits inside a rectangle, the nine ways.</summary>
public enum UiAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

internal static class UiAlignmentExtensions
{
    /// <summary>0 = left, 0.5 = centre, 1 = right.</summary>
    public static float Horizontal(this UiAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 = top, 0.5 = middle, 1 = bottom (y-down).</summary>
    public static float Vertical(this UiAlignment a) => (int)a / 3 * 0.5f;
}
