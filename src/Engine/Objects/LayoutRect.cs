using System.Numerics;

namespace Stormkins.Engine.Objects;

/// <summary>
/// The layout rectangle every scene object carries. Anchors are fractions of the parent's rectangle;
/// the offsets are the distances of the lower-left and upper-right corners from their anchors, in
/// reference pixels; y grows upwards. The UI layout pass writes <see cref="WorldRect"/> each frame.
/// </summary>
public sealed class LayoutRect
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 OffsetMin;
    public Vector2 OffsetMax;
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Uniform scale around the pivot (the tweening facility grows objects with it).</summary>
    public float Scale = 1f;

    /// <summary>Offset along the view axis. Layout and drawing ignore it; template checks flag any value but 0.</summary>
    public float LocalZ;

    /// <summary>The anchored position with <see cref="LocalZ"/> as its third component.</summary>
    public Vector3 LocalPosition => new(AnchoredPosition, LocalZ);

    /// <summary>The rectangle in screen pixels (y-up) computed by the last layout pass.</summary>
    public RectF WorldRect { get; internal set; }

    /// <summary>Size beyond what the anchors span.</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var pivotOffset = OffsetMin + (OffsetMax - OffsetMin) * Pivot;
            OffsetMin = pivotOffset - value * Pivot;
            OffsetMax = pivotOffset + value * (Vector2.One - Pivot);
        }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + (OffsetMax - OffsetMin) * Pivot;
        set
        {
            var delta = value - AnchoredPosition;
            OffsetMin += delta;
            OffsetMax += delta;
        }
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = OffsetMax = Vector2.Zero;
    }

    /// <summary>Computes this rectangle inside a parent rectangle, in the parent's units (before scale).</summary>
    public RectF Resolve(RectF parent, float unitsToPixels)
    {
        var min = parent.Min + parent.Size() * AnchorMin + OffsetMin * unitsToPixels;
        var max = parent.Min + parent.Size() * AnchorMax + OffsetMax * unitsToPixels;
        if (Scale != 1f)
        {
            var pivot = min + (max - min) * Pivot;
            min = pivot + (min - pivot) * Scale;
            max = pivot + (max - pivot) * Scale;
        }
        return RectF.FromMinMax(min, max);
    }

    public void CopyFrom(LayoutRect o)
    {
        AnchorMin = o.AnchorMin; AnchorMax = o.AnchorMax; OffsetMin = o.OffsetMin; OffsetMax = o.OffsetMax;
        Pivot = o.Pivot; Scale = o.Scale; LocalZ = o.LocalZ;
    }
}

internal static class RectSizeExtensions
{
    public static Vector2 Size(this RectF r) => new(r.Width, r.Height);
}
