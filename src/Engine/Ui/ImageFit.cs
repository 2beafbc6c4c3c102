namespace Stormkins.Engine.Ui;

internal static class ImageFit
{
    /// <summary>The largest rectangle of the picture's aspect centred in the box.</summary>
    public static RectF Aspect(RectF box, int width, int height)
    {
        if (box.Width <= 0 || box.Height <= 0) return box;
        var aspect = (float)width / height;
        if (box.Width / box.Height > aspect)
        {
            var w = box.Height * aspect;
            return new RectF(box.X + (box.Width - w) / 2, box.Y, w, box.Height);
        }
        var h = box.Width / aspect;
        return new RectF(box.X, box.Y + (box.Height - h) / 2, box.Width, h);
    }

    /// <summary>A corner radius that fits the rectangle (a short bar becomes a pill).</summary>
    public static float Radius(float radius, RectF r) =>
        MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
}
