using System.Collections;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Tasks;

/// <summary>
/// Runs frame-stepped tasks. Starting a task steps it at once up to its first wait; after that it is
/// resumed in the task phase of a frame (or, for an end-of-frame wait, in the end-of-frame phase).
/// A nested iterator runs inside its parent: the parent goes on in the same step in which the nested one ends.
/// </summary>
public sealed class FrameTaskScheduler
{
    private readonly World _world;
    private readonly List<TaskHandle> _running = new();

    internal FrameTaskScheduler(World world) => _world = world;

    public int Count => _running.Count;

    public TaskHandle Start(Component? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner is not null && !owner.Owner.ActiveInHierarchy)
        {
            EngineLog.Error($"cannot start a task on inactive object '{owner.Owner.Path}'");
            return TaskHandle.Finished(owner);
        }
        var handle = new TaskHandle(owner);
        handle.Stack.Push(routine);
        _running.Add(handle);
        Step(handle);
        return handle;
    }

    public void Stop(TaskHandle? handle)
    {
        if (handle is null || handle.IsDone) return;
        End(handle, stopped: true);
    }

    public void StopAll(Component owner)
    {
        foreach (var h in _running.ToArray())
            if (h.Owner == owner) Stop(h);
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var h in _running.ToArray())
            if (h.Owner is not null && IsInSubtree(h.Owner.Owner, obj)) Stop(h);
    }

    private static bool IsInSubtree(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>The task phase: resumes every task whose wait is over.</summary>
    internal void ResumeReady()
    {
        foreach (var h in _running.ToArray())
        {
            if (h.IsDone || h.Waiting is Wait.EndOfFrameWait) continue;
            if (IsReady(h)) Step(h);
        }
        _running.RemoveAll(h => h.IsDone);
    }

    /// <summary>The end-of-frame phase: resumes tasks that wait for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        foreach (var h in _running.ToArray())
            if (!h.IsDone && h.Waiting is Wait.EndOfFrameWait) Step(h);
        _running.RemoveAll(h => h.IsDone);
    }

    private bool IsReady(TaskHandle h)
    {
        var now = _world.Time;
        return h.Waiting switch
        {
            null => now.FrameCount > h.ResumeAfterFrame,
            Wait.NextFrameWait => now.FrameCount > h.ResumeAfterFrame,
            Wait.SecondsWait => (h.WaitIsReal ? now.RealTimeSinceStart : now.GameTime) >= h.WaitUntil,
            Wait.ConditionWait c => c.IsOver,
            IWaitCondition w => w.IsDone,
            _ => true,
        };
    }

    private void Step(TaskHandle h)
    {
        var frame = _world.Time.FrameCount;
        while (!h.IsDone)
        {
            var top = h.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                var where = h.Owner is null ? "(no owner)" : h.Owner.Owner.Path;
                EngineLog.Error($"task on '{where}' failed: {ex}");
                h.Fault = ex;
                End(h, stopped: true);
                return;
            }
            if (!moved)
            {
                h.Stack.Pop();
                if (h.Stack.Count == 0) { End(h, stopped: false); return; }
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case null:
                case Wait.NextFrameWait:
                    h.Waiting = yielded;
                    h.ResumeAfterFrame = frame;
                    return;
                case Wait.SecondsWait s:
                    h.Waiting = s;
                    h.WaitIsReal = s.Real;
                    h.WaitUntil = (s.Real ? _world.Time.RealTimeSinceStart : _world.Time.GameTime) + s.Duration;
                    return;
                case Wait.EndOfFrameWait:
                    h.Waiting = yielded;
                    return;
                case Wait.ConditionWait c:
                    h.Waiting = c;
                    if (c.IsOver) continue;
                    return;
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case IWaitCondition w:
                    h.Waiting = w;
                    if (w.IsDone) continue;
                    return;
                default:
                    var where = h.Owner is null ? "(no owner)" : h.Owner.Owner.Path;
                    var fault = new InvalidOperationException($"task on '{where}' yielded {yielded.GetType().FullName}, which is not a wait");
                    EngineLog.Error(fault.Message);
                    h.Fault = fault;
                    End(h, stopped: true);
                    return;
            }
        }
    }

    private static void End(TaskHandle h, bool stopped)
    {
        h.IsDone = true;
        h.WasStopped = stopped;
        h.Waiting = null;
        while (h.Stack.Count > 0)
        {
            var e = h.Stack.Pop();
            if (stopped && e is IDisposable d)
            {
                try { d.Dispose(); } catch (Exception ex) { EngineLog.Error($"task clean-up failed: {ex.Message}"); }
            }
        }
    }
}
