using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// A dim behind a modal panel that lives in another canvas: it fades in while <see cref="Panel"/> is shown
/// and out when it goes, and takes the pointer only while shown, so what it covers cannot be pressed. Its
/// place in the tree decides what stays above it (a game's own close button, for example).
/// </summary>
public sealed class DimWhilePanelShown : Component
{
    public SceneObject? Panel;

    /// <summary>Seconds of real time for the fade either way.</summary>
    public float Duration = 0.2f;

    private CanvasGroup _group = null!;
    private float _shown;

    protected internal override void OnCreated()
    {
        _group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        Apply();
    }

    protected internal override void OnFrame()
    {
        var on = Panel is { IsDestroyed: false, ActiveInHierarchy: true };
        var step = Duration <= 0 ? 1f : Owner.World.Time.UnscaledDeltaTime / Duration;
        _shown = Math.Clamp(_shown + (on ? step : -step), 0f, 1f);
        Apply();
    }

    private void Apply()
    {
        _group.Alpha = _shown * (2 - _shown);
        foreach (var image in Owner.GetComponents<UiImage>())
        {
            image.Enabled = _shown > 0;
            image.RaycastTarget = _shown >= 1 || Panel is { ActiveInHierarchy: true };
        }
    }
}
