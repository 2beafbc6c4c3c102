using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// The stand-in's canvas above everything the game draws, its GUI pass included, as a native SDK's views
/// sit above the game's surface. It survives scene loads; screens open on it at the next frame after the call that asked for
/// them, as an SDK hands its views to the UI thread.
/// </summary>
internal sealed class Overlay
{
    public const string RootName = "OrvixSdkOverlay";

    /// <summary>A sorting layer in front of every layer of the game's canvases.</summary>
    public const string SortingLayer = "NativeSdk";

    private readonly World _world;
    private readonly DeviceScript? _script;
    private readonly List<SdkScreen> _open = new();
    private SceneObject? _root;

    /// <param name="script">Answers every screen opened here when set.</param>
    public Overlay(World world, DeviceScript? script)
    {
        _world = world;
        _script = script;
    }

    /// <summary>The game's name as players see it, which the screens show.</summary>
    public string GameName { get; init; } = "";

    /// <summary>The screens' pictures, decoding from the moment the overlay is made.</summary>
    public SdkArt Art { get; } = new();

    public IReadOnlyList<string> OpenNames => _open.Select(s => s.GetType().Name).ToList();

    public bool AnyModalOpen => _open.Any(s => s.IsModal);

    public IEnumerable<T> OpenOf<T>() where T : SdkScreen => _open.OfType<T>();

    /// <summary>Opens a screen at the next frame; <paramref name="setup"/> fills it in before it is built.</summary>
    public void Open<T>(Action<T>? setup = null) where T : SdkScreen, new() => _world.Post(() => OpenNow(setup));

    public T OpenNow<T>(Action<T>? setup = null) where T : SdkScreen, new()
    {
        var o = new SceneObject(_world, typeof(T).Name);
        o.SetParent(Root());
        o.Rect.Fill();
        var screen = o.AddComponent<T>();
        setup?.Invoke(screen);
        _open.Add(screen);
        screen.Open(this, _script);
        return screen;
    }

    /// <summary>Closes every open screen of the kind at the next frame.</summary>
    public void Close<T>() where T : SdkScreen => _world.Post(() =>
    {
        foreach (var s in _open.OfType<T>().ToList()) s.Close();
    });

    /// <summary>The screen is closed: it leaves the list now and its objects fade out and go.</summary>
    internal void Remove(SdkScreen screen)
    {
        _open.Remove(screen);
        SceneObject.Destroy(screen);
        if (screen.Owner.GetComponent<ScreenTransition>() is { } transition) transition.Leave();
        else SceneObject.Destroy(screen.Owner);
    }

    /// <summary>Makes the overlay's canvas now and starts getting the screens ready on it, before any opens.</summary>
    public void PrepareAhead() => Root().AddComponent<ScreenWarmUp>();

    public void CloseAll()
    {
        _open.Clear();
        if (_root is { IsDestroyed: false } root) SceneObject.Destroy(root);
        _root = null;
    }

    private SceneObject Root()
    {
        if (_root is { IsDestroyed: false } root) return root;
        root = new SceneObject(_world, RootName);
        SortingLayers.Add(SortingLayer);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingLayerName = SortingLayer;
        // Over the immediate-mode GUI too, and first to the pointer, as a phone's SDK views are.
        canvas.AboveGui = true;
        root.AddComponent<CanvasScaler>();
        root.MarkSurviveSceneLoads();
        return _root = root;
    }
}
