using System.Numerics;
using Stormkins.Engine.Objects;

namespace Tests.Shared;

internal static class UiObjects
{
    /// <summary>A child with anchors, offsets (lower-left, upper-right) and pivot, as a template would give them.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin, Vector2 offsetMax, Vector2? pivot = null)
    {
        var o = new SceneObject(parent.World, name);
        o.SetParent(parent);
        o.Rect.AnchorMin = anchorMin;
        o.Rect.AnchorMax = anchorMax;
        o.Rect.OffsetMin = offsetMin;
        o.Rect.OffsetMax = offsetMax;
        if (pivot is { } p) o.Rect.Pivot = p;
        return o;
    }
}
