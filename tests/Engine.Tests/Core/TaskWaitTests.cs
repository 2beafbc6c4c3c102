/*
 * Checks when a waiting task goes on, for the kinds of wait a task can yield. The main test starts
 * a routine that yields one wait, then steps frames and notes the frame, and the side of the draw,
 * at which it resumed. The remaining tests cover the immediate first step of a task and the start
 * of one task by another.
 */
using System.Collections;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;

namespace Engine.Tests.Core;

public class TaskWaitTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Runs Test whenever IsDone is read, so the wait ends as soon as the engine sees it turn true.
    /// </summary>
    private sealed class Flag : IWaitCondition
    {
        public Func<bool> Test = () => false;
        public bool IsDone => Test();
    }

    private sealed record Env(FrameStepper Frames, Host Host);

    /// <summary>
    /// Waits n frames. With n = 0 it ends without yielding, which gives a nested iterator or a task
    /// that is finished at once.
    /// </summary>
    private static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++) yield return null;
    }

    /// <summary>
    /// The outer iterator goes on in the same step in which the inner one ends, so this takes 2 + 1
    /// = 3 frames: started after frame 1, it is over in frame 4.
    /// </summary>
    private static IEnumerator NestedInNested()
    {
        yield return Frames(2);
        yield return null;
    }

    // Each case: what the task yields (made fresh in the environment) and when it goes on.
    // The task starts between frame 1 and frame 2; frames are 0.25 s apart; "draw" marks where the
    // frame's drawing happened, so "before draw" is the task phase and "after draw" the end of the frame.
    public static TheoryData<string, float, string> Cases => new()
    {
        { "null", 1f, "frame 2 before draw" },
        { "next frame", 1f, "frame 2 before draw" },
        { "end of frame", 1f, "frame 2 after draw" },
        { "1 scaled second", 1f, "frame 5 before draw" },
        { "1 scaled second at half speed", 0.5f, "frame 9 before draw" },
        { "1 scaled second, time stopped", 0f, "not resumed" },
        { "1 real second at half speed", 0.5f, "frame 5 before draw" },
        { "0 seconds", 1f, "frame 2 before draw" },
        { "until frame 4", 1f, "frame 4 before draw" },
        { "until already true", 1f, "at start" },
        { "while before frame 5", 1f, "frame 5 before draw" },
        { "wait condition done at frame 3", 1f, "frame 3 before draw" },
        { "nested iterator of 2 frames", 1f, "frame 3 before draw" },
        { "nested in nested", 1f, "frame 4 before draw" },
        { "nested iterator that never waits", 1f, "at start" },
        { "another task's handle", 1f, "frame 4 before draw" },
        { "handle of a finished task", 1f, "at start" },
    };

    /// <summary>
    /// Called from inside the running routine, so a task started here begins while its waiter is
    /// still in its first step. Conditions read the frame number when tested, not when made.
    /// </summary>
    private static object MakeWait(string kind, Env env) => kind switch
    {
        "null" => null!,
        "next frame" => Wait.NextFrame,
        "end of frame" => Wait.EndOfFrame,
        "1 scaled second" or "1 scaled second at half speed" or "1 scaled second, time stopped" => Wait.Seconds(1),
        "1 real second at half speed" => Wait.RealSeconds(1),
        "0 seconds" => Wait.Seconds(0),
        "until frame 4" => Wait.Until(() => env.Frames.Frame >= 4),
        "until already true" => Wait.Until(() => true),
        "while before frame 5" => Wait.While(() => env.Frames.Frame < 5),
        "wait condition done at frame 3" => new Flag { Test = () => env.Frames.Frame >= 3 },
        "nested iterator of 2 frames" => Frames(2),
        "nested in nested" => NestedInNested(),
        "nested iterator that never waits" => Frames(0),
        "another task's handle" => env.Host.StartTask(Frames(2)),
        "handle of a finished task" => env.Host.StartTask(Frames(0)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_task_goes_on_when_its_wait_is_over(string kind, float timeScale, string expected)
    {
        // At 0.25 s a frame, one second takes 4 frames, from frame 2 to frame 5; at half speed it
        // takes 8 and ends in frame 9.
        var f = new FrameStepper(step: 0.25);
        var journal = new List<string>();
        f.World.DrawStage = () => journal.Add("draw");
        var host = new SceneObject(f.World, "o").AddComponent<Host>();
        // Puts frame 1 behind, at normal speed, before the time scale changes and the task starts.
        f.Step();
        f.World.TimeScale = timeScale;
        var env = new Env(f, host);
        string? resumed = null;
        // Still false while StartTask runs, so a routine that never had to wait reports "at
        // start".
        var started = false;

        IEnumerator Routine()
        {
            yield return MakeWait(kind, env);
            // One draw is noted per frame, so in frame 2 a count of 1 means its draw is still to
            // come and a count of 2 that it has happened.
            resumed = started ? $"frame {f.Frame} {(journal.Count(j => j == "draw") >= f.Frame ? "after" : "before")} draw" : "at start";
        }

        host.StartTask(Routine());
        started = true;
        // Ends at frame 13, well past the latest expected resume in frame 9, so a routine still
        // waiting then counts as not resumed.
        f.Step(12);

        Assert.Equal(expected, resumed ?? "not resumed");
    }

    [Fact]
    public void Starting_a_task_runs_it_at_once_up_to_its_first_wait_even_inside_nested_iterators()
    {
        var f = new FrameStepper();
        var host = new SceneObject(f.World, "o").AddComponent<Host>();
        var steps = new List<string>();

        IEnumerator Inner()
        {
            steps.Add("inner before wait");
            yield return null;
            steps.Add("inner after wait");
        }

        IEnumerator Outer()
        {
            steps.Add("outer start");
            yield return Inner();
            steps.Add("outer after inner");
        }

        var handle = host.StartTask(Outer());
        // StartTask entered the inner iterator and came back at its first wait, with no frame
        // stepped.
        Assert.Equal(["outer start", "inner before wait"], steps);
        Assert.False(handle.IsDone);

        f.Step();
        // One frame finishes both iterators: the outer one does not lose a frame when the inner
        // one ends.
        Assert.Equal(["outer start", "inner before wait", "inner after wait", "outer after inner"], steps);
        Assert.True(handle.IsDone);
        // Running to the end by itself is not a stop.
        Assert.False(handle.WasStopped);
    }

    [Fact]
    public void A_task_started_by_another_task_in_the_task_phase_first_resumes_in_the_next_frame()
    {
        var f = new FrameStepper();
        var host = new SceneObject(f.World, "o").AddComponent<Host>();
        var resumedAt = new List<long>();

        IEnumerator Child()
        {
            yield return null;
            resumedAt.Add(f.Frame);
        }

        IEnumerator Parent()
        {
            yield return null;
            // Runs in the task phase of frame 1. The child reaches its yield at once but must not
            // be resumed again by the same phase.
            host.StartTask(Child());
        }

        host.StartTask(Parent());
        f.Step(3);
        // Frame 2 and not 1, and a single entry although three frames were stepped.
        Assert.Equal([2L], resumedAt);
    }
}
