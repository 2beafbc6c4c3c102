using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>Keeps the demo's panel inside the screen's safe area (clear of notches), following the screen as it changes.</summary>
public class DemoSafeArea : Component
{
    protected override void OnCreated() => Fit();

    protected override void OnFrame() => Fit();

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
