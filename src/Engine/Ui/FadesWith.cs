using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Fades its object and everything under it with another visual (through a <see cref="CanvasGroup"/>), so
/// what goes with a picture, such as a splash screen's footer under its icon, arrives and leaves with it.
/// </summary>
public sealed class FadesWith : Component
{
    public UiVisual? Source;

    private CanvasGroup _group = null!;

    protected internal override void OnCreated()
    {
        _group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        Follow();
    }

    protected internal override void OnFrame() => Follow();

    private void Follow()
    {
        if (Source is { IsDestroyed: false } source) _group.Alpha = Math.Clamp(source.Color.A, 0f, 1f);
    }
}
