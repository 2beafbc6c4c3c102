using System.Collections;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Tasks;

/// <summary>
/// Runs frame-stepped tasks. Starting a task steps it at once up to its first wait; after that it is
/// resumed in the task phase of a frame (or, for an end-of-frame wait, in the end-of-frame phase).
/// A nested iterator runs inside its parent: the parent goes on in the same step in which the nested one ends.
/// Waits for time or for the next frame never end in the frame they were yielded in; a condition, a
/// task handle or another wait condition that is already met lets the task go on at once.
/// </summary>
public sealed class FrameTaskScheduler
{
    private readonly World _world;
    private readonly List<TaskHandle> _running = new();

    internal FrameTaskScheduler(World world) => _world = world;

    public int Count => _running.Count(static h => !h.IsDone);

    public TaskHandle Start(Component? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner is not null && (owner.IsDestroyed || owner.IsRetiring || !owner.Owner.ActiveInHierarchy))
        {
            EngineLog.Error($"cannot start a task on inactive or destroyed object '{owner.Owner.Path}'");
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
            if (h.Owner is not null && !h.IsDone && IsInSubtree(h.Owner.Owner, obj)) Stop(h);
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
        // Tasks started meanwhile are appended and wait for the next frame; nothing is removed until the end.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var h = _running[i];
            if (h.IsDone || h.Waiting is Wait.EndOfFrameWait) continue;
            if (IsReady(h)) Step(h);
        }
        _running.RemoveAll(static h => h.IsDone);
    }

    /// <summary>The end-of-frame phase: resumes tasks that wait for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var h = _running[i];
            if (!h.IsDone && h.Waiting is Wait.EndOfFrameWait) Step(h);
        }
        _running.RemoveAll(static h => h.IsDone);
    }

    private bool IsReady(TaskHandle h)
    {
        var now = _world.Time;
        return h.Waiting switch
        {
            null or Wait.NextFrameWait => now.FrameCount > h.ResumeAfterFrame,
            Wait.SecondsWait => now.FrameCount > h.ResumeAfterFrame
                && (h.WaitIsReal ? now.RealTimeSinceStart : now.GameTime) >= h.WaitUntil,
            Wait.ConditionWait c => IsOver(h, c),
            IWaitCondition w => IsOver(h, w),
            _ => true,
        };
    }

    // A throwing condition is the task's own fault: it ends the task like a throw inside it.
    private static bool IsOver(TaskHandle h, Wait.ConditionWait c)
    {
        try { return c.IsOver; }
        catch (Exception ex) { Fail(h, ex); return false; }
    }

    private static bool IsOver(TaskHandle h, IWaitCondition w)
    {
        try { return w.IsDone; }
        catch (Exception ex) { Fail(h, ex); return false; }
    }

    private void Step(TaskHandle h)
    {
        var frame = _world.Time.FrameCount;
        h.Stepping = true;
        try
        {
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
                    Fail(h, ex);
                    return;
                }
                // The task may have stopped itself (or its owner) while it ran.
                if (h.IsDone) return;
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
                        h.ResumeAfterFrame = frame;
                        h.WaitUntil = (s.Real ? _world.Time.RealTimeSinceStart : _world.Time.GameTime) + s.Duration;
                        return;
                    case Wait.EndOfFrameWait:
                        h.Waiting = yielded;
                        return;
                    case Wait.ConditionWait c:
                        h.Waiting = c;
                        if (IsOver(h, c)) continue;
                        return;
                    case IEnumerator nested:
                        h.Waiting = null;
                        h.Stack.Push(nested);
                        continue;
                    case IWaitCondition w:
                        if (ReferenceEquals(w, h))
                        {
                            Fail(h, new InvalidOperationException($"task on '{Where(h)}' waits for itself"), thrown: false);
                            return;
                        }
                        h.Waiting = w;
                        if (IsOver(h, w)) continue;
                        return;
                    default:
                        var fault = new InvalidOperationException($"task on '{Where(h)}' yielded {yielded.GetType().FullName}, which is not a wait");
                        Fail(h, fault, thrown: false);
                        return;
                }
            }
        }
        finally
        {
            h.Stepping = false;
            if (h.IsDone) DisposeStack(h);
        }
    }

    private static string Where(TaskHandle h) => h.Owner is null ? "(no owner)" : h.Owner.Owner.Path;

    /// <summary>Ends a task with a fault; a thrown exception is logged with its stack, a refused yield by its message.</summary>
    private static void Fail(TaskHandle h, Exception ex, bool thrown = true)
    {
        if (h.IsDone) return;
        EngineLog.Error(thrown ? $"task on '{Where(h)}' failed: {ex}" : ex.Message);
        h.Fault = ex;
        End(h, stopped: true);
    }

    private static void End(TaskHandle h, bool stopped)
    {
        h.IsDone = true;
        h.WasStopped = stopped;
        h.Waiting = null;
        // An iterator cannot be disposed while it runs; Step does it once the iterator returns.
        if (!h.Stepping) DisposeStack(h);
    }

    private static void DisposeStack(TaskHandle h)
    {
        while (h.Stack.Count > 0)
        {
            var e = h.Stack.Pop();
            if (h.WasStopped && e is IDisposable d)
            {
                try { d.Dispose(); } catch (Exception ex) { EngineLog.Error($"task clean-up failed: {ex.Message}"); }
            }
        }
    }
}
