using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Ui;

/// <summary>Keeps its object inside the screen's safe area (away from notches and rounded corners), following the
/// screen as it changes; the sample game and the shell's demo scenes both lay out their panels with it.</summary>
public sealed class SafeAreaFitter : Component
{
    protected internal override void OnFrame() => Fit();

    protected internal override void OnCreated() => Fit();

    private void Fit()
    {
        var screen = Owner.World.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        var safe = screen.SafeArea;
        var rect = Owner.Rect;
        rect.AnchorMin = new(safe.X / screen.Width, safe.Y / screen.Height);
        rect.AnchorMax = new((safe.X + safe.Width) / screen.Width, (safe.Y + safe.Height) / screen.Height);
        rect.OffsetMin = rect.OffsetMax = default;
    }
}
