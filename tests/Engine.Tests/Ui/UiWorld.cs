using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Timing;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>A headless world with the UI installed, a manual clock and helpers to build rectangles.</summary>
internal sealed class UiWorld
{
    public readonly ManualClock Clock = new();
    public readonly World World;
    public readonly UiSystem Ui;

    public UiWorld(int width = 1080, int height = 1920)
    {
        World = new EngineStart { Clock = Clock, Screen = new ScreenState(new DeviceProfile(width, height)), UiFont = Fonts.LoadBundled() }.Run();
        Ui = UiSystem.For(World)!;
    }

    public DrawList Draw => World.Draw;

    public SceneObject Canvas(string name = "Canvas", float match = 0, string layer = "Default", int order = 0)
    {
        var o = new SceneObject(World, name);
        var c = o.AddComponent<Canvas>();
        c.SortingLayerName = layer;
        c.SortingOrder = order;
        o.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        return o;
    }

    /// <summary>A fixed-size child centred on a point of the parent given in reference pixels from its lower-left.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = parent.AddChild(name, Vector2.Zero, Vector2.Zero, new Vector2(x - w / 2, y - h / 2), new Vector2(x + w / 2, y + h / 2));
        return o;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(1 / 60.0);
            World.Step();
        }
    }

    /// <summary>An object's rectangle in y-down screen pixels, as the draw list uses them.</summary>
    public RectF Down(SceneObject o)
    {
        var r = o.Rect.WorldRect;
        return new RectF(r.X, World.Screen.Height - r.YMax, r.Width, r.Height);
    }

    public void Click(Vector2 at) { World.Input.ScriptClick(at); Step(2); }

    public IEnumerable<DrawCommand> CommandsOf(SceneObject o) => Draw.Commands.Where(c => c.Tag == o.Path);
}
