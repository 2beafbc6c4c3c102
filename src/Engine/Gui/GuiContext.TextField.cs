/*
 * Runs the text fields: which one has the keyboard, where its caret is and how far its text is
 * shifted. In a TextField call a tap first moves focus and caret, then the frame's typing is
 * applied, then the shift is updated and the field drawn, each step using the result of the one
 * before. All fields share one caret, shift and blink start, which belong to the focused field.
 * The text stays with the caller, who must pass the returned string in again next frame to keep an
 * edit.
 */
using System.Numerics;
using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Gui;

internal sealed partial class GuiContext
{
    private const double BlinkPeriod = 1.0;

    private ControlId _focus = ControlId.None;
    private int _caret;
    // How far the focused field's text is moved so the caret stays in view.
    private Vector2 _fieldShift;
    private double _blinkFrom;

    private double Now => _world.Time.RealTimeSinceStart;

    public string TextField(RectF position, string text, GuiStyle style)
    {
        var id = new ControlId(ControlKind.TextField, _fields++);
        var r = ToScreen(position);
        var inner = style.Padding.Shrink(r);
        Claim(id, r);
        // Focus is given on release, so a drag that starts on a field leaves it alone. The tap
        // flag stops EndPass from clearing the focus just set.
        if (_active == id && Input.PointerReleased && !_dragged && Hit(r))
        {
            _tapOnField = true;
            if (_focus != id)
            {
                // Unfocused fields are drawn unshifted, so the previous field's shift must be gone
                // before CaretAtPointer subtracts it from the pointer.
                _focus = id;
                _fieldShift = Vector2.Zero;
            }
            _caret = CaretAtPointer(text, style, inner);
            _blinkFrom = Now;
        }

        var focused = _focus == id;
        // Without input the caret is still clamped, as the caller may pass a shorter text than
        // last frame.
        if (focused && (Input.TypedText.Length > 0 || Input.KeysPressed.Count > 0))
        {
            var before = (text, _caret);
            text = TextEditing.Apply(text, ref _caret, Input.TypedText, Input.KeysPressed, Input);
            if (before != (text, _caret)) _blinkFrom = Now;
        }
        else if (focused) _caret = Math.Clamp(_caret, 0, text.Length);

        var shaped = Shape(text, style, inner);
        if (focused) KeepCaretInView(shaped, style, inner);
        // Editing is already done here, so a focused field scrolled out of view still takes
        // typing.
        if (!Visible(r)) return text;

        DrawBackground(r, style,
            focused ? style.FocusedBackground ?? style.Background : style.Background,
            focused ? style.FocusedBorderColor ?? style.BorderColor : style.BorderColor,
            "Gui.TextField");
        var shift = focused ? _fieldShift : Vector2.Zero;
        DrawText(inner, text, style, "Gui.TextField", shaped, shift, keepStartVisible: true);
        // The caret shows for the first half second of each period, counted from the last tap or
        // edit.
        if (focused && (Now - _blinkFrom) % BlinkPeriod < BlinkPeriod / 2) DrawCaret(shaped, style, inner);
        return text;
    }

    private (float X, float Top) CaretPlace(ShapedText s, GuiStyle style, RectF inner, int caret)
    {
        var line = s.LineOf(caret);
        // Alignment rules must match those DrawText is given, or the caret would stand apart from
        // the glyphs.
        var left = LineLeft(inner, s.Lines[line].Width, style.Alignment, true);
        var top = BlockTop(inner, s.Height, style.Alignment, true) + line * s.LineHeight;
        return (left + s.CaretX(line, caret), top);
    }

    private int CaretAtPointer(string text, GuiStyle style, RectF inner)
    {
        var s = Shape(text, style, inner);
        var p = Input.PointerPosition - (_focus == ControlId.None ? Vector2.Zero : _fieldShift);
        var top = BlockTop(inner, s.Height, style.Alignment, true);
        var line = Math.Clamp((int)MathF.Floor((p.Y - top) / s.LineHeight), 0, s.Lines.Length - 1);
        var left = LineLeft(inner, s.Lines[line].Width, style.Alignment, true);
        return s.IndexAt(line, p.X - left);
    }

    /// <summary>Moves long text so the caret is inside the field, never further than the text needs.</summary>
    private void KeepCaretInView(ShapedText s, GuiStyle style, RectF inner)
    {
        var (x, top) = CaretPlace(s, style, inner, _caret);
        var w = CaretWidth(style);
        var shift = _fieldShift;
        // With the field spanning 10 to 210, a caret at 250 and 2 wide gives a shift of -42.
        if (x + shift.X + w > inner.XMax) shift.X = inner.XMax - w - x;
        if (x + shift.X < inner.X) shift.X = inner.X - x;
        if (top + s.LineHeight + shift.Y > inner.YMax) shift.Y = inner.YMax - s.LineHeight - top;
        if (top + shift.Y < inner.Y) shift.Y = inner.Y - top;
        // Text 300 wide in that field may shift between -102 and 0; text that fits is held at 0.
        shift.X = Math.Clamp(shift.X, MathF.Min(0, inner.Width - s.Width - w), 0);
        shift.Y = Math.Clamp(shift.Y, MathF.Min(0, inner.Height - s.Height), 0);
        _fieldShift = new Vector2(MathF.Round(shift.X), MathF.Round(shift.Y));
    }

    private static float CaretWidth(GuiStyle style) => MathF.Max(2, MathF.Round(style.FontSize / 14f));

    private void DrawCaret(ShapedText s, GuiStyle style, RectF inner)
    {
        var (x, top) = CaretPlace(s, style, inner, _caret);
        var bounds = new RectF(MathF.Round(x + _fieldShift.X), MathF.Round(top + _fieldShift.Y), CaretWidth(style), MathF.Round(s.LineHeight));
        Draw.PushClip(inner);
        Draw.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = bounds, Color = style.TextColor, Tag = "Gui.Caret" });
        Draw.PopClip();
    }
}
