using Stormkins.Engine.Logging;

namespace Stormkins.Engine.Ui;

/// <summary>A list of listeners called in the order they were added. A listener that throws is logged
/// and the others still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(string? source = null)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception ex) { EngineLog.Error($"click listener of {source ?? "a button"} failed: {ex}"); }
        }
    }
}
