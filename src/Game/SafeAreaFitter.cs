using Stormkins.Engine.Objects;

namespace Stormkins.Game;

/// <summary>Keeps its object inside the screen's safe area (away from notches and rounded corners).</summary>
public sealed class SafeAreaFitter : Component
{
    protected override void OnFrame() => Fit();

    protected override void OnCreated() => Fit();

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
