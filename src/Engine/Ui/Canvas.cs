using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// The root of a tree of UI objects, covering the whole screen. Canvases draw back to front by sorting
/// layer, then by sorting order, then in tree order; a canvas inside another one is part of it.
/// Canvases above the GUI come after all others, in the same order among themselves.
/// </summary>
public sealed class Canvas : Component
{
    public string SortingLayerName = "Default";
    public int SortingOrder;

    /// <summary>
    /// Drawn after the immediate-mode GUI pass and given the pointer before it, as a system's own views
    /// sit over everything an app draws: GUI controls under one of its pointer targets get no press.
    /// </summary>
    public bool AboveGui;

    /// <summary>The camera the canvas is drawn through; screens assign the first one they find.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Reference pixels to screen pixels, from the canvas scaler (1 without one); set by each layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;
}
