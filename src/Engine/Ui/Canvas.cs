using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// The root of a tree of UI objects, covering the whole screen. Canvases draw back to front by sorting
/// layer, then by sorting order, then in tree order; a canvas inside another one is part of it.
/// </summary>
public sealed class Canvas : Component
{
    public string SortingLayerName = "Default";
    public int SortingOrder;

    /// <summary>The camera the canvas is drawn through; screens assign the first one they find.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Reference pixels to screen pixels, from the canvas scaler (1 without one); set by each layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;
}
