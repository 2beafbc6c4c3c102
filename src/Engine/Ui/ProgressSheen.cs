using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Ui;

/// <summary>
/// A soft band of light that sweeps across the filled part of the progress bar it sits on (the
/// <see cref="UiImage"/> of its parent), so the bar keeps moving while work goes on even when its value
/// stands still (full while checking, unpacking or verifying). It rests while <see cref="PauseWhile"/>
/// is shown (a question waiting for the player) and never changes the bar's value.
/// </summary>
public sealed class ProgressSheen : UiVisual
{
    /// <summary>Width of the band in reference pixels.</summary>
    public float BandWidth = 180f;
    /// <summary>Seconds from one sweep's start to the next; <see cref="Travel"/> of them the band is moving.</summary>
    public float Period = 1.8f;
    public float Travel = 1.2f;
    public SceneObject? PauseWhile;

    private const int BandPixels = 64, BandRows = 16;
    private Texture? _band;
    private float _time;

    public ProgressSheen()
    {
        RaycastTarget = false;
        Color = new Color(1, 1, 1, 0.6f);
    }

    /// <summary>True while the band is running, that is while the pause object is hidden.</summary>
    public bool IsRunning => PauseWhile is not { ActiveInHierarchy: true };

    protected internal override void OnFrame()
    {
        if (IsRunning) _time = (_time + Owner.World.Time.UnscaledDeltaTime) % MathF.Max(Period, 0.01f);
        else _time = 0;
    }

    internal override void Draw(UiDrawContext context, RectF screenRect)
    {
        if (!IsRunning || _time >= Travel || Owner.Parent?.GetComponent<UiImage>() is not { } bar) return;
        var fill = bar.FillMethod == FillMethod.Horizontal ? Math.Clamp(bar.FillAmount, 0f, 1f) : 1f;
        var filled = screenRect with { Width = screenRect.Width * fill };
        var band = BandWidth * UnitScale;
        if (filled.Width <= band * 0.25f) return;
        // The band enters wholly left of the fill and leaves wholly right of it.
        var t = _time / Travel;
        var x = filled.X - band + (filled.Width + band) * t;
        float x0 = MathF.Max(x, filled.X), x1 = MathF.Min(x + band, filled.XMax);
        if (x1 <= x0) return;
        // Near the bar's rounded ends the light thins out, so no square corner shows.
        var edge = MathF.Min(x0 - filled.X + (x1 - x0) / 2, filled.XMax - x0 - (x1 - x0) / 2);
        var fade = Math.Clamp(edge / MathF.Max(filled.Height * 1.5f, 1f), 0f, 1f);
        var color = Color.Multiply(context.Tint);
        color = color.WithAlpha(color.A * fade);
        if (color.A <= 0.003f) return;
        var texture = _band ??= MakeBand();
        var src = new RectF(BandPixels * (x0 - x) / band, 0, BandPixels * (x1 - x0) / band, BandRows);
        context.List.Add(new DrawCommand
        {
            Kind = DrawKind.Image, Bounds = new RectF(x0, filled.Y, x1 - x0, filled.Height), Texture = texture, Source = src,
            Color = color, Tag = Tag,
        });
    }

    // White, bell-shaped across and soft at the top and bottom edges.
    private static Texture MakeBand()
    {
        var pixels = new byte[BandPixels * BandRows * 4];
        for (var y = 0; y < BandRows; y++)
        {
            var v = MathF.Sin(MathF.PI * (y + 0.5f) / BandRows);
            for (var x = 0; x < BandPixels; x++)
            {
                var u = (x + 0.5f) / BandPixels * 2 - 1;
                var a = MathF.Exp(-u * u * 4.5f) * MathF.Pow(v, 0.6f);
                var o = (y * BandPixels + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)MathF.Round(a * 255);
            }
        }
        return new Texture(BandPixels, BandRows, pixels, "progress-sheen") { Smooth = true };
    }
}
