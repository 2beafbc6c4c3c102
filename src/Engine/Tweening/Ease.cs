namespace Stormkins.Engine.Tweening;

/// <summary>Easing curves: progress 0..1 in, eased progress out.</summary>
public static class Ease
{
    /// <summary>Fast start, gentle stop; the default of every tween.</summary>
    public static float OutQuad(float t) => t * (2f - t);

    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
}
