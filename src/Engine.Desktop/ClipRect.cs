namespace Stormkins.Engine.Desktop;

/// <summary>A scissor rectangle in whole device pixels, y down.</summary>
internal readonly record struct ClipRect(int X, int Y, int Width, int Height)
{
    public static ClipRect From(RectF bounds)
    {
        int x0 = (int)MathF.Round(bounds.X), y0 = (int)MathF.Round(bounds.Y);
        int x1 = (int)MathF.Round(bounds.XMax), y1 = (int)MathF.Round(bounds.YMax);
        return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public ClipRect Intersect(ClipRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
        return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Whether anything drawn in the bounds could show inside this clip.</summary>
    public bool Overlaps(RectF b) =>
        Width > 0 && Height > 0 && b.XMax > X && b.X < X + Width && b.YMax > Y && b.Y < Y + Height;
}
