using Stormkins.Engine.Logging;

namespace Stormkins.Engine.Objects;

/// <summary>
/// Delivers component hooks and keeps the list of live components. Adds and removes are queued and
/// applied once, at the start phase of a frame, so the per-frame walk never sees a list that changes under it.
/// </summary>
public sealed class ComponentLifecycle
{
    private readonly World _world;
    private readonly List<Component> _live = new();
    private readonly List<Component> _added = new();
    private readonly List<Component> _toStart = new();
    private int _batchDepth;
    private readonly List<SceneObject> _batchRoots = new();

    internal ComponentLifecycle(World world) => _world = world;

    /// <summary>Components that get frame and GUI hooks, in the order they were added.</summary>
    public IReadOnlyList<Component> Live => _live;

    /// <summary>
    /// Delays created and enabled hooks until the returned scope ends; then they run in tree order over
    /// the objects created meanwhile. Template instantiation builds its whole tree inside one.
    /// </summary>
    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(ComponentLifecycle owner) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner.EndBatch();
        }
    }

    internal void RegisterBatchRoot(SceneObject root)
    {
        if (_batchDepth > 0) _batchRoots.Add(root);
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        var roots = _batchRoots.ToArray();
        _batchRoots.Clear();
        foreach (var r in roots)
            if (r.Exists() && r.ActiveInHierarchy) Awaken(r);
    }

    internal void ComponentAdded(Component c)
    {
        _added.Add(c);
        if (_batchDepth > 0) return;
        if (c.Owner.ActiveInHierarchy) Awaken(c);
    }

    private void Awaken(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
            if (!c.IsDestroyed) Awaken(c);
        foreach (var child in o.Children.ToArray())
            if (child.Exists() && child.ActiveSelf) Awaken(child);
    }

    private void Awaken(Component c)
    {
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Call(c, "created", static x => x.OnCreated());
            if (c.IsDestroyed) return;
        }
        if (c.Enabled && !c.EnabledHookDelivered && c.Owner.ActiveInHierarchy)
        {
            c.EnabledHookDelivered = true;
            Call(c, "enabled", static x => x.OnEnabled());
            if (!c.IsStarted && !_toStart.Contains(c)) _toStart.Add(c);
        }
    }

    internal void ActivationChanged(SceneObject o, bool nowActive)
    {
        if (_batchDepth > 0) return;
        if (nowActive) Awaken(o);
        else
        {
            _world.Tasks.StopAllOn(o);
            Sleep(o);
        }
    }

    private void Sleep(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
            if (c.EnabledHookDelivered)
            {
                c.EnabledHookDelivered = false;
                Call(c, "disabled", static x => x.OnDisabled());
            }
        foreach (var child in o.Children.ToArray())
            if (child.ActiveSelf) Sleep(child);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.IsDestroyed || !c.Owner.ActiveInHierarchy || _batchDepth > 0) return;
        if (c.Enabled) Awaken(c);
        else if (c.EnabledHookDelivered)
        {
            c.EnabledHookDelivered = false;
            Call(c, "disabled", static x => x.OnDisabled());
        }
    }

    internal void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        _world.Tasks.StopAllOn(o);
        TearDown(o);
        o.DetachFromTree();
    }

    private void TearDown(SceneObject o)
    {
        foreach (var child in o.Children.ToArray()) TearDown(child);
        foreach (var c in o.Components.ToArray()) Retire(c);
        o.IsDestroyed = true;
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        _world.Tasks.StopAll(c);
        Retire(c);
        c.Owner.RemoveComponent(c);
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledHookDelivered)
        {
            c.EnabledHookDelivered = false;
            Call(c, "disabled", static x => x.OnDisabled());
        }
        _world.Tasks.StopAll(c);
        if (c.IsCreated) Call(c, "destroyed", static x => x.OnDestroyed());
        c.IsDestroyed = true;
    }

    /// <summary>Start phase: applies queued adds and removes, then runs start hooks of enabled components.</summary>
    internal void RunStartPhase()
    {
        ApplyChanges();
        if (_toStart.Count == 0) return;
        var batch = _toStart.ToArray();
        _toStart.Clear();
        foreach (var c in batch)
        {
            if (c.IsStarted || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) { continue; }
            c.IsStarted = true;
            Call(c, "started", static x => x.OnStarted());
        }
    }

    internal void ApplyChanges()
    {
        if (_added.Count > 0)
        {
            foreach (var c in _added)
                if (!c.IsDestroyed) _live.Add(c);
            _added.Clear();
        }
        _live.RemoveAll(static c => c.IsDestroyed);
    }

    internal void RunFrameHooks()
    {
        foreach (var c in _live)
            if (c.IsStarted && c.IsActiveAndEnabled) Call(c, "frame", static x => x.OnFrame());
    }

    internal void RunGuiHooks()
    {
        foreach (var c in _live)
            if (c.IsStarted && c.IsActiveAndEnabled) Call(c, "gui", static x => x.OnGui());
    }

    internal void Broadcast(Action<Component> hook, string what)
    {
        ApplyChanges();
        foreach (var c in _live.ToArray())
            if (c.IsCreated && !c.IsDestroyed && c.Owner.ActiveInHierarchy) Call(c, what, hook);
    }

    private static void Call(Component c, string hook, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception ex)
        {
            EngineLog.Error($"{c.GetType().Name}.{hook} on '{c.Owner.Path}' failed: {ex}");
        }
    }
}
