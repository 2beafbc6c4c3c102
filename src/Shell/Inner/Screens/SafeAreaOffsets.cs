using System.Numerics;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;

/// <summary>
/// Moves a layout rectangle's vertical offsets inside the screen's safe area: the bottom inset (the safe
/// area's y) is added below, the top inset taken off above; the horizontal offsets are kept. Insets are
/// screen pixels and offsets reference pixels, so the insets are divided by the canvas scale.
/// </summary>
internal static class SafeAreaOffsets
{
    public static void Apply(LayoutRect rect, ScreenState screen, float canvasScale)
    {
        var safe = screen.SafeArea;
        float y = safe.Y, h = safe.Height, height = screen.Height;
        rect.OffsetMin = new Vector2(rect.OffsetMin.X, rect.OffsetMin.Y + y / canvasScale);
        rect.OffsetMax = new Vector2(rect.OffsetMax.X, rect.OffsetMax.Y - (height - y - h) / canvasScale);
    }
}
