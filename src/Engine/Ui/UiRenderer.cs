using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Draws the laid-out canvases back to front into the frame's draw list (y-down pixels): those under
/// the GUI in the draw stage, those above it after the GUI pass.
/// </summary>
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

    /// <summary>Draws the canvases under the GUI pass.</summary>
    public void Run(Text.Font? defaultFont, float screenWidth, float screenHeight)
    {
        var end = _layout.FirstAboveGui;
        // Canvases under one that hides the whole screen (the game over the loading screen) are not drawn.
        var screen = new RectF(0, 0, screenWidth, screenHeight);
        var first = end - 1;
        while (first > 0 && !HidesScreen(_layout.Canvases[first].Owner, screen, 0)) first--;
        Draw(defaultFont, screen, Math.Max(first, 0), end);
    }

    /// <summary>Draws the canvases above the GUI, after its pass.</summary>
    public void RunAboveGui(Text.Font? defaultFont, float screenWidth, float screenHeight) =>
        Draw(defaultFont, new RectF(0, 0, screenWidth, screenHeight), _layout.FirstAboveGui, _layout.Canvases.Count);

    private void Draw(Text.Font? defaultFont, RectF screen, int from, int to)
    {
        _context.DefaultFont = defaultFont;
        for (var i = from; i < to; i++)
        {
            _context.Clip = screen;
            _groupAlpha = 1f;
            DrawNode(_layout.Canvases[i].Owner);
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
