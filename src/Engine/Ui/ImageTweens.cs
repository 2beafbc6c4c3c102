using Stormkins.Engine.Tweening;

namespace Stormkins.Engine.Ui;

/// <summary>Fades of images and texts on top of <see cref="Tween"/>.</summary>
public static class ImageTweens
{
    /// <summary>
    /// Animates the colour's alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds of
    /// game time with the default easing. A fade started later on the same visual replaces this one, so
    /// two fades never fight; it stops when the visual is destroyed.
    /// </summary>
    public static Tween FadeTo(this UiVisual visual, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(visual);
        Tween.Kill(visual);
        return Tween.To(() => visual.Color.A, a => visual.Color = visual.Color.WithAlpha(a), alpha, duration).SetTarget(visual);
    }
}
