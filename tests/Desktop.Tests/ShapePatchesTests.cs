/*
 * Checks ShapePatches.SolidCentre, which picks the part of a rounded shape that can be filled
 * plainly, and Ring, which covers the rest of the quad. A C# copy of the shader's formula is
 * evaluated at pixel centres inside the plain part, where coverage and fill must both be exactly
 * 1. The pieces must then fill the padded quad without overlap. Shapes with too little to gain
 * must give null.
 */
using Stormkins.Engine;
using Stormkins.Engine.Desktop;

namespace Desktop.Tests;

/// <summary>A shape's centre is drawn without the shader only where the shader would give the plain fill.</summary>
public class ShapePatchesTests
{
    // The shader's coverage and border mix at a point, p from the shape's centre (as in RectShader).
    private static (float Coverage, float Fill) Shader(float px, float py, float halfW, float halfH, float radius, float border, float softness)
    {
        // d is the signed distance to the rounded edge, negative inside. At the middle of the 900
        // by 1100 card with radius 28, qx is -422 and qy is -522, so d is -422 - 28 = -450 and
        // coverage clamps to 1.
        float qx = MathF.Abs(px) - halfW + radius, qy = MathF.Abs(py) - halfH + radius;
        var d = MathF.Sqrt(MathF.Pow(MathF.Max(qx, 0), 2) + MathF.Pow(MathF.Max(qy, 0), 2)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        // The fill reaches 1 only half a pixel inside the border's inner edge: with a border of 3,
        // d must be -3.5 or less.
        var fill = border > 0 ? Math.Clamp(0.5f - (d + border), 0, 1) : 1f;
        var coverage = softness > 0 ? 1 - SmoothStep(-softness, softness, d) : Math.Clamp(0.5f - d, 0, 1);
        return (coverage, fill);
    }

    /// <summary>
    /// Gives 0 at or below a and 1 at or above b. The two must differ or the division fails, which
    /// the caller ensures by coming here only when softness is above 0.
    /// </summary>
    private static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    public static TheoryData<string, RectF, float, float, float> Shapes => new()
    {
        { "a card with rounded corners", new RectF(90, 400, 900, 1100), 28, 0, 0 },
        { "a bordered button", new RectF(100, 1700, 420, 120), 24, 3, 0 },
        { "a soft shadow", new RectF(80, 420, 920, 1120), 40, 0, 36 },
        { "a rounded picture", new RectF(300, 300, 480, 480), 60, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_centre_is_plain_fill_and_the_ring_and_centre_tile_the_quad(string what, RectF shape, float radius, float border, float softness)
    {
        // The quad reaches one pixel past the shape for the smoothed edge, plus the softness. The
        // shadow's softness of 36 pads 37 on each side, so 920 by 1120 becomes 994 by 1194.
        var pad = 1f + softness;
        var quad = new RectF(shape.X - pad, shape.Y - pad, shape.Width + 2 * pad, shape.Height + 2 * pad);
        var centre = ShapePatches.SolidCentre(shape, radius, border, softness);
        Assert.True(centre is not null, what);
        // The first and last rows are walked pixel by pixel. Rows between them step by Width - 1,
        // which tests only the leftmost and rightmost pixels and keeps large shapes quick.
        var c = centre.Value;
        // Every pixel centre inside the plain part, its edges and corners first of all.
        for (var y = c.Y + 0.5f; y < c.YMax; y += 1f)
            for (var x = c.X + 0.5f; x < c.XMax; x += y == c.Y + 0.5f || y > c.YMax - 1 ? 1f : c.Width - 1)
            {
                var (coverage, fill) = Shader(x - (shape.X + shape.Width / 2), y - (shape.Y + shape.Height / 2), shape.Width / 2, shape.Height / 2, radius, border, softness);
                Assert.True(coverage == 1f && fill == 1f, $"{what}: the shader gives coverage {coverage}, fill {fill} at ({x}, {y})");
            }
        var pieces = ShapePatches.Ring(quad, c).Append(c).ToList();
        // Equal area alone could hide a gap matched by an overlap, so the pairwise check below is
        // needed too. The tolerance of 1 absorbs float rounding.
        Assert.Equal(quad.Width * quad.Height, pieces.Sum(p => p.Width * p.Height), 1f);
        for (var i = 0; i < pieces.Count; i++)
        {
            Assert.True(pieces[i].Width >= 0 && pieces[i].Height >= 0, what);
            // The comparisons are strict, so pieces that share an edge do not count as
            // overlapping. Starting at i + 1 visits each pair once.
            for (var j = i + 1; j < pieces.Count; j++)
                Assert.False(pieces[i].X < pieces[j].XMax && pieces[j].X < pieces[i].XMax && pieces[i].Y < pieces[j].YMax && pieces[j].Y < pieces[i].YMax, $"{what}: pieces {i} and {j} overlap");
        }
    }

    /// <summary>
    /// A small square, a low button, a full circle (radius half of 200) and a pill (radius half of
    /// 160). Null tells the caller there is no centre to split off.
    /// </summary>
    [Theory]
    [InlineData(60f, 60f, 8f)]
    [InlineData(400f, 90f, 24f)]
    [InlineData(200f, 200f, 100f)]
    [InlineData(680f, 160f, 80f)]
    public void Small_round_or_pill_shapes_stay_whole(float width, float height, float radius) =>
        Assert.Null(ShapePatches.SolidCentre(new RectF(0, 0, width, height), radius, 0, 0));
}
