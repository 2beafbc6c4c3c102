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
    private SceneObject? _tagParent;
    private string? _tagName;

    /// <summary>The owner's path, kept between frames (draw commands carry it).</summary>
    internal string Tag
    {
        get
        {
            if (_tag is null || _tagParent != Owner.Parent || _tagName != Owner.Name)
            {
                _tag = Owner.Path;
                _tagParent = Owner.Parent;
                _tagName = Owner.Name;
            }
            return _tag;
        }
    }

    /// <summary>Appends this visual's drawing for a rectangle in y-down screen pixels.</summary>
    internal abstract void Draw(UiDrawContext context, RectF screenRect);

    /// <summary>The height this visual wants at a width, in screen pixels; null when it has no opinion.</summary>
    internal virtual float? PreferredHeight(float width, float unitScale) => null;
}
