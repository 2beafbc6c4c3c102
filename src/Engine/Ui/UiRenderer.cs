using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Ui;

/// <summary>Draws the laid-out canvases back to front into the frame's draw list (y-down pixels).</summary>
internal sealed class UiRenderer
{
    private readonly UiDrawContext _context;
    private readonly UiLayoutPass _layout;
    // The product of the canvas-group alphas above the node being drawn.
    private float _groupAlpha = 1f;

    public UiRenderer(DrawList list, UiLayoutPass layout)
    {
        _context = new UiDrawContext(list);
        _layout = layout;
    }

    public void Run(Text.Font? defaultFont, float screenWidth, float screenHeight)
    {
        _context.DefaultFont = defaultFont;
        var screen = new RectF(0, 0, screenWidth, screenHeight);
        var canvases = _layout.Canvases;
        // Canvases under one that hides the whole screen (the game over the loading screen) are not drawn.
        var first = canvases.Count - 1;
        while (first > 0 && !HidesScreen(canvases[first].Owner, screen, 0)) first--;
        for (var i = Math.Max(first, 0); i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            _context.Clip = new RectF(0, 0, screenWidth, screenHeight);
            _groupAlpha = 1f;
            DrawNode(canvas.Owner);
        }
    }

    /// <summary>Depth this many levels below a canvas is searched for a picture or colour that hides the screen.</summary>
    private const int CoverSearchDepth = 2;

    private bool HidesScreen(SceneObject obj, RectF screen, int depth)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: < 1f }) return false;
        if (obj.GetComponent<Button>() is { Enabled: true } button && button.CurrentTint.A < 1f) return false;
        var rect = _layout.ToDown(obj.Rect.WorldRect);
        foreach (var c in obj.ComponentList)
            if (c is UiImage image && image.Hides(rect, screen)) return true;
        if (depth >= CoverSearchDepth || obj.GetComponent<Mask>() is { Enabled: true }) return false;
        foreach (var child in obj.ChildList)
            if (child.ActiveSelf && !child.IsDestroyed && HidesScreen(child, screen, depth + 1)) return true;
        return false;
    }

    private void DrawNode(SceneObject obj)
    {
        var outerAlpha = _groupAlpha;
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group) _groupAlpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (_groupAlpha <= 0f)
        {
            _groupAlpha = outerAlpha;
            return;
        }
        var rect = _layout.ToDown(obj.Rect.WorldRect);
        var button = obj.GetComponent<Button>();
        var tint = button is { Enabled: true } ? button.CurrentTint : Color.White;
        _context.Tint = tint.WithAlpha(tint.A * _groupAlpha);
        var visible = _context.IsVisible(rect);
        foreach (var c in obj.ComponentList)
            // Text may overflow its rectangle; it culls line by line instead.
            if (c is UiVisual { Enabled: true, IsDestroyed: false } v && (visible || v is UiText)) v.Draw(_context, rect);
        _context.Tint = Color.White;

        var mask = obj.GetComponent<Mask>() is { Enabled: true };
        var outer = _context.Clip;
        if (mask)
        {
            _context.List.PushClip(rect);
            _context.Clip = outer.Intersect(rect);
        }
        foreach (var child in obj.ChildList)
            if (child.ActiveSelf && !child.IsDestroyed) DrawNode(child);
        if (mask)
        {
            _context.List.PopClip();
            _context.Clip = outer;
        }
        _groupAlpha = outerAlpha;
    }
}
