using Stormkins.Engine.Logging;

namespace Stormkins.Engine.Objects;

/// <summary>
/// Loads scenes by name. A load requested during a frame happens after that frame's destroy phase:
/// every root object without the survive mark is destroyed, then the scene's objects are created.
/// </summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private string? _pending;

    internal SceneLoader(World world) => _world = world;

    /// <summary>Builds the objects of a named scene in the world; false when there is no such scene.
    /// The asset layer installs it (scenes are templates under "Scenes/").</summary>
    public Func<string, bool>? Builder { get; set; }

    /// <summary>Tells whether a scene exists, so that a load of an unknown scene keeps the current one.
    /// Without it the current objects are destroyed before the builder is asked.</summary>
    public Func<string, bool>? Exists { get; set; }

    /// <summary>The name of the scene loaded last.</summary>
    public string? Active { get; private set; }

    public event Action<string>? Loaded;

    /// <summary>Requests a load at the end of the current frame.</summary>
    public void Load(string name) => _pending = name;

    /// <summary>Loads a scene at once (the host uses it for the first scene).</summary>
    public bool LoadNow(string name)
    {
        _pending = null;
        if (Builder is null) throw new InvalidOperationException("no scene builder installed");
        if (Exists is not null && !Exists(name))
        {
            EngineLog.Error($"scene '{name}' not found");
            return false;
        }
        foreach (var root in _world.Roots.ToArray())
            if (!root.SurvivesSceneLoads) _world.Lifecycle.DestroyObject(root);
        bool built;
        try
        {
            built = Builder(name);
        }
        catch (Exception ex)
        {
            EngineLog.Error($"scene '{name}' failed to load: {ex}");
            return false;
        }
        if (!built)
        {
            EngineLog.Error($"scene '{name}' not found");
            return false;
        }
        Active = name;
        EngineLog.Info($"scene '{name}' loaded");
        Loaded?.Invoke(name);
        return true;
    }

    internal void ApplyPending()
    {
        if (_pending is { } name) LoadNow(name);
    }
}
