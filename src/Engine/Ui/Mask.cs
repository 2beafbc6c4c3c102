using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>Clips the object's children, for drawing and for the pointer, to its rectangle.</summary>
public sealed class Mask : Component
{
}
