using System.Numerics;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Input;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;
using Stormkins.Engine.Ui;

namespace Stormkins.Engine.Gui;

/// <summary>
/// The state behind the immediate-mode GUI of one world: which control holds the pointer, which text
/// field has the keyboard, and, during a pass, the current clip and scroll offset. Controls are told
/// apart by their call order within their kind, so a screen that draws the same controls each pass
/// keeps its focus and presses across frames.
/// </summary>
internal sealed partial class GuiContext
{
    /// <summary>How far a press may travel and still count as a tap: further, it is a drag (a scroll), not a click.</summary>
    public const float DragThreshold = 16;

    private readonly World _world;
    private readonly Font _font;
    private readonly TextShaper _shaper = new();

    private int _buttons, _fields;
    private Vector2 _offset;
    private RectF _clip;
    private bool _pressClaimed, _tapOnField;
    // A canvas drawn above the GUI has the pointer this pass; no control may take it.
    private bool _pointerCovered;

    private ControlId _active = ControlId.None;
    private Vector2 _pressAt;
    private bool _dragged;

    public GuiContext(World world, Font font)
    {
        _world = world;
        _font = font;
    }

    /// <summary>The context whose pass is running; controls draw into it.</summary>
    public static GuiContext? Current { get; set; }
    static GuiContext() => ClassWideState.Register(typeof(GuiContext), () => Current = null);

    private InputState Input => _world.Input;
    private DrawList Draw => _world.Draw;

    public void BeginPass()
    {
        // Without a canvas stage nobody else starts the frame's drawing.
        if (_world.DrawStage is null) Draw.Clear();
        _buttons = _fields = _scrollViews = 0;
        _offset = Vector2.Zero;
        _clip = new RectF(0, 0, _world.Screen.Width, _world.Screen.Height);
        _pressClaimed = _tapOnField = _wheelUsed = false;
        _pointerCovered = UiSystem.For(_world)?.CoversGui(Input.PointerPosition) == true;
        if (Input.PointerPressed)
        {
            _pressAt = Input.PointerPosition;
            _dragged = false;
        }
        if ((Input.PointerDown || Input.PointerReleased) && Vector2.Distance(Input.PointerPosition, _pressAt) > DragThreshold)
            _dragged = true;
        if (Input.KeysPressed.Contains(Key.Escape)) _focus = ControlId.None;
    }

    public void EndPass()
    {
        CloseOpenScrollViews();
        if (Input.PointerReleased && !_dragged && !_tapOnField) _focus = ControlId.None;
        if (Input.PointerReleased || !Input.PointerDown) _active = ControlId.None;
        _shaper.EndFrame();
    }

    /// <summary>
    /// Closes the scroll views a GUI hook left open (it failed half-way, or forgot), so the hooks after it
    /// draw unclipped and unshifted.
    /// </summary>
    public void CloseOpenScrollViews()
    {
        if (_scopes.Count == 0) return;
        EngineLog.Warning($"a GUI hook ended with {_scopes.Count} scroll view(s) still open; closing them");
        while (_scopes.Count > 0) EndScrollView();
    }

    public void Label(RectF position, string text, GuiStyle style)
    {
        var r = ToScreen(position);
        if (Visible(r)) DrawBackground(r, style, style.Background, style.BorderColor, "Gui.Label");
        // Unclipped text may run past its rectangle into view, so it is culled line by line instead.
        if (!style.ClipText || Visible(r)) DrawText(style.Padding.Shrink(r), text, style, "Gui.Label");
    }

    public void Box(RectF position, string text, GuiStyle style)
    {
        var r = ToScreen(position);
        if (Visible(r)) DrawBackground(r, style, style.Background, style.BorderColor, "Gui.Box");
        if (!style.ClipText || Visible(r)) DrawText(style.Padding.Shrink(r), text, style, "Gui.Box");
    }

    public bool Button(RectF position, string text, GuiStyle style)
    {
        var id = new ControlId(ControlKind.Button, _buttons++);
        var r = ToScreen(position);
        Claim(id, r);
        var over = Hit(r);
        var held = _active == id;
        var clicked = held && Input.PointerReleased && over && !_dragged;
        var visible = Visible(r);
        if (visible)
        {
            var fill = style.Background;
            if (held && over && Input.PointerDown && !_dragged) fill = style.ActiveBackground ?? fill;
            else if (over && _active == ControlId.None && !Input.PointerDown) fill = style.HoverBackground ?? fill;
            DrawBackground(r, style, fill, style.BorderColor, "Gui.Button");
        }
        if (!style.ClipText || visible) DrawText(style.Padding.Shrink(r), text, style, "Gui.Button");
        return clicked;
    }

    public float TextHeight(string text, float width, GuiStyle style)
    {
        var inner = style.Padding.Shrink(new RectF(0, 0, width, 0));
        return (text.Length == 0 ? 0 : Shape(text, style, inner).Height) + style.Padding.Top + style.Padding.Bottom;
    }

