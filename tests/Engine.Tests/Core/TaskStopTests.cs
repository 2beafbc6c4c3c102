/*
 * Checks what ends a running task and what it leaves behind: its handle's state, the iterator's
 * finally block and the error log. Tasks are iterators started on a component; StartTask runs one
 * up to its first yield, and later frames resume it. Probe counts those resumes, so a test can
 * tell in which frame a task ended.
 */
using System.Collections;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;

namespace Engine.Tests.Core;

public class TaskStopTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Endless task that keeps count. The first yield is reached inside StartTask, so after n
    /// frames Resumes is n.
    /// </summary>
    private sealed class Probe
    {
        public int Resumes;
        public bool CleanedUp;

        public IEnumerator Run()
        {
            try
            {
                while (true)
                {
                    yield return null;
                    Resumes++;
                }
            }
            finally { CleanedUp = true; }
        }
    }

    /// <summary>
    /// The text selects the action in the test's switch; the flag says whether that action must end
    /// the task.
    /// </summary>
    public static TheoryData<string, bool> StopCases => new()
    {
        { "stop the handle", true },
        { "stop all tasks of the component", true },
        { "destroy the object at the end of the frame", true },
        { "destroy the object now", true },
        { "destroy the component now", true },
        { "destroy the parent now", true },
        { "deactivate the object", true },
        { "deactivate the parent", true },
        { "disable the component", false },
        { "stop another component's tasks", false },
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void A_task_stops_when_stopped_destroyed_or_deactivated(string how, bool stops)
    {
        var f = new FrameStepper();
        var parent = new SceneObject(f.World, "Parent");
        var obj = new SceneObject(f.World, "Obj");
        obj.SetParent(parent);
        var host = obj.AddComponent<Host>();
        // A second component of the same type on the same object, used to show that StopAllTasks
        // covers one component and not its neighbours.
        var other = obj.AddComponent<Host>();
        var probe = new Probe();
        var handle = host.StartTask(probe.Run());
        f.Step(2);
        // Makes sure the task was really running before the action, at one resume per frame.
        Assert.Equal(2, probe.Resumes);

        switch (how)
        {
            case "stop the handle": host.StopTask(handle); break;
            case "stop all tasks of the component": host.StopAllTasks(); break;
            case "destroy the object at the end of the frame": SceneObject.Destroy(obj); break;
            case "destroy the object now": SceneObject.DestroyNow(obj); break;
            case "destroy the component now": SceneObject.DestroyNow(host); break;
            case "destroy the parent now": SceneObject.DestroyNow(parent); break;
            case "deactivate the object": obj.SetActive(false); break;
            case "deactivate the parent": parent.SetActive(false); break;
            // Disabling is weaker than deactivating: the component's tasks run on.
            case "disable the component": host.Enabled = false; break;
            case "stop another component's tasks": other.StopAllTasks(); break;
        }
        f.Step(3);

        // An end-of-frame destroy lets the task take one more step in the frame it was asked in.
        var expected = !stops ? 5 : how == "destroy the object at the end of the frame" ? 3 : 2;
        // A task that runs on reaches 2 + 3 = 5 resumes; one stopped between frames stays at 2.
        Assert.Equal(expected, probe.Resumes);
        Assert.Equal(stops, handle.IsDone);
        Assert.Equal(stops, probe.CleanedUp);
        // WasStopped sets a forced end apart from an iterator that ran to its own end.
        if (stops) Assert.True(handle.WasStopped);
    }

    [Fact]
    public void Reactivating_an_object_does_not_bring_its_stopped_tasks_back()
    {
        var f = new FrameStepper();
        var obj = new SceneObject(f.World, "o");
        var probe = new Probe();
        obj.AddComponent<Host>().StartTask(probe.Run());
        obj.SetActive(false);
        obj.SetActive(true);
        f.Step(2);
        // The task was waiting at its first yield when it was stopped, and activation does not
        // resume it, so the count stays 0.
        Assert.Equal(0, probe.Resumes);
    }

    [Fact]
    public void A_task_cannot_be_started_on_an_inactive_object_or_from_a_destroyed_hook()
    {
        using var log = new LogCapture();
        var f = new FrameStepper();
        var obj = new SceneObject(f.World, "o");
        var host = obj.AddComponent<StartsOnDestroy>();
        obj.SetActive(false);
        // A refused start does not throw: it logs an error and returns a handle that is already
        // done.
        var refused = host.StartTask(new Probe().Run());
        // Makes the object active again, so that the second refusal comes from the destruction and
        // not from inactivity.
        obj.SetActive(true);
        SceneObject.DestroyNow(obj);

        Assert.True(refused.IsDone);
        Assert.True(host.Started!.IsDone);
        // Neither refused task may stay behind in the world's task list.
        Assert.Equal(0, f.World.Tasks.Count);
        Assert.Equal(2, log.Errors.Count(e => e.Contains("cannot start a task")));
    }

    private sealed class StartsOnDestroy : Component
    {
        public TaskHandle? Started;
        /// <summary>
        /// Keeps the handle, so the test can look at it after the component is gone.
        /// </summary>
        protected internal override void OnDestroyed() => Started = StartTask(new Probe().Run());
    }

    [Fact]
    public void A_task_that_stops_itself_or_destroys_its_object_ends_cleanly()
    {
        using var log = new LogCapture();
        var f = new FrameStepper();
        var obj = new SceneObject(f.World, "o");
        var host = obj.AddComponent<Host>();
        // Declared before the iterator that uses it, and assigned when StartTask returns. That is
        // early enough, because the iterator first reads it after its first yield.
        TaskHandle? self = null;
        var cleaned = 0;
        var after = 0;

        IEnumerator StopsItself()
        {
            try
            {
                yield return null;
                // The stop cannot cut off code that is already running: the first after++ still
                // happens, and the task ends at the next yield without waiting out the second.
                host.StopTask(self!);
                after++;
                yield return Wait.Seconds(1);
                after++;
            }
            finally { cleaned++; }
        }

        IEnumerator DestroysOwner()
        {
            try
            {
                yield return Wait.NextFrame;
                // Destroys the object on which this very task is running; the iterator still gets
                // to finish its step and its finally block.
                SceneObject.DestroyNow(obj);
                yield break;
            }
            finally { cleaned++; }
        }

        self = host.StartTask(StopsItself());
        var second = host.StartTask(DestroysOwner());
        f.Step(3);

        Assert.Empty(log.Errors);
        // One and not two: the code behind the wait was never reached.
        Assert.Equal(1, after);
        // Counts both finally blocks, and would show 3 or more if one of them ran twice.
        Assert.Equal(2, cleaned);
        Assert.True(self.IsDone && second.IsDone);
        Assert.False(obj.Exists());
    }

    /// <summary>
    /// Pairs a kind of faulty step with the text its error line must contain.
    /// </summary>
    public static TheoryData<string, string> FaultCases => new()
    {
        { "an integer", "yielded System.Int32, which is not a wait" },
        { "a string", "yielded System.String, which is not a wait" },
        { "an exception", "failed: System.InvalidOperationException: bad step" },
        { "a throwing condition", "failed: System.InvalidOperationException: bad condition" },
    };

    [Theory]
    [MemberData(nameof(FaultCases))]
    public void A_yield_that_is_not_a_wait_or_a_throw_ends_the_task_with_an_error_line(string what, string line)
    {
        using var log = new LogCapture();
        var f = new FrameStepper();
        var parent = new SceneObject(f.World, "Ui");
        var obj = new SceneObject(f.World, "Boot");
        obj.SetParent(parent);
        var host = obj.AddComponent<Host>();
        var reachedEnd = false;
        var bystander = new Probe();
        // A healthy task on the same component, to show that the fault ends only the task that
        // caused it.
        host.StartTask(bystander.Run());

        IEnumerator Faulty()
        {
            // Moves the fault into a frame, so it happens in the engine's task phase and not
            // inside StartTask.
            yield return null;
            switch (what)
            {
                case "an integer": yield return 5; break;
                case "a string": yield return "later"; break;
                case "an exception": throw new InvalidOperationException("bad step");
                case "a throwing condition":
                    // The condition is false in frames 1 and 2 and throws in frame 3, so here the
                    // fault comes from testing a wait and not from the iterator's own code.
                    yield return Wait.Until(() => f.Frame > 2 ? throw new InvalidOperationException("bad condition") : false);
                    break;
            }
            reachedEnd = true;
        }

        var handle = host.StartTask(Faulty());
        f.Step(4);

        Assert.True(handle.IsDone);
        // A fault counts as stopped too; Fault is what tells it apart, and it is set even when the
        // iterator merely yielded a wrong value.
        Assert.True(handle.WasStopped);
        Assert.NotNull(handle.Fault);
        Assert.False(reachedEnd);
        Assert.Single(log.Errors);
        // The error line names the object by its full path, which leads a reader to the faulty
        // task.
        Assert.Contains("'Ui/Boot'", log.Errors[0]);
        Assert.Contains(line, log.Errors[0]);
        // Resumed in all four frames, including the one with the fault.
        Assert.Equal(4, bystander.Resumes);
    }
}
