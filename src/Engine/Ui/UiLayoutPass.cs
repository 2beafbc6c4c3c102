using System.Numerics;
using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Computes every rectangle of the active canvases (screen pixels, y-up) top-down: anchors and offsets,
/// content-size fitters, vertical layouts and scroll offsets. It also lists what catches the pointer,
/// in drawing order, so the last entry that contains a point is the topmost.
/// </summary>
internal sealed class UiLayoutPass
{
    private readonly World _world;
    private readonly Dictionary<SceneObject, ScrollView> _scrollContents = new();
    private readonly List<ScrollView> _scrollViews = new();

    public UiLayoutPass(World world) => _world = world;

    public List<Canvas> Canvases { get; } = new();
    public List<HitEntry> Hits { get; } = new();
    public float ScreenHeight { get; private set; }

    public void Run()
    {
        float w = _world.Screen.Width, h = _world.Screen.Height;
        ScreenHeight = h;
        Hits.Clear();
        CollectCanvases();
        CollectScrollViews();
        var screen = new RectF(0, 0, w, h);
        foreach (var canvas in Canvases)
        {
            var scaler = canvas.GetComponent<CanvasScaler>();
            var scale = scaler is not null && scaler.Enabled ? scaler.ScaleFor(w, h) : 1f;
            canvas.ScaleFactor = scale;
            var root = canvas.Owner;
            root.Rect.WorldRect = screen;
            foreach (var c in root.Components)
                if (c is UiVisual v) v.UnitScale = scale;
            var clip = ToDown(screen);
            AddHit(root, screen, clip);
            LayoutChildren(root, screen, scale, clip);
        }
    }

    private void CollectCanvases()
    {
        Canvases.Clear();
        foreach (var c in _world.FindAll<Canvas>())
        {
            if (!c.Enabled) continue;
            var nested = false;
            for (var p = c.Owner.Parent; p is not null && !nested; p = p.Parent)
                nested = p.GetComponent<Canvas>() is { Enabled: true };
            if (!nested) Canvases.Add(c);
        }
        // Stable: equal keys keep tree order.
        var sorted = Canvases.OrderBy(c => SortingLayers.IndexOf(c.SortingLayerName)).ThenBy(c => c.SortingOrder).ToList();
        Canvases.Clear();
        Canvases.AddRange(sorted);
    }

    private void CollectScrollViews()
    {
        _scrollContents.Clear();
        _scrollViews.Clear();
        foreach (var canvas in Canvases)
            foreach (var sv in canvas.Owner.GetComponentsInChildren<ScrollView>())
            {
                if (!sv.Enabled) continue;
                _scrollViews.Add(sv);
                var content = sv.ResolvedContent;
                if (content is not null && content != sv.Owner) _scrollContents[content] = sv;
            }
        // A scroll bar inside a scroll view serves it unless the view names another.
        foreach (var canvas in Canvases)
            foreach (var bar in canvas.Owner.GetComponentsInChildren<Scrollbar>())
                if (bar.Target is { } target && target.VerticalScrollbar is null) target.VerticalScrollbar = bar;
    }

    private void LayoutNode(SceneObject obj, RectF parent, float unit, RectF clip, RectF? placed)
    {
        var lr = obj.Rect;
        RectF rect;
        if (placed is { } given) rect = given;
        else
        {
            rect = lr.Resolve(parent, unit);
            var fitter = obj.GetComponent<ContentSizeFitter>();
            if (fitter is { Enabled: true, VerticalFit: FitMode.PreferredSize })
            {
                var want = PreferredHeight(obj, rect.Width, unit * lr.Scale) / MathF.Max(lr.Scale, 1e-6f);
                var span = parent.Height * (lr.AnchorMax.Y - lr.AnchorMin.Y);
                lr.SizeDelta = new Vector2(lr.SizeDelta.X, (want - span) / unit);
                rect = lr.Resolve(parent, unit);
            }
        }
        if (_scrollContents.TryGetValue(obj, out var sv)) rect = ApplyScroll(sv, rect, unit);
        lr.WorldRect = rect;
        var inner = unit * lr.Scale;
        foreach (var c in obj.Components)
            if (c is UiVisual v) v.UnitScale = inner;
        var down = ToDown(rect);
        AddHit(obj, rect, clip);
        if (obj.GetComponent<Mask>() is { Enabled: true }) clip = Intersect(clip, down);
        LayoutChildren(obj, rect, inner, clip);
    }

