/*
 * Queues one image command covering the whole texture, stretched over the rectangle or, with
 * PreserveAspect, centred inside it at the texture's own proportions, and derives a height for a
 * given width from those same proportions.
 */
using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Ui;

/// <summary>A texture drawn over the rectangle, tinted; nothing is drawn while it has no texture.</summary>
public sealed class RawImage : UiVisual
{
    public Texture? Texture;
    public bool PreserveAspect;
    public float CornerRadius;

    internal override void Draw(UiDrawContext context, RectF screenRect)
    {
        if (Texture is null) return;
        var r = PreserveAspect ? ImageFit.Aspect(screenRect, Texture.Width, Texture.Height) : screenRect;
        var color = Color.Multiply(context.Tint);
        if (color.A <= 0) return;
        context.List.Add(new DrawCommand
        {
            Kind = DrawKind.Image, Bounds = r, Texture = Texture, Source = new RectF(0, 0, Texture.Width, Texture.Height),
            Color = color, CornerRadius = ImageFit.Radius(CornerRadius * UnitScale, r), Tag = Tag,
        });
    }

    /// <summary>
    /// The multiplication comes first and in float, so no integer division truncates: a 400 by 200
    /// texture at width 100 gives 50.
    /// </summary>
    internal override float? PreferredHeight(float width, float unitScale) =>
        PreserveAspect && Texture is not null ? width * Texture.Height / Texture.Width : null;
}
