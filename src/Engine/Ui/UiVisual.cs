using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// A component that draws inside its object's layout rectangle. A visual that is a raycast target
/// catches the pointer: the press goes to the nearest button or scroll view at or above it.
/// </summary>
public abstract class UiVisual : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>Reference pixels to screen pixels for this object, from the last layout.</summary>
    public float UnitScale { get; internal set; } = 1f;

    private string? _tag;

    /// <summary>The owner's path, kept between frames (draw commands carry it) while it still spells the path.</summary>
    internal string Tag
    {
        get
        {
            // Compared rather than keyed on the parent: an ancestor may move or be renamed too.
            if (_tag is null || !Owner.HasPath(_tag)) _tag = Owner.Path;
            return _tag;
        }
    }

    /// <summary>Appends this visual's drawing for a rectangle in y-down screen pixels.</summary>
    internal abstract void Draw(UiDrawContext context, RectF screenRect);

    /// <summary>The height this visual wants at a width, in screen pixels; null when it has no opinion.</summary>
    internal virtual float? PreferredHeight(float width, float unitScale) => null;
}
