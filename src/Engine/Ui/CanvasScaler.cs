using System.Numerics;
using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Scales a canvas designed at a reference resolution to the screen. The match factor blends between
/// fitting the width (0) and fitting the height (1), in log space so that halving and doubling balance.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>0 = scale with the width, 1 = with the height, in between a log-space blend.</summary>
    public float MatchWidthOrHeight;

    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        var logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }
}
