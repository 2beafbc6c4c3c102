using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Fades its object and everything under it as one: <see cref="Alpha"/> multiplies the alpha of every
/// visual drawn below it (groups inside groups multiply). Screens cross-fade through it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
}
