/*
 * Scrolls and clips part of the GUI between a begin call and its matching end call, which may
 * nest. BeginScrollView settles the scroll position, pushes a scope holding the outer clip and
 * offset, then installs its own, so controls drawn next are shifted and cut. EndScrollView pops
 * that scope, restores the outer state, and only then handles the wheel and paints the bars over
 * the content. Wheel steps and held bars are matched to a view by its call order, so a changed
 * order hands them to another view.
 */
using System.Numerics;
using Stormkins.Engine.Collections;
using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Gui;

internal sealed partial class GuiContext
{
    /// <summary>Pixels scrolled by one notch of the wheel.</summary>
    public const float WheelStep = 120;
    /// <summary>
    /// A press counts across 36 pixels at the frame's edge though the drawn bar is 10 wide, so the
    /// strip also takes presses from content beneath it.
    /// </summary>
    private const float BarWidth = 10, BarHitWidth = 36, BarInset = 4, MinThumb = 48;
    private static readonly Color TrackColor = new(0, 0, 0, 0.25f);
    private static readonly Color ThumbColor = Color.FromHex("#8a93b8b3");
    private static readonly Color ThumbHeldColor = Color.FromHex("#5fd4ff");

    private readonly ValueList<ScrollScope> _scopes = new();
    // The wheel is taken by the innermost view under the pointer, known only when it closes; it applies next pass.
    private readonly Dictionary<int, Vector2> _pendingScroll = new();
    private int _scrollViews;
    private bool _wheelUsed;
    /// <summary>
    /// Distance from the thumb's start to the pointer, set at the press and kept during the drag so
    /// the thumb doesn't jump.
    /// </summary>
    private float _grab;

    private readonly record struct ScrollScope(int Ordinal, RectF Frame, Vector2 Content, Vector2 Max, Vector2 Scroll, RectF OuterClip, Vector2 OuterOffset);

    public Vector2 BeginScrollView(RectF position, Vector2 scrollPosition, RectF viewRect)
    {
        var ordinal = _scrollViews++;
        var frame = ToScreen(position);
        var content = new Vector2(viewRect.Width, viewRect.Height);
        var max = Vector2.Max(Vector2.Zero, content - new Vector2(frame.Width, frame.Height));
        var scroll = scrollPosition;
        if (_pendingScroll.Remove(ordinal, out var pending)) scroll += pending;
        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);
        // Bars claim the press before the content's controls are called, because the first claim
        // wins.
        if (max.Y > 0) scroll.Y = DragThumb(new ControlId(ControlKind.VerticalScrollBar, ordinal),
            new RectF(frame.XMax - BarHitWidth, frame.Y, BarHitWidth, frame.Height), frame.Y, frame.Height, content.Y, scroll.Y, max.Y, Input.PointerPosition.Y);
        if (max.X > 0) scroll.X = DragThumb(new ControlId(ControlKind.HorizontalScrollBar, ordinal),
            new RectF(frame.X, frame.YMax - BarHitWidth, frame.Width, BarHitWidth), frame.X, frame.Width, content.X, scroll.X, max.X, Input.PointerPosition.X);

        _scopes.Add(new ScrollScope(ordinal, frame, content, max, scroll, _clip, _offset));
        Draw.PushClip(frame);
        _clip = _clip.Intersect(frame);
        // Only the offset is rounded, putting content on whole pixels; the returned scroll keeps
        // its fraction. With the frame at 100, the view at 0 and a scroll of 30, the offset is 70,
        // so content at 30 lands on 100.
        _offset = new Vector2(MathF.Round(frame.X - viewRect.X - scroll.X), MathF.Round(frame.Y - viewRect.Y - scroll.Y));
        return scroll;
    }

    public void EndScrollView()
    {
        if (_scopes.Count == 0) throw new InvalidOperationException("EndScrollView without BeginScrollView");
        var s = _scopes[^1];
        _scopes.RemoveAt(_scopes.Count - 1);
        Draw.PopClip();
        _clip = s.OuterClip;
        _offset = s.OuterOffset;

        // Inner views close first, so the innermost takes the wheel, even when already at its
        // limit.
        if (!_wheelUsed && Input.WheelDelta != 0 && (s.Max.X > 0 || s.Max.Y > 0) && Hit(s.Frame))
        {
            _wheelUsed = true;
            // A wheel turned away from the user reads positive and brings earlier content into view.
            var step = -Input.WheelDelta * WheelStep;
            _pendingScroll[s.Ordinal] = s.Max.Y > 0 ? new Vector2(0, step) : new Vector2(step, 0);
        }
        if (!Visible(s.Frame)) return;
        if (s.Max.Y > 0) DrawBar(s.Frame, s.Content.Y, s.Scroll.Y, s.Max.Y, vertical: true, _active == new ControlId(ControlKind.VerticalScrollBar, s.Ordinal));
        if (s.Max.X > 0) DrawBar(s.Frame, s.Content.X, s.Scroll.X, s.Max.X, vertical: false, _active == new ControlId(ControlKind.HorizontalScrollBar, s.Ordinal));
    }

    private static (float Start, float Length) Thumb(float start, float length, float content, float scroll, float max)
    {
        // A length of 400 over content of 1000 gives a thumb of 160. The inner Min keeps Clamp's
        // lower bound from exceeding its upper one, which would throw.
        var thumb = Math.Clamp(length * length / content, MathF.Min(MinThumb, length), length);
        return (start + (length - thumb) * (scroll / max), thumb);
    }

    /// <summary>A press on the bar grabs its thumb (a press beside the thumb centres it there first).</summary>
    private float DragThumb(ControlId id, RectF hitArea, float start, float length, float content, float scroll, float max, float pointer)
    {
        var (thumbStart, thumb) = Thumb(start, length, content, scroll, max);
        if (Claim(id, hitArea))
            _grab = pointer >= thumbStart && pointer < thumbStart + thumb ? pointer - thumbStart : thumb / 2;
        // A thumb filling the whole length has no travel, and the division below would be by zero.
        if (_active != id || length <= thumb) return scroll;
        // With length 400, thumb 160, max 600 and grab 80, a pointer 200 past the start gives 120
        // / 240 * 600 = 300.
        return Math.Clamp((pointer - _grab - start) / (length - thumb) * max, 0, max);
    }

    private void DrawBar(RectF frame, float content, float scroll, float max, bool vertical, bool held)
    {
        RectF track, thumbRect;
        if (vertical)
        {
            track = new RectF(frame.XMax - BarInset - BarWidth, frame.Y + BarInset, BarWidth, frame.Height - 2 * BarInset);
            var (ts, tl) = Thumb(track.Y, track.Height, content, scroll, max);
            thumbRect = track with { Y = ts, Height = tl };
        }
        else
        {
            track = new RectF(frame.X + BarInset, frame.YMax - BarInset - BarWidth, frame.Width - 2 * BarInset, BarWidth);
            var (ts, tl) = Thumb(track.X, track.Width, content, scroll, max);
            thumbRect = track with { X = ts, Width = tl };
        }
        Draw.FillRect(track, TrackColor, BarWidth / 2, "Gui.ScrollBar");
        Draw.FillRect(thumbRect, held ? ThumbHeldColor : ThumbColor, BarWidth / 2, "Gui.ScrollBar");
    }
}
