using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Ui;

/// <summary>What a visual needs while it draws: the list, the clip in force and the tint of its button.</summary>
internal sealed class UiDrawContext
{
    public UiDrawContext(DrawList list) => List = list;

    public DrawList List { get; }
    public RectF Clip { get; set; }
    public Color Tint { get; set; } = Color.White;
    public Text.Font? DefaultFont { get; set; }

    public bool IsVisible(RectF r) => r.XMax > Clip.X && r.X < Clip.XMax && r.YMax > Clip.Y && r.Y < Clip.YMax;
}
