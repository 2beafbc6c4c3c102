using System.Numerics;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

/// <summary>
/// Sizes a full-bleed picture to cover the whole screen at its own aspect, centred, cropping what
/// sticks out, whatever the screen's shape. The object must sit on a full-screen parent of a canvas.
/// </summary>
public class CoverFit : Component
{
    protected override void OnFrame()
    {
        var picture = Owner.GetComponent<UiImage>()?.Picture;
        if (picture is null) return;
        var screen = Owner.World.Screen;
        var scaler = FindScaler();
        var scale = scaler is { Enabled: true } ? scaler.ScaleFor(screen.Width, screen.Height) : 1f;
        var size = CoverSize(new Vector2(screen.Width, screen.Height) / scale, new Vector2(picture.Width, picture.Height));
        var rect = Owner.Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = -size / 2;
        rect.OffsetMax = size / 2;
    }

    /// <summary>The smallest size of the picture's aspect that covers the area.</summary>
    public static Vector2 CoverSize(Vector2 area, Vector2 picture)
    {
        if (picture.X <= 0 || picture.Y <= 0) return area;
        var k = MathF.Max(area.X / picture.X, area.Y / picture.Y);
        return picture * k;
    }

    private CanvasScaler? FindScaler()
    {
        for (var o = Owner; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is not null) return o.GetComponent<CanvasScaler>();
        return null;
    }
}
