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
    private readonly List<SceneObject> _batchPending = new();
    private int _batchDepth;
    private int _walking;
    private bool _anyRetired;

    internal ComponentLifecycle(World world) => _world = world;

    /// <summary>
    /// Delays created and enabled hooks until the returned scope ends; then they run in tree order over
    /// the objects created, activated or given components meanwhile. Template instantiation builds its
    /// whole tree inside one. Deactivation and disabling are not delayed: their hooks run at once.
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
        if (_batchDepth > 0) _batchPending.Add(root);
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        if (_batchPending.Count == 0) return;
        var pending = new HashSet<SceneObject>(_batchPending);
        _batchPending.Clear();
        // Awaken each top-most touched object once; its subtree follows in tree order.
        var tops = new List<SceneObject>();
        foreach (var o in pending)
        {
            if (!o.Exists()) continue;
            var covered = false;
            for (var p = o.Parent; p is not null && !covered; p = p.Parent) covered = pending.Contains(p);
            if (!covered) tops.Add(o);
        }
        if (tops.Count > 1) tops.Sort(CompareTreeOrder);
        foreach (var o in tops)
            if (o.Exists() && o.ActiveInHierarchy) Awaken(o);
    }

    private int CompareTreeOrder(SceneObject a, SceneObject b)
    {
        var pa = TreeIndexPath(a);
        var pb = TreeIndexPath(b);
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    private List<int> TreeIndexPath(SceneObject o)
    {
        var path = new List<int>();
        for (var n = o; n is not null; n = n.Parent)
        {
            var siblings = n.Parent is null ? _world.Roots : n.Parent.Children;
            path.Add(IndexOf(siblings, n));
        }
        path.Reverse();
        return path;
    }

    private static int IndexOf(IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == o) return i;
        return -1;
    }

    internal void ComponentAdded(Component c)
    {
        _added.Add(c);
        if (_batchDepth > 0) { _batchPending.Add(c.Owner); return; }
        if (c.Owner.ActiveInHierarchy) Awaken(c);
    }

    private void Awaken(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
        {
            // A hook may deactivate or destroy the object part-way through.
            if (!o.ActiveInHierarchy) return;
            if (!c.IsDestroyed) Awaken(c);
        }
        foreach (var child in o.Children.ToArray())
        {
            if (!o.ActiveInHierarchy) return;
            if (child.Exists() && child.ActiveSelf) Awaken(child);
        }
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
            if (!c.IsStarted && !c.QueuedForStart && !c.IsDestroyed)
            {
                c.QueuedForStart = true;
                _toStart.Add(c);
            }
        }
    }

    internal void ActivationChanged(SceneObject o, bool nowActive)
    {
        if (nowActive)
        {
            if (_batchDepth > 0) _batchPending.Add(o);
            else Awaken(o);
        }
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
        if (c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (_batchDepth > 0) _batchPending.Add(c.Owner);
            else Awaken(c);
        }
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
        // A destroyed hook may add a component to the object that is going away; retire those too.
        while (true)
        {
            var left = o.Components.Where(static c => !c.IsDestroyed).ToArray();
            if (left.Length == 0) break;
            foreach (var c in left) Retire(c);
        }
        o.IsDestroyed = true;
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Retire(c);
        c.Owner.RemoveComponent(c);
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed || c.IsRetiring) return;
        // From here on the component refuses new tasks, so a hook below cannot leave one running.
        c.IsRetiring = true;
        _world.Tasks.StopAll(c);
        if (c.EnabledHookDelivered)
        {
            c.EnabledHookDelivered = false;
            Call(c, "disabled", static x => x.OnDisabled());
        }
        if (c.IsCreated) Call(c, "destroyed", static x => x.OnDestroyed());
        c.IsDestroyed = true;
        _anyRetired = true;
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
            c.QueuedForStart = false;
            if (c.IsStarted || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.IsStarted = true;
            Call(c, "started", static x => x.OnStarted());
        }
    }

    internal void ApplyChanges()
    {
        // Never under a walk of the live list: a hook may broadcast or load a scene while it runs.
        if (_walking > 0) return;
        if (_added.Count > 0)
        {
            foreach (var c in _added)
                if (!c.IsDestroyed && c.HasPerFrameHooks) _live.Add(c);
            _added.Clear();
        }
        if (!_anyRetired) return;
        _anyRetired = false;
        _live.RemoveAll(static c => c.IsDestroyed);
    }

    internal void RunFrameHooks()
    {
        _walking++;
        try
        {
            foreach (var c in _live)
                if (c.IsStarted && c.IsActiveAndEnabled) Call(c, "frame", static x => x.OnFrame());
        }
        finally { _walking--; }
    }

    /// <param name="afterEach">Runs after each hook, also after one that failed, so the GUI can tidy what it left open.</param>
    internal void RunGuiHooks(Action? afterEach = null)
    {
        _walking++;
        try
        {
            foreach (var c in _live)
            {
                if (!c.IsStarted || !c.IsActiveAndEnabled) continue;
                Call(c, "gui", static x => x.OnGui());
                afterEach?.Invoke();
            }
        }
        finally { _walking--; }
    }

    internal void Broadcast(Action<Component> hook, string what)
    {
        ApplyChanges();
        foreach (var o in _world.Roots.ToArray()) BroadcastTo(o, hook, what);
    }

    private static void BroadcastTo(SceneObject o, Action<Component> hook, string what)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components.ToArray())
            if (c.IsCreated && !c.IsDestroyed && o.ActiveInHierarchy) Call(c, what, hook);
        foreach (var child in o.Children.ToArray()) BroadcastTo(child, hook, what);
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
