using System.Numerics;
using Stormkins.Engine.Input;
using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Routes the pointer to the topmost object under it: a press arms the button there, a release over
/// the same button clicks it; moving past a small distance turns the press into a drag of the scroll
/// view there; the wheel steps the scroll view under the pointer. A scroll bar drags at once.
/// </summary>
internal sealed class UiPointer
{
    /// <summary>Reference pixels the pointer may move before a press becomes a drag.</summary>
    private const float DragThreshold = 12f;

    private readonly UiLayoutPass _layout;
    private Button? _hovered;
    private Button? _pressed;
    private ScrollView? _pressScroll;
    private Scrollbar? _dragBar;
    private Vector2 _pressAt;
    private bool _dragging;

    public UiPointer(UiLayoutPass layout) => _layout = layout;

    /// <summary>The press being held began on a canvas above the GUI (cleared the frame after its release).</summary>
    public bool PressOnAboveGui { get; private set; }

    /// <summary>A canvas above the GUI catches the pointer at the point (they sort last, so it is on top).</summary>
    public bool HitsAboveGui(Vector2 point)
    {
        var hits = _layout.Hits;
        for (var i = hits.Count - 1; i >= 0 && hits[i].AboveGui; i--)
            if (hits[i].Area.Contains(point) && hits[i].Owner.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>The object that catches the pointer at a point (y-down pixels), topmost first.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        var hits = _layout.Hits;
        for (var i = hits.Count - 1; i >= 0; i--)
            if (hits[i].Area.Contains(point) && hits[i].Owner.ActiveInHierarchy) return hits[i].Owner;
        return null;
    }

    /// <summary>Handles this frame's pointer; true when something was clicked or scrolled (layout is stale).</summary>
    public bool Process(InputState input, float deltaTime)
    {
        var changed = false;
        var point = input.PointerPosition;
        if (!input.PointerDown && !input.PointerReleased) PressOnAboveGui = false;
        var hit = HitTest(point);
        var button = Up<Button>(hit);
        if (button is not null && !button.Interactable) button = null;
        SetHovered(button);

        if (input.PointerPressed)
        {
            PressOnAboveGui = HitsAboveGui(point);
            _pressAt = point;
            _dragging = false;
            _dragBar = Up<Scrollbar>(hit);
            // A scroll bar nearer than the button owns the press (a bar on a tap-to-close panel).
            _pressed = _dragBar is not null && Depth(hit, _dragBar) <= Depth(hit, button) ? null : button;
            if (_pressed is not null) _pressed.IsPressed = true;
            _pressScroll = _dragBar is null ? Up<ScrollView>(hit) : null;
            _pressScroll?.StopGlide();
        }
        else if (input.PointerDown && input.PointerDelta != Vector2.Zero)
        {
            if (_dragBar.Exists() && _dragBar.IsActiveAndEnabled)
            {
                _dragBar.DragBy(input.PointerDelta.Y, _layout.ToDown(_dragBar.Owner.Rect.WorldRect));
                changed = true;
            }
            else if (_pressScroll.Exists() && _pressScroll.IsActiveAndEnabled)
            {
                if (_dragging)
                {
                    _pressScroll.Drag(-input.PointerDelta.Y, deltaTime);
                    changed = true;
                }
                else if (Vector2.Distance(point, _pressAt) > DragThreshold * _pressScroll.UnitScale)
                {
                    _dragging = _pressScroll.IsDragging = true;
                    CancelPress();
                    // The way travelled before the threshold counts too, so the content stays under the finger.
                    _pressScroll.Drag(-(point.Y - _pressAt.Y), deltaTime);
                    changed = true;
                }
            }
        }

        if (input.PointerReleased)
        {
            if (_pressed.Exists() && _pressed == button && _pressed.IsActiveAndEnabled)
            {
                var clicked = _pressed;
                CancelPress();
                clicked.Click();
                changed = true;
            }
            CancelPress();
            if (_pressScroll.Exists()) _pressScroll.EndDrag();
            _pressScroll = null;
            _dragBar = null;
            _dragging = false;
        }

        if (input.WheelDelta != 0)
        {
            var sv = Up<ScrollView>(hit);
            if (sv is not null && sv.IsActiveAndEnabled)
            {
                sv.StopGlide();
                sv.ScrollBy(-input.WheelDelta * sv.WheelStep * sv.UnitScale);
                changed = true;
            }
        }
        return changed;
    }

    private void CancelPress()
    {
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
    }

    private void SetHovered(Button? button)
    {
        if (_hovered == button) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = button;
        if (button is not null) button.IsHovered = true;
    }

    private static int Depth(SceneObject? from, Component? to)
    {
        if (to is null) return int.MaxValue;
        var d = 0;
        for (var o = from; o is not null && o != to.Owner; o = o.Parent) d++;
        return d;
    }

    /// <summary>The nearest enabled component of the type at or above the object.</summary>
    private static T? Up<T>(SceneObject? obj) where T : Component
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null && c.Enabled) return c;
        }
        return null;
    }
}
