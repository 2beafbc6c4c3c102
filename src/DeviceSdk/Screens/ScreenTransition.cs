using System.Numerics;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// How an SDK screen arrives and leaves, as a phone's views do: the dim fades while the card rises into
/// place (or a sheet slides up from the bottom edge), and on leaving the same in reverse, after which the
/// screen's objects go. It outlives the screen's own component, so a closed screen has already reported
/// and stopped taking presses while it fades away. Driven in real seconds, so a paused game still sees it.
/// </summary>
internal sealed class ScreenTransition : Component
{
    private const float InSeconds = 0.26f, OutSeconds = 0.2f;

    private CanvasGroup? _dim;
    private CanvasGroup _stage = null!;
    private SceneObject _moving = null!;
    private float _rise;
    private bool _cardFades;
    private float _shown;
    private bool _leaving;

    /// <summary>Starts the entrance: <paramref name="rise"/> reference pixels below its place (negative: above).</summary>
    internal void Begin(SceneObject? dim, SceneObject stage, float rise, bool cardFades)
    {
        _dim = dim?.AddComponent<CanvasGroup>();
        _stage = stage.AddComponent<CanvasGroup>();
        _moving = stage;
        _rise = rise;
        _cardFades = cardFades;
        Apply();
    }

    /// <summary>Plays the exit, then destroys the screen's objects. Nothing on it takes the pointer from now on.</summary>
    internal void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        foreach (var image in Owner.GetComponentsInChildren<UiImage>(includeInactive: true)) image.RaycastTarget = false;
        // Leaving from where the entrance got to (the same eased value), so a screen closed early never jumps.
        _shown = MathF.Sqrt(EaseIn(Math.Clamp(_shown / InSeconds, 0, 1))) * OutSeconds;
    }

    protected override void OnFrame()
    {
        var dt = Owner.World.Time.UnscaledDeltaTime;
        if (_leaving)
        {
            _shown -= dt;
            if (_shown <= 0)
            {
                SceneObject.Destroy(Owner);
                return;
            }
        }
        else if (_shown >= InSeconds) return;
        else _shown = MathF.Min(InSeconds, _shown + dt);
        Apply();
    }

    private void Apply()
    {
        // Quick start and soft landing on the way in; a gentle start on the way out.
        var t = _leaving ? Math.Clamp(_shown / OutSeconds, 0, 1) : Math.Clamp(_shown / InSeconds, 0, 1);
        var e = _leaving ? t * t : EaseIn(t);
        if (_dim is not null) _dim.Alpha = e;
        _stage.Alpha = _cardFades ? e : 1f;
        _moving.Rect.AnchoredPosition = new Vector2(0, -(1 - e) * _rise);
    }

    private static float EaseIn(float t) => 1 - (1 - t) * (1 - t) * (1 - t);
}