    private void LayoutChildren(SceneObject obj, RectF rect, float unit, RectF clip)
    {
        var vl = obj.GetComponent<VerticalLayout>();
        if (vl is { Enabled: true }) StackChildren(obj, vl, rect, unit, clip);
        else
            foreach (var child in obj.Children.ToArray())
                if (child.ActiveSelf && !child.IsDestroyed) LayoutNode(child, rect, unit, clip, null);
    }

    private RectF ApplyScroll(ScrollView sv, RectF rect, float unit)
    {
        var viewport = sv.ResolvedViewport.Rect.WorldRect;
        sv.ContentHeight = rect.Height;
        sv.ViewportHeight = viewport.Height;
        sv.UnitScale = unit;
        var offset = (1 - sv.VerticalPosition) * sv.Overflow;
        var bar = sv.VerticalScrollbar;
        if (bar is not null)
        {
            bar.Size = rect.Height > 0 ? MathF.Min(1, viewport.Height / rect.Height) : 1;
            bar.SetValueQuietly(sv.VerticalPosition);
        }
        // The content's top follows the viewport's top, lifted by the scrolled distance.
        return rect with { Y = viewport.YMax + offset - rect.Height };
    }

    private void StackChildren(SceneObject obj, VerticalLayout vl, RectF rect, float unit, RectF clip)
    {
        var inner = new RectF(rect.X + vl.PaddingLeft * unit, rect.Y + vl.PaddingBottom * unit,
            MathF.Max(0, rect.Width - (vl.PaddingLeft + vl.PaddingRight) * unit),
            MathF.Max(0, rect.Height - (vl.PaddingTop + vl.PaddingBottom) * unit));
        var children = obj.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToArray();
        var sizes = new Vector2[children.Length];
        float total = 0;
        for (var i = 0; i < children.Length; i++)
        {
            sizes[i] = ChildSize(children[i], vl, inner, unit);
            total += sizes[i].Y;
        }
        total += vl.Spacing * unit * Math.Max(0, children.Length - 1);
        var y = inner.YMax - (inner.Height - total) * vl.ChildAlignment.Vertical();
        for (var i = 0; i < children.Length; i++)
        {
            var x = inner.X + (inner.Width - sizes[i].X) * vl.ChildAlignment.Horizontal();
            y -= sizes[i].Y;
            LayoutNode(children[i], rect, unit, clip, new RectF(x, y, sizes[i].X, sizes[i].Y));
            y -= vl.Spacing * unit;
        }
    }

    private Vector2 ChildSize(SceneObject child, VerticalLayout vl, RectF inner, float unit)
    {
        var own = child.Rect.Resolve(inner, unit);
        var width = vl.ControlChildWidth ? inner.Width : own.Width;
        var fitter = child.GetComponent<ContentSizeFitter>();
        var wantsPreferred = vl.ControlChildHeight || fitter is { Enabled: true, VerticalFit: FitMode.PreferredSize };
        var height = wantsPreferred ? PreferredHeight(child, width, unit * child.Rect.Scale) : own.Height;
        return new Vector2(width, height);
    }

    /// <summary>What the object's content wants at a width, in screen pixels.</summary>
    internal float PreferredHeight(SceneObject obj, float width, float unit)
    {
        var vl = obj.GetComponent<VerticalLayout>();
        if (vl is { Enabled: true })
        {
            var inner = new RectF(0, 0, MathF.Max(0, width - (vl.PaddingLeft + vl.PaddingRight) * unit), 0);
            float total = (vl.PaddingTop + vl.PaddingBottom) * unit;
            var n = 0;
            foreach (var child in obj.Children)
            {
                if (!child.ActiveSelf || child.IsDestroyed) continue;
                total += ChildSize(child, vl, inner, unit).Y;
                n++;
            }
            return total + vl.Spacing * unit * Math.Max(0, n - 1);
        }
        float? best = null;
        foreach (var c in obj.Components)
            if (c is UiVisual { Enabled: true } v && v.PreferredHeight(width, unit) is { } h)
                best = MathF.Max(best ?? 0, h);
        return best ?? MathF.Max(0, obj.Rect.SizeDelta.Y * unit);
    }

    private void AddHit(SceneObject obj, RectF rect, RectF clip)
    {
        var catches = false;
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is UiVisual { RaycastTarget: true } or Button or ScrollView) { catches = true; break; }
        }
        if (!catches) return;
        var area = Intersect(clip, ToDown(rect));
        if (area.Width > 0 && area.Height > 0) Hits.Add(new HitEntry(obj, area));
    }

    public RectF ToDown(RectF up) => new(up.X, ScreenHeight - up.YMax, up.Width, up.Height);

    private static RectF Intersect(RectF a, RectF b) => a.Intersect(b);
}
