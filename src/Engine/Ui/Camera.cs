using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// A camera of the scene. Canvases are drawn through one; the first active camera's background colour
/// clears the screen before the canvases draw.
/// </summary>
public sealed class Camera : Component
{
    public Color BackgroundColor = new(0.078f, 0.102f, 0.2f);

    /// <summary>Cameras with a lower depth come first when the background is chosen.</summary>
    public float Depth;
}
