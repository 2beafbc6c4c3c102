using Stormkins.Engine.Collections;

namespace Stormkins.Engine.Rendering;

/// <summary>
/// The frame's drawing, in order. The UI and the GUI write it; the window backend draws it; tests read it.
/// It is cleared at the start of each frame's draw stage.
/// </summary>
public sealed class DrawList
{
    private readonly ValueList<DrawCommand> _commands = new(256);
    private int _clipDepth;

    public IReadOnlyList<DrawCommand> Commands => _commands;
    public Color ClearColor { get; set; } = Color.Black;

    public void Clear()
    {
        _commands.Clear();
        _clipDepth = 0;
    }

    public void Add(in DrawCommand command) => _commands.Add(command);

    public void FillRect(RectF bounds, Color color, float cornerRadius = 0, string? tag = null) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = bounds, Color = color, CornerRadius = cornerRadius, Tag = tag });

    public void Image(Texture texture, RectF bounds, RectF source, Color tint, string? tag = null) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Image, Bounds = bounds, Texture = texture, Source = source, Color = tint, Tag = tag });

    public void PushClip(RectF bounds)
    {
        _clipDepth++;
        _commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Bounds = bounds });
    }

    public void PopClip()
    {
        if (_clipDepth == 0) throw new InvalidOperationException("PopClip without PushClip");
        _clipDepth--;
        _commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
    }

    /// <summary>The text of every glyph run, in drawing order (tests look labels up with it).</summary>
    public IEnumerable<string> Texts => _commands.Where(c => c.Text is not null).Select(c => c.Text!);
}