    private RectF ToScreen(RectF local) => new(local.X + _offset.X, local.Y + _offset.Y, local.Width, local.Height);

    /// <summary>The pointer is over the rectangle, not cut away by a scroll view nor covered by a canvas above the GUI.</summary>
    private bool Hit(RectF screen) => !_pointerCovered && screen.Contains(Input.PointerPosition) && _clip.Contains(Input.PointerPosition);

    private bool Visible(RectF screen) =>
        screen.X < _clip.XMax && screen.XMax > _clip.X && screen.Y < _clip.YMax && screen.YMax > _clip.Y;

    /// <summary>The first control under a new press takes it.</summary>
    private bool Claim(ControlId id, RectF screen)
    {
        if (!Input.PointerPressed || _pressClaimed || !Hit(screen)) return false;
        _pressClaimed = true;
        _active = id;
        return true;
    }

    private void DrawBackground(RectF r, GuiStyle style, Color fill, Color border, string tag)
    {
        var hasBorder = style.BorderWidth > 0 && border.A > 0;
        if (fill.A <= 0 && !hasBorder) return;
        Draw.Add(new DrawCommand
        {
            Kind = DrawKind.Rect,
            Bounds = r,
            Color = fill,
            CornerRadius = style.CornerRadius,
            BorderWidth = hasBorder ? style.BorderWidth : 0,
            BorderColor = border,
            Tag = tag,
        });
    }

    private ShapedText Shape(string text, GuiStyle style, RectF inner) =>
        _shaper.Shape(style.Font ?? _font, text, style.FontSize, style.WordWrap ? MathF.Max(1, inner.Width) : 0);

    private static float LineLeft(RectF inner, float width, GuiAlignment a, bool keepStartVisible)
    {
        if (keepStartVisible && width > inner.Width) return inner.X;
        return a switch
        {
            GuiAlignment.UpperCenter or GuiAlignment.MiddleCenter or GuiAlignment.LowerCenter => inner.X + (inner.Width - width) / 2,
            GuiAlignment.UpperRight or GuiAlignment.MiddleRight or GuiAlignment.LowerRight => inner.XMax - width,
            _ => inner.X,
        };
    }

    private static float BlockTop(RectF inner, float height, GuiAlignment a, bool keepStartVisible)
    {
        if (keepStartVisible && height > inner.Height) return inner.Y;
        return a switch
        {
            GuiAlignment.MiddleLeft or GuiAlignment.MiddleCenter or GuiAlignment.MiddleRight => inner.Y + (inner.Height - height) / 2,
            GuiAlignment.LowerLeft or GuiAlignment.LowerCenter or GuiAlignment.LowerRight => inner.YMax - height,
            _ => inner.Y,
        };
    }

    /// <summary>Draws a shaped text as one glyph run; the run's first glyph carries the text for tests.</summary>
    private void DrawText(RectF inner, string text, GuiStyle style, string tag, ShapedText? shaped = null,
        Vector2 shift = default, bool keepStartVisible = false)
    {
        if (text.Length == 0) return;
        var s = shaped ?? Shape(text, style, inner);
        var top = BlockTop(inner, s.Height, style.Alignment, keepStartVisible) + shift.Y;
        var overflows = s.Width > inner.Width + 0.5f || s.Height > inner.Height + 0.5f || shift != Vector2.Zero;
        var clipped = style.ClipText && overflows;
        var outerClip = _clip;
        if (clipped)
        {
            Draw.PushClip(inner);
            _clip = _clip.Intersect(inner);
        }
        var view = _clip;
        var first = true;
        for (var li = 0; li < s.Lines.Length; li++)
        {
            var lineTop = top + li * s.LineHeight;
            if (lineTop >= view.YMax) break;
            if (lineTop + s.LineHeight <= view.Y) continue;
            var line = s.Lines[li];
            var left = LineLeft(inner, line.Width, style.Alignment, keepStartVisible) + shift.X;
            var baseline = MathF.Round(lineTop + s.Ascent);
            for (var gi = line.FirstGlyph; gi < line.FirstGlyph + line.GlyphCount; gi++)
            {
                var pg = s.Glyphs[gi];
                var g = pg.Glyph;
                if (g.Page is null) continue;
                var x = MathF.Round(left + pg.X) + g.OffsetX;
                if (x >= view.XMax) break;
                if (x + g.Width <= view.X) continue;
                Draw.Add(new DrawCommand
                {
                    Kind = DrawKind.Image,
                    Bounds = new RectF(x, baseline + g.OffsetY, g.Width, g.Height),
                    Texture = g.Page,
                    Source = g.Source,
                    Color = style.TextColor,
                    Tag = tag,
                    Text = first ? text : null,
                });
                first = false;
            }
        }
        if (clipped)
        {
            Draw.PopClip();
            _clip = outerClip;
        }
    }
}
