using Stormkins.Engine.Objects;
using Stormkins.Engine.Tweening;
using Stormkins.Engine.Ui;

namespace Stormkins.Game;

/// <summary>One falling spark: drifts down through the field, caught by a tap, lost when it reaches the ground.</summary>
public sealed class Spark : Component
{
    public float Speed = 360f;
    public int Value = 1;

    /// <summary>Sideways sway, in reference pixels, and its phase.</summary>
    public float Sway = 40f;
    public float Phase;

    internal SparkGame? Game;
    private float _age;
    private float _baseX;

    public bool IsDone { get; private set; }

    protected override void OnCreated() => _baseX = Owner.Rect.AnchoredPosition.X;

    protected override void OnFrame()
    {
        if (IsDone || Game is null || Game.IsOver || Game.IsWaiting) return;
        var dt = Owner.World.Time.DeltaTime;
        _age += dt;
        var rect = Owner.Rect;
        var p = rect.AnchoredPosition;
        p.Y -= Speed * dt;
        p.X = _baseX + MathF.Sin(_age * 2.2f + Phase) * Sway;
        rect.AnchoredPosition = p;
        if (-p.Y > Game.FieldHeight + rect.SizeDelta.Y / 2)
        {
            IsDone = true;
            Game.Missed(this);
            SceneObject.Destroy(Owner);
        }
    }

    /// <summary>The tap: counts once, then the spark bursts and goes.</summary>
    public void Catch()
    {
        if (IsDone || Game is null || Game.IsOver) return;
        IsDone = true;
        Game.Caught(this);
        if (GetComponent<Button>() is { } button) button.Interactable = false;
        GetComponent<UiImage>()?.FadeTo(0f, 0.2f);
        Tween.ScaleTo(Owner, 1.8f, 0.2f).OnComplete(() => SceneObject.Destroy(Owner));
    }
}
