using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Scrolls a content rectangle vertically inside a viewport. <see cref="VerticalPosition"/> runs from
/// 0 (content bottom shown) to 1 (content top shown). The pointer drags it, the wheel steps it, and
/// after a drag it glides to a stop when <see cref="Inertia"/> is on. Give the viewport a mask to clip.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>Paths from this object, for templates; the object properties win when set.</summary>
    public string ContentPath = "";
    public string ViewportPath = "";
    public string ScrollbarPath = "";

    public bool Inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Reference pixels per wheel notch.</summary>
    public float WheelStep = 120f;

    private float _position = 1f;
    private float _velocity;
    private Scrollbar? _scrollbar;

    public SceneObject? Content { get; set; }
    public SceneObject? Viewport { get; set; }

    public Scrollbar? VerticalScrollbar
    {
        get => _scrollbar.Exists() ? _scrollbar : ResolveScrollbar();
        set
        {
            _scrollbar = value;
            if (value is not null) value.Target = this;
        }
    }

    public float VerticalPosition
    {
        get => _position;
        set
        {
            _position = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            var bar = VerticalScrollbar;
            if (bar is not null) bar.SetValueQuietly(_position);
        }
    }

    /// <summary>Heights in screen pixels from the last layout.</summary>
    public float ContentHeight { get; internal set; }
    public float ViewportHeight { get; internal set; }
    internal float UnitScale { get; set; } = 1f;

    /// <summary>How far the content reaches past the viewport, in screen pixels.</summary>
    public float Overflow => MathF.Max(0, ContentHeight - ViewportHeight);

    public bool IsDragging { get; internal set; }

    internal SceneObject ResolvedViewport =>
        Viewport.Exists() ? Viewport : (ViewportPath.Length > 0 ? Owner.Find(ViewportPath) : null) ?? Owner;

    internal SceneObject? ResolvedContent
    {
        get
        {
            if (Content.Exists()) return Content;
            if (ContentPath.Length > 0) return Owner.Find(ContentPath);
            var viewport = ResolvedViewport;
            var named = viewport.Find("Content");
            if (named is not null) return named;
            foreach (var c in viewport.Children)
                if (!c.IsDestroyed && c.GetComponent<Scrollbar>() is null) return c;
            return null;
        }
    }

    private Scrollbar? ResolveScrollbar()
    {
        // Fields may be set by a template before the component is on its object.
        if (ScrollbarPath.Length == 0 || Owner is null) return null;
        var bar = Owner.Find(ScrollbarPath)?.GetComponent<Scrollbar>();
        if (bar is not null) VerticalScrollbar = bar;
        return bar;
    }

    /// <summary>Moves the content up by <paramref name="pixels"/> screen pixels (down when negative).</summary>
    public void ScrollBy(float pixels)
    {
        var overflow = Overflow;
        if (overflow <= 0) return;
        var offset = (1 - _position) * overflow + pixels;
        VerticalPosition = 1 - offset / overflow;
    }

    internal void Drag(float pixelsUp, float deltaTime)
    {
        ScrollBy(pixelsUp);
        if (deltaTime > 0) _velocity = pixelsUp / deltaTime * 0.6f + _velocity * 0.4f;
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!Inertia) _velocity = 0;
    }

    internal void StopGlide() => _velocity = 0;

    protected internal override void OnFrame()
    {
        if (IsDragging || _velocity == 0) return;
        var dt = Owner.World.Time.UnscaledDeltaTime;
        var before = _position;
        ScrollBy(_velocity * dt);
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(_velocity) < 1f || before == _position) _velocity = 0;
    }

    protected internal override void OnDisabled()
    {
        _velocity = 0;
        IsDragging = false;
    }
}
