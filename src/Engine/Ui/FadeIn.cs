using Stormkins.Engine.Objects;
using Stormkins.Engine.Tweening;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Fades its object in over <see cref="Duration"/> seconds of game time each time it is shown (created
/// active, or activated again), through a <see cref="CanvasGroup"/> (added when the object has none), so a
/// screen or panel cross-fades over what it covers instead of cutting to it.
/// </summary>
public sealed class FadeIn : Component
{
    public float Duration = 0.4f;

    protected internal override void OnEnabled()
    {
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        Tween.Kill(group);
        if (Duration <= 0)
        {
            group.Alpha = 1f;
            return;
        }
        group.Alpha = 0f;
        Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, Duration).SetEase(Ease.InOutQuad).SetTarget(group);
    }
}
