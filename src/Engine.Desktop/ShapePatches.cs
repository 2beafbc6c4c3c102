using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Desktop;

/// <summary>
/// Splits a rounded, bordered or softened shape so only its edges go through the distance-field shader: a
/// software rasteriser pays for the shader on every pixel it covers, and inside the edges the shader only
/// ever gives the plain fill. The centre is drawn as a plain quad, the ring around it with the shader; the
/// pieces share their edges exactly, so every pixel is drawn once.
/// </summary>
internal static class ShapePatches
{
    /// <summary>A centre narrower or lower than this is not worth a batch of its own.</summary>
    public const float MinCentre = 48f;

    /// <summary>
    /// The part of a shape where the shader draws the fill at full coverage: inset from the shape's edges by
    /// the corner radius, the border and the edge's smoothing, and a pixel more. Null when that is too small.
    /// </summary>
    public static RectF? SolidCentre(RectF shape, float radius, float border, float softness)
    {
        var inset = MathF.Ceiling(MathF.Max(radius, 0) + MathF.Max(border, 0) + MathF.Max(softness, 0.5f) + 1f);
        float width = shape.Width - 2 * inset, height = shape.Height - 2 * inset;
        if (width < MinCentre || height < MinCentre) return null;
        return new RectF(shape.X + inset, shape.Y + inset, width, height);
    }

    /// <summary>The quad less its centre: bands along the top and bottom across the whole width, and to the
    /// left and right of the centre between them.</summary>
    public static RectF[] Ring(RectF quad, RectF centre) =>
    [
        new(quad.X, quad.Y, quad.Width, centre.Y - quad.Y),
        new(quad.X, centre.YMax, quad.Width, quad.YMax - centre.YMax),
        new(quad.X, centre.Y, centre.X - quad.X, centre.Height),
        new(centre.XMax, centre.Y, quad.XMax - centre.XMax, centre.Height),
    ];
}
