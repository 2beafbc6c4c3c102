using System.Numerics;

namespace Stormkins.Engine.Gui;

/// <summary>
/// One finger on the screen. As on a touch screen, <see cref="Position"/> and <see cref="Delta"/> are in
/// pixels from the bottom-left with y growing upwards, so dragging a finger up gives a positive delta y.
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta);
