using Stormkins.Engine.Logging;

namespace Stormkins.Engine.Objects;

/// <summary>
/// An event with one argument whose listeners come from scene data or from code, called in the order
/// they were added. A listener that throws is logged and the others still run. Scene data binds a
/// listener as <c>{"ref": "Path", "method": "Name"}</c>: the method takes the event's argument.
/// </summary>
public class SceneEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T argument)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(argument); }
            catch (Exception ex) { EngineLog.Error($"a listener of {GetType().Name} failed: {ex}"); }
        }
    }
}
