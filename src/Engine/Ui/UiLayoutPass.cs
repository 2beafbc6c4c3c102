using System.Numerics;
using Stormkins.Engine.Collections;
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
    /// <summary>
    /// Keyed by the content object, so LayoutNode can tell with one lookup whether the node it is
    /// placing gets scrolled.
    /// </summary>
    private readonly Dictionary<SceneObject, ScrollView> _scrollContents = new();
    // What the scene holds, found again only when its structure changed since the last search.
    private readonly List<Canvas> _canvasesInTreeOrder = new();
    private readonly List<ScrollView> _scrollViews = new();
    private readonly List<Scrollbar> _scrollbars = new();
    /// <summary>
    /// Null until the first collection, so the first run searches the scene whatever the version
    /// number is.
    /// </summary>
    private int? _collectedAt;
    // Child sizes of the vertical layouts being stacked, innermost last.
    private readonly ValueList<Vector2> _stackSizes = new();

    public UiLayoutPass(World world) => _world = world;

    public List<Canvas> Canvases { get; } = new();
    public ValueList<HitEntry> Hits { get; } = new();
    // Whether the canvas being laid out is above the GUI; its hits carry it.
    private bool _aboveGui;

    /// <summary>Where the canvases above the GUI start in <see cref="Canvases"/> (they sort last).</summary>
    public int FirstAboveGui
    {
        // Relies on the order SortCanvases leaves, where the canvases above the GUI form one block
        // at the end. With three canvases and the last one above, the result is 2; with none above
        // it equals the count.
        get
        {
            var i = Canvases.Count;
            while (i > 0 && Canvases[i - 1].AboveGui) i--;
            return i;
        }
    }
    public float ScreenHeight { get; private set; }

    public void Run()
    {
        float w = _world.Screen.Width, h = _world.Screen.Height;
        ScreenHeight = h;
        Hits.Clear();
        Collect();
        SortCanvases();
        ResolveScrollViews();
        var screen = new RectF(0, 0, w, h);
        foreach (var canvas in Canvases)
        {
            _aboveGui = canvas.AboveGui;
            var scaler = canvas.GetComponent<CanvasScaler>();
            var scale = scaler is not null && scaler.Enabled ? scaler.ScaleFor(w, h) : 1f;
            canvas.ScaleFactor = scale;
            var root = canvas.Owner;
            // The canvas object does not go through LayoutNode: it takes the whole screen whatever
            // its anchors say, which is why its visuals' scale and its hit are set here.
            root.Rect.WorldRect = screen;
            foreach (var c in root.ComponentList)
                if (c is UiVisual v) v.UnitScale = scale;
            var clip = ToDown(screen);
            AddHit(root, screen, clip);
            LayoutChildren(root, screen, scale, clip);
        }
    }

    private void Collect()
    {
        if (_collectedAt == _world.StructureVersion) return;
        _canvasesInTreeOrder.Clear();
        _scrollViews.Clear();
        _scrollbars.Clear();
        var found = new List<Canvas>();
        _world.CollectAll(found);
        foreach (var c in found)
        {
            // Enabled is tested while collecting, so the cached list keeps this answer until the
            // structure version moves.
            if (!c.Enabled) continue;
            var nested = false;
            // A canvas below another enabled canvas is laid out as an ordinary node of that tree.
            // Listing it here too would lay it out twice and duplicate its hits.
            for (var p = c.Owner.Parent; p is not null && !nested; p = p.Parent)
                nested = p.GetComponent<Canvas>() is { Enabled: true };
            if (!nested) _canvasesInTreeOrder.Add(c);
        }
        foreach (var canvas in _canvasesInTreeOrder)
        {
            canvas.Owner.CollectComponentsInChildren(_scrollViews, includeInactive: false);
            canvas.Owner.CollectComponentsInChildren(_scrollbars, includeInactive: false);
        }
        _collectedAt = _world.StructureVersion;
    }

    /// <summary>Above the GUI last, then by sorting layer, then sorting order; equal keys keep tree order. The keys are plain fields, so this runs every time.</summary>
    private void SortCanvases()
    {
        Canvases.Clear();
        Canvases.AddRange(_canvasesInTreeOrder);
        // An insertion sort, because List.Sort does not keep equal keys in order. Only strictly
        // greater entries shift: orders 0, 5, 0 become 0, 0, 5 with the first 0 still in front.
        for (var i = 1; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            var j = i - 1;
            for (; j >= 0 && CompareSorting(Canvases[j], c) > 0; j--) Canvases[j + 1] = Canvases[j];
            Canvases[j + 1] = c;
        }
    }

    private static int CompareSorting(Canvas a, Canvas b)
    {
        if (a.AboveGui != b.AboveGui) return a.AboveGui ? 1 : -1;
        var byLayer = SortingLayers.IndexOf(a.SortingLayerName).CompareTo(SortingLayers.IndexOf(b.SortingLayerName));
        return byLayer != 0 ? byLayer : a.SortingOrder.CompareTo(b.SortingOrder);
    }

    /// <summary>Content objects and scroll bars are settable references and paths, so they are looked up every time.</summary>
    private void ResolveScrollViews()
    {
        _scrollContents.Clear();
        foreach (var sv in _scrollViews)
        {
            if (!sv.Enabled) continue;
            var content = sv.ResolvedContent;
            // When two views resolve to the same content, the later one in the list wins.
            if (content is not null && content != sv.Owner) _scrollContents[content] = sv;
        }
        // A scroll bar inside a scroll view serves it unless the view names another.
        foreach (var bar in _scrollbars)
            if (bar.Target is { } target && target.VerticalScrollbar is null) target.VerticalScrollbar = bar;
    }

    /// <summary>
    /// A given placed rectangle comes from a vertical layout and replaces both anchors and fitter;
    /// parent is then not consulted.
    /// </summary>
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
                // The size delta holds just what the anchors do not supply. If 300 pixels are
                // wanted, the anchors span 200 and the unit is 2, it becomes 50; the rectangle is
                // then resolved again from it.
                lr.SizeDelta = new Vector2(lr.SizeDelta.X, (want - span) / unit);
                rect = lr.Resolve(parent, unit);
            }
        }
        // Scrolling needs the final height, and must come before WorldRect is stored so that the
        // children move along.
        if (_scrollContents.TryGetValue(obj, out var sv)) rect = ApplyScroll(sv, rect, unit);
        lr.WorldRect = rect;
        var inner = unit * lr.Scale;
        foreach (var c in obj.ComponentList)
            if (c is UiVisual v) v.UnitScale = inner;
        var down = ToDown(rect);
        AddHit(obj, rect, clip);
        // The narrowed clip is handed to the descendants, so nested masks add up while siblings
        // keep the wider one.
        if (obj.GetComponent<Mask>() is { Enabled: true }) clip = Intersect(clip, down);
        LayoutChildren(obj, rect, inner, clip);
    }

    private void LayoutChildren(SceneObject obj, RectF rect, float unit, RectF clip)
    {
        var vl = obj.GetComponent<VerticalLayout>();
        if (vl is { Enabled: true }) StackChildren(obj, vl, rect, unit, clip);
        else
            foreach (var child in obj.ChildList)
                if (child.ActiveSelf && !child.IsDestroyed) LayoutNode(child, rect, unit, clip, null);
    }

    private RectF ApplyScroll(ScrollView sv, RectF rect, float unit)
    {
        // Read from the viewport's stored rectangle, which is current when the viewport is an
        // ancestor of the content.
        var viewport = sv.ResolvedViewport.Rect.WorldRect;
        sv.ContentHeight = rect.Height;
        sv.ViewportHeight = viewport.Height;
        sv.UnitScale = unit;
        // Overflow is computed from the two heights just stored. Content of 1000 in a viewport of
        // 400 at position 0.75 gives 0.25 * 600 = 150, so the content's top sits 150 above the
        // viewport's.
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
        // Nested layouts share this list: each appends after its parent's sizes and removes its
        // own range before returning, so the parent's indices stay valid.
        var first = _stackSizes.Count;
        float total = 0;
        foreach (var child in obj.ChildList)
        {
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var size = ChildSize(child, vl, inner, unit);
            _stackSizes.Add(size);
            total += size.Y;
        }
        var count = _stackSizes.Count - first;
        total += vl.Spacing * unit * Math.Max(0, count - 1);
        // Alignment distributes the spare height. With 400 available and 300 used, Center starts
        // 50 below the top; when the children need more than there is, Bottom starts above the top
        // edge instead.
        var y = inner.YMax - (inner.Height - total) * vl.ChildAlignment.Vertical();
        var i = first;
        foreach (var child in obj.ChildList)
        {
            // Must skip exactly the children the measuring loop skipped, or the sizes would go to
            // the wrong ones.
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var size = _stackSizes[i++];
            var x = inner.X + (inner.Width - size.X) * vl.ChildAlignment.Horizontal();
            // In y-up coordinates the pen drops by the child's height first, giving its bottom
            // edge.
            y -= size.Y;
            LayoutNode(child, rect, unit, clip, new RectF(x, y, size.X, size.Y));
            y -= vl.Spacing * unit;
        }
        _stackSizes.RemoveRange(first, count);
    }

    private Vector2 ChildSize(SceneObject child, VerticalLayout vl, RectF inner, float unit)
    {
        var own = child.Rect.Resolve(inner, unit);
        var width = vl.ControlChildWidth ? inner.Width : own.Width;
        var fitter = child.GetComponent<ContentSizeFitter>();
        // The fitter is honoured here because LayoutNode ignores it for a placed child.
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
            // The height is still unknown, so children are measured against zero height. ChildSize
            // may call back into this method for nested layouts.
            var inner = new RectF(0, 0, MathF.Max(0, width - (vl.PaddingLeft + vl.PaddingRight) * unit), 0);
            float total = (vl.PaddingTop + vl.PaddingBottom) * unit;
            var n = 0;
            foreach (var child in obj.ChildList)
            {
                if (!child.ActiveSelf || child.IsDestroyed) continue;
                total += ChildSize(child, vl, inner, unit).Y;
                n++;
            }
            return total + vl.Spacing * unit * Math.Max(0, n - 1);
        }
        float? best = null;
        foreach (var c in obj.ComponentList)
            if (c is UiVisual { Enabled: true } v && v.PreferredHeight(width, unit) is { } h)
                best = MathF.Max(best ?? 0, h);
        // Without a layout, the tallest answer among enabled visuals wins; if none has a
        // preference, the object's own size delta stands in.
        return best ?? MathF.Max(0, obj.Rect.SizeDelta.Y * unit);
    }

    private void AddHit(SceneObject obj, RectF rect, RectF clip)
    {
        var catches = false;
        foreach (var c in obj.ComponentList)
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is UiVisual { RaycastTarget: true } or Button or ScrollView) { catches = true; break; }
        }
        if (!catches) return;
        // Cut to the visible part, so a target scrolled or masked out of view gets no entry.
        var area = Intersect(clip, ToDown(rect));
        if (area.Width > 0 && area.Height > 0) Hits.Add(new HitEntry(obj, area, _aboveGui));
    }

    /// <summary>
    /// On a screen 1080 high, a rectangle whose top is at 1000 gets a y of 80.
    /// </summary>
    public RectF ToDown(RectF up) => new(up.X, ScreenHeight - up.YMax, up.Width, up.Height);

    private static RectF Intersect(RectF a, RectF b) => a.Intersect(b);
}
