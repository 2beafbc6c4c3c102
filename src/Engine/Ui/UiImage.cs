using System.Numerics;
using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Ui;

/// <summary>
/// A rectangle of colour or a picture: rounded corners, a border, a vertical gradient (top
/// <see cref="UiVisual.Color"/> to <see cref="BottomColor"/>), a soft drop shadow, and a fill amount
/// for progress bars. Sizes are in reference pixels.
/// </summary>
public sealed class UiImage : UiVisual
{
    public Texture? Picture;
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.None;
    public float CornerRadius;
    public float BorderWidth;
    public Color BorderColor = Color.Clear;
    /// <summary>
    /// Null means no gradient. Draw uses it only when there is no Picture.
    /// </summary>
    public Color? BottomColor;
    public bool PreserveAspect;
    public Color ShadowColor = Color.Clear;
    /// <summary>
    /// The y axis points up here, so -6 drops the shadow six reference pixels below the image.
    /// </summary>
    public Vector2 ShadowOffset = new(0, -6);
    public float ShadowBlur = 16f;

    /// <summary>Reference pixels over which a colour rectangle's edge fades out smoothly (a glow); 0 keeps it crisp.</summary>
    public float Softness;

    internal override void Draw(UiDrawContext context, RectF screenRect)
    {
        var r = screenRect;
        if (PreserveAspect && Picture is not null) r = ImageFit.Aspect(r, Picture.Width, Picture.Height);
        var fill = FillMethod == FillMethod.None ? 1f : Math.Clamp(FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var full = r;
        if (FillMethod == FillMethod.Horizontal) r = r with { Width = r.Width * fill };
        else if (FillMethod == FillMethod.Vertical) r = new RectF(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill);

        var color = Color.Multiply(context.Tint);
        var radius = ImageFit.Radius(CornerRadius * UnitScale, r);
        if (ShadowColor.A > 0 && color.A > 0) DrawShadow(context, r, radius);

        if (Picture is not null)
        {
            var src = new RectF(
                Picture.Width * (r.X - full.X) / full.Width,
                Picture.Height * (r.Y - full.Y) / full.Height,
                Picture.Width * r.Width / full.Width,
                Picture.Height * r.Height / full.Height);
            context.List.Add(new DrawCommand
            {
                Kind = DrawKind.Image, Bounds = r, Texture = Picture, Source = src, Color = color, CornerRadius = radius, Tag = Tag,
            });
            if (BorderWidth > 0 && BorderColor.A > 0)
                context.List.Add(new DrawCommand
                {
                    Kind = DrawKind.Rect, Bounds = r, Color = Color.Clear, CornerRadius = radius,
                    BorderWidth = BorderWidth * UnitScale, BorderColor = BorderColor.Multiply(context.Tint), Tag = Tag,
                });
            return;
        }
        if (color.A <= 0 && (BottomColor is null || BottomColor.Value.A <= 0) && (BorderWidth <= 0 || BorderColor.A <= 0)) return;
        context.List.Add(new DrawCommand
        {
            Kind = DrawKind.Rect, Bounds = r, Color = color, BottomColor = BottomColor?.Multiply(context.Tint), CornerRadius = radius,
            Softness = Softness * UnitScale, BorderWidth = BorderWidth > 0 ? BorderWidth * UnitScale : 0, BorderColor = BorderColor.Multiply(context.Tint), Tag = Tag,
        });
    }

    // One softened shape: full under the image, fading smoothly to nothing a blur's width outside it.
    private void DrawShadow(UiDrawContext context, RectF r, float radius)
    {
        var half = ShadowBlur * UnitScale / 2;
        var offset = new Vector2(ShadowOffset.X, -ShadowOffset.Y) * UnitScale;
        context.List.Add(new DrawCommand
        {
            Kind = DrawKind.Rect, Bounds = new RectF(r.X + offset.X - half, r.Y + offset.Y - half, r.Width + half * 2, r.Height + half * 2),
            Color = ShadowColor.WithAlpha(ShadowColor.A * Color.A * context.Tint.A), CornerRadius = radius + half, Softness = half, Tag = Tag,
        });
    }

    /// <summary>True when this image alone hides everything under a rectangle: opaque, square-cornered and covering it.</summary>
    internal bool Hides(RectF screenRect, RectF area) =>
        IsActiveAndEnabled && Color.A >= 1f && (BottomColor is null || BottomColor.Value.A >= 1f) && CornerRadius <= 0
        && (FillMethod == FillMethod.None || FillAmount >= 1f) && (Picture is null || !PreserveAspect && Picture.IsOpaque)
        && screenRect.X <= area.X && screenRect.Y <= area.Y && screenRect.XMax >= area.XMax && screenRect.YMax >= area.YMax;

    /// <summary>
    /// The width is already in screen pixels, so unitScale is not needed: a 100 by 50 picture at
    /// width 200 wants 100. Null leaves the height to other visuals or to SizeDelta.
    /// </summary>
    internal override float? PreferredHeight(float width, float unitScale) =>
        PreserveAspect && Picture is not null ? width * Picture.Height / Picture.Width : null;
}
