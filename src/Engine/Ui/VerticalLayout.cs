using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Stacks the active children from the top, in reference pixels. A child's height is its preferred
/// height when it has a content-size fitter or the layout controls heights, otherwise its own.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float PaddingLeft;
    public float PaddingRight;
    public float PaddingTop;
    public float PaddingBottom;
    public float Spacing;
    public UiAlignment ChildAlignment = UiAlignment.TopLeft;
    public bool ControlChildWidth = true;
    public bool ControlChildHeight;
}
