using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>
/// An object that catches the pointer, with its rectangle already cut by the masks above it (y-down
/// pixels), and whether its canvas is above the GUI.
/// </summary>
internal readonly record struct HitEntry(SceneObject Owner, RectF Area, bool AboveGui);
