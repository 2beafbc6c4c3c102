using System.Numerics;
using System.Runtime.CompilerServices;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Text;

namespace Stormkins.Engine.Ui;

/// <summary>
/// The retained UI of a world, run as its draw stage each frame: lay out the canvases, route the
/// pointer to the topmost button or scroll view, then draw the canvases back to front into
/// <see cref="World.Draw"/>. Works the same with or without a window.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<World, UiSystem> Installed = new();

    private readonly World _world;
    private readonly UiLayoutPass _layout;
    private readonly UiPointer _pointer;
    private readonly UiRenderer _renderer;
    private readonly List<Camera> _cameras = new();
    private int? _camerasAt;
    private int? _layoutAt;

    private UiSystem(World world, Font defaultFont)
    {
        _world = world;
        DefaultFont = defaultFont;
        _layout = new UiLayoutPass(world);
        _pointer = new UiPointer(_layout);
        _renderer = new UiRenderer(world.Draw, _layout);
    }

    public Font DefaultFont { get; }

    /// <summary>Makes the UI the world's draw stage and <paramref name="defaultFont"/> the font of texts that name none.</summary>
    public static UiSystem Install(World world, Font defaultFont)
    {
        var system = new UiSystem(world, defaultFont);
        Fonts.Default = defaultFont;
        Installed.AddOrUpdate(world, system);
        world.DrawStage = system.RunFrame;
        world.AboveGuiStage = system.DrawAboveGui;
        return system;
    }

    /// <summary>The UI installed in a world, if any.</summary>
    public static UiSystem? For(World world) => Installed.TryGetValue(world, out var s) ? s : null;

    /// <summary>One draw stage: layout, pointer, layout again when the pointer changed something, draw.</summary>
    public void RunFrame()
    {
        var draw = _world.Draw;
        draw.Clear();
        Layout();
        if (_pointer.Process(_world.Input, _world.Time.UnscaledDeltaTime)) Layout();
        ApplyCameraBackground();
        _renderer.Run(DefaultFont, _world.Screen.Width, _world.Screen.Height);
    }

    /// <summary>Draws the canvases above the GUI after its pass, laid out again if the GUI's hooks made or moved objects.</summary>
    public void DrawAboveGui()
    {
        if (_layoutAt != _world.StructureVersion) Layout();
        _renderer.RunAboveGui(DefaultFont, _world.Screen.Width, _world.Screen.Height);
    }

    /// <summary>
    /// True when a canvas above the GUI catches the pointer at a point (y-down pixels), or holds the press
    /// that began on it: the GUI then leaves the pointer alone.
    /// </summary>
    public bool CoversGui(Vector2 point) => PressHeldAboveGui || _pointer.HitsAboveGui(point);

    /// <summary>The pointer's press began on a canvas above the GUI and is not over yet: it is that canvas's, not the GUI's touch.</summary>
    public bool PressHeldAboveGui => _pointer.PressOnAboveGui;

    /// <summary>Lays every canvas out now, so sizes follow texts changed in this frame.</summary>
    public void Layout()
    {
        _layout.Run();
        _layoutAt = _world.StructureVersion;
    }

    /// <summary>Lays out the canvas of an object at once (after its texts changed, before the frame's layout).</summary>
    public static void RebuildLayout(SceneObject obj) => For(obj.World)?.Layout();

    /// <summary>The same for a layout rectangle of the current world.</summary>
    public static void RebuildLayout(LayoutRect rect) => For(World.Current)?.Layout();

    /// <summary>
    /// True when another active canvas with something on it is drawn over this one (a screen laid over
    /// it, such as an announcement), as of the last layout. An empty canvas kept for later screens
    /// (the SDK's overlay between its views) covers nothing.
    /// </summary>
    public bool IsCovered(Canvas canvas)
    {
        var above = false;
        foreach (var c in _layout.Canvases)
        {
            if (c == canvas) above = true;
            else if (above && !c.IsDestroyed && c.Owner.ActiveInHierarchy && HasContent(c.Owner)) return true;
        }
        return false;
    }

    private static bool HasContent(SceneObject root)
    {
        foreach (var c in root.ComponentList)
            if (c is UiVisual { Enabled: true, IsDestroyed: false }) return true;
        foreach (var child in root.ChildList)
            if (child.ActiveSelf && !child.IsDestroyed && !child.PendingDestroy) return true;
        return false;
    }

    /// <summary>The object that catches the pointer at a point in y-down screen pixels, as of the last layout.</summary>
    public SceneObject? HitTest(Vector2 point) => _pointer.HitTest(point);

    /// <summary>
    /// Clicks the button at an object path ("LoadingCanvas/Bg/Root/QuestionPanel/BtnRoot/ConfirmBtn")
    /// through the input layer: the pointer goes to the middle of the button's visible part and is
    /// pressed in the next frame and released in the one after, so whatever covers the button gets the
    /// click instead, as for a person. False, with a warning, when there is no active button there.
    /// </summary>
    public static bool ClickPath(string objectPath)
    {
        var world = World.Current;
        var system = For(world);
        if (system is null)
        {
            EngineLog.Warning($"ClickPath '{objectPath}': the UI is not installed");
            return false;
        }
        return system.Click(objectPath);
    }

    public bool Click(string objectPath)
    {
        var obj = FindPath(objectPath);
        var button = obj?.GetComponent<Button>();
        if (obj is null || button is null || !button.IsActiveAndEnabled)
        {
            EngineLog.Warning($"ClickPath '{objectPath}': no active button there");
            return false;
        }
        _world.Input.Script(
            s =>
            {
                s.MovePointer(ClickPoint(obj));
                s.SetPointerDown(true);
            },
            s => s.SetPointerDown(false));
        return true;
    }

    private Vector2 ClickPoint(SceneObject obj)
    {
        Layout();
        foreach (var hit in _layout.Hits)
            if (hit.Owner == obj) return hit.Area.Center;
        return _layout.ToDown(obj.Rect.WorldRect).Center;
    }

    private SceneObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        foreach (var root in _world.Roots)
        {
            if (root.IsDestroyed || root.Name != rootName) continue;
            var found = rest.Length == 0 ? root : root.Find(rest);
            if (found is not null && found.ActiveInHierarchy) return found;
        }
        return null;
    }

    private void ApplyCameraBackground()
    {
        if (_camerasAt != _world.StructureVersion)
        {
            _cameras.Clear();
            _world.CollectAll(_cameras);
            _camerasAt = _world.StructureVersion;
        }
        Camera? first = null;
        foreach (var cam in _cameras)
            if (cam.Enabled && (first is null || cam.Depth < first.Depth)) first = cam;
        if (first is not null) _world.Draw.ClearColor = first.BackgroundColor;
    }
}
