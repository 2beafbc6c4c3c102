using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Ui;

/// <summary>
/// A slim vertical scroll bar: a track and a handle whose length shows how much of the content is in
/// view and whose place shows <see cref="Value"/> (1 = top). Dragging it scrolls its scroll view; a
/// scroll view found above it is used when none is set.
/// </summary>
public sealed class Scrollbar : UiVisual
{
    public Color TrackColor = new(1, 1, 1, 0.08f);
    /// <summary>Shortest handle, in reference pixels.</summary>
    public float MinHandleLength = 48f;
    /// <summary>Hide track and handle while everything fits.</summary>
    public bool AutoHide = true;

    private float _value = 1f;
    private ScrollView? _target;

    public Scrollbar() => Color = new Color(0.541f, 0.576f, 0.722f, 0.85f);

    public ScrollView? Target
    {
        get
        {
            if (_target.Exists()) return _target;
            for (var o = Owner?.Parent; o is not null; o = o.Parent)
            {
                var sv = o.GetComponent<ScrollView>();
                if (sv is not null) return _target = sv;
            }
            return null;
        }
        set => _target = value;
    }

    /// <summary>0 = bottom, 1 = top; setting it scrolls the target.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            var t = Target;
            if (t is not null && t.VerticalPosition != _value) t.VerticalPosition = _value;
        }
    }

    /// <summary>The visible fraction of the content (the handle's share of the track).</summary>
    public float Size { get; internal set; } = 1f;

    internal void SetValueQuietly(float v) => _value = v;

    internal RectF HandleRect(RectF track)
    {
        var length = MathF.Min(track.Height, MathF.Max(track.Height * Math.Clamp(Size, 0, 1), MinHandleLength * UnitScale));
        var travel = track.Height - length;
        return new RectF(track.X, track.Y + travel * (1 - _value), track.Width, length);
    }

    /// <summary>Pointer moved down the track by <paramref name="pixels"/> (y-down screen pixels).</summary>
    internal void DragBy(float pixels, RectF track)
    {
        var travel = track.Height - HandleRect(track).Height;
        if (travel > 0) Value = _value - pixels / travel;
    }

    internal override void Draw(UiDrawContext context, RectF screenRect)
    {
        if (AutoHide && Size >= 0.999f) return;
        var radius = screenRect.Width / 2;
        if (TrackColor.A > 0)
            context.List.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = screenRect, Color = TrackColor, CornerRadius = radius, Tag = Tag });
        var handle = HandleRect(screenRect);
        context.List.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = handle, Color = Color.Multiply(context.Tint), CornerRadius = radius, Tag = Tag });
    }
}
