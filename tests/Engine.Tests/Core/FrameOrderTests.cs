/*
 * Pins down the order of work inside one World.Step and what may be put off to a later point or
 * frame. Stages, posted work, tasks and component hooks write to one shared journal, whose
 * sequence is then compared as a whole. Further tests cover GUI hooks without a GUI stage, work
 * posted from another thread or from posted work, and hooks that throw. Frames advance only
 * through FrameStepper.Step, so nothing runs between the setup and the assertions by itself.
 */
using System.Collections;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Stages : Component
    {
        public List<string> Journal = null!;
        public SceneObject? DestroyInFrame;
        protected internal override void OnStarted() => Journal.Add("started");
        protected internal override void OnFrame()
        {
            Journal.Add("frame");
            // Both requests are made in the middle of the frame but take effect late: the journal
            // shows the destroy and then the scene load after the end-of-frame wait, just before
            // present.
            SceneObject.Destroy(DestroyInFrame);
            Owner.World.Scenes.Load("Next");
        }
        protected internal override void OnGui() => Journal.Add("gui hooks");
    }

    private sealed class NoteOnDestroy : Component
    {
        public List<string> Journal = null!;
        protected internal override void OnDestroyed() => Journal.Add("destroy marked");
    }

    private static IEnumerator Waits(List<string> journal, object wait, string label)
    {
        yield return wait;
        journal.Add(label);
    }

    [Fact]
    public void One_frame_runs_its_work_in_the_documented_order()
    {
        var f = new FrameStepper();
        var w = f.World;
        var journal = new List<string>();
        var messages = new Queue<string>(["message 1", "message 2"]);
        // The recorded number shows that the frame count has already gone up to 1 when input is
        // polled.
        w.PollInputStage = () => journal.Add($"poll input in frame {w.Time.FrameCount}");
        w.DeliverNativeMessage = () =>
        {
            // False tells the world that no message is left. Returning true has it ask again, so
            // both messages arrive in the same frame.
            if (!messages.TryDequeue(out var m)) return false;
            journal.Add(m);
            return true;
        };
        w.Post(() => journal.Add("main-thread work"));
        w.TweenStage = () => journal.Add("tweens");
        w.DrawStage = () => journal.Add("draw");
        // A GUI stage has to run the hooks itself, between its own opening and closing work.
        w.GuiStage = () => { journal.Add("gui open"); w.RunGuiHooks(); journal.Add("gui close"); };
        w.PresentStage = () => journal.Add("present");
        w.Scenes.Builder = name => { journal.Add($"scene {name}"); return true; };

        var host = new SceneObject(w, "Host");
        host.MarkSurviveSceneLoads();
        var victim = new SceneObject(w, "Victim");
        // Keeps the scene load from being what destroys the victim, so "destroy marked" can be put
        // down to the Destroy call in OnFrame.
        victim.MarkSurviveSceneLoads();
        victim.AddComponent<NoteOnDestroy>().Journal = journal;
        var stages = host.AddComponent<Stages>();
        stages.Journal = journal;
        stages.DestroyInFrame = victim;
        // Started first but logged later than the next-frame task: the kind of wait decides the
        // order, not the order of starting.
        stages.StartTask(Waits(journal, Wait.EndOfFrame, "end-of-frame wait"));
        stages.StartTask(Waits(journal, Wait.NextFrame, "task resumed"));

        f.Step();

        Assert.Equal(
        [
            "poll input in frame 1", "message 1", "message 2", "main-thread work", "started", "frame",
            "task resumed", "tweens", "draw", "gui open", "gui hooks", "gui close", "end-of-frame wait",
            "destroy marked", "scene Next", "present",
        ], journal);
    }

    [Fact]
    public void Without_a_gui_stage_the_gui_hooks_still_run_after_drawing()
    {
        var f = new FrameStepper();
        var journal = new List<string>();
        f.World.DrawStage = () => journal.Add("draw");
        var rec = new SceneObject(f.World, "o").AddComponent<HookRecorder>();
        rec.Journal = journal;
        f.Step();
        Assert.Equal(["o started", "o frame", "draw", "o gui"], journal);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        var f = new FrameStepper();
        var ranOn = -1;
        var poster = new Thread(() => f.World.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Joining ensures that the post has happened, so the -1 below means the work is waiting,
        // not that it has yet to be posted.
        poster.Join();
        Assert.Equal(-1, ranOn);
        f.Step();
        Assert.Equal(f.World.MainThreadId, ranOn);
    }

    [Fact]
    public void Work_that_posts_more_work_does_not_keep_the_frame_from_ending()
    {
        var f = new FrameStepper();
        var runs = new List<long>();
        // Each run posts the next one. Work posted while posted work is running waits for the
        // following frame, giving one run in each of frames 1, 2 and 3; otherwise the first step
        // would not return.
        void Again() { runs.Add(f.Frame); f.World.Post(Again); }
        f.World.Post(Again);
        f.Step(3);
        Assert.Equal([1L, 2L, 3L], runs);
    }

    private sealed class Throws : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_the_object_path_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var f = new FrameStepper();
        var parent = new SceneObject(f.World, "Ui");
        var child = new SceneObject(f.World, "Panel");
        child.SetParent(parent);
        child.AddComponent<Throws>();
        // A bystander on a separate object; its two frame entries show that the exceptions stopped
        // neither frame.
        var after = new SceneObject(f.World, "after").AddComponent<HookRecorder>();
        f.World.Post(() => throw new InvalidOperationException("posted boom"));

        f.Step(2);

        // Two errors for two frames: a hook that throws is called again next frame. The posted
        // action runs once and so logs once.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("'Ui/Panel'") && e.Contains("boom")));
        Assert.Single(log.Errors, e => e.Contains("posted boom"));
        Assert.Equal(2, after.Journal.Count(j => j == "after frame"));
    }
}
