namespace Stormkins.Engine.Gui;

internal enum ControlKind
{
    None,
    Button,
    TextField,
    VerticalScrollBar,
    HorizontalScrollBar,
}

/// <summary>A control told apart from others of its kind by its place in the pass's call order.</summary>
internal readonly record struct ControlId(ControlKind Kind, int Ordinal)
{
    public static readonly ControlId None = new(ControlKind.None, -1);
}
