using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>Sizes the rectangle's height to what its content wants (texts, a vertical layout), keeping the pivot in place.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode VerticalFit = FitMode.PreferredSize;
}
