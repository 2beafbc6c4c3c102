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
        foreach (var canvas in _layout.Canvases)
        {
            _context.Clip = new RectF(0, 0, screenWidth, screenHeight);
            _groupAlpha = 1f;
            DrawNode(canvas.Owner);
        }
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
