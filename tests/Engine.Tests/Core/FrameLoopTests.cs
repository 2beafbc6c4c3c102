/*
 * Runs FrameLoop to its end in different ways and checks the exit code, the number of frames and
 * the quit hook. The theory picks its setup by the row's text, so a row in Endings and its case in
 * the switch must match word for word. A last test cancels a paced loop from another thread.
 */
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Timing;

namespace Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class QuitsAt : Component
    {
        /// <summary>
        /// The default is never reached, so the component stays quiet unless a case lowers it.
        /// </summary>
        public long Frame = long.MaxValue;
        public int Code;
        protected internal override void OnFrame()
        {
            if (Owner.World.Time.FrameCount >= Frame) Owner.World.Quit(Code);
        }
    }

    public static TheoryData<string, int, long> Endings => new()
    {
        // how the run ends, exit code, frames run
        { "stop check after 5 frames", 7, 5 },
        { "quit from a component at frame 3", 2, 3 },
        { "cancelled before the first frame", 0, 0 },
        { "quit twice keeps the first code", 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_loop_runs_until_asked_to_end_and_sends_quit_notifications_once(string how, int code, long frames)
    {
        var w = new World(new ManualClock());
        var obj = new SceneObject(w, "app");
        var rec = obj.AddComponent<HookRecorder>();
        var quitter = obj.AddComponent<QuitsAt>();
        var loop = new FrameLoop(w, framesPerSecond: 0);
        using var cancel = new CancellationTokenSource();
        switch (how)
        {
            // A null result lets the loop go on; a number ends it with that exit code.
            case "stop check after 5 frames": loop.StopCheck = () => w.Time.FrameCount >= 5 ? 7 : null; break;
            case "quit from a component at frame 3": quitter.Frame = 3; quitter.Code = 2; break;
            case "cancelled before the first frame": cancel.Cancel(); break;
            // Three requests compete in frame 1: posted work asks for 2, then 5, and the
            // component's OnFrame asks for 6. The first one, 2, must win.
            case "quit twice keeps the first code":
                w.Post(() => w.Quit(2));
                w.Post(() => w.Quit(5));
                quitter.Frame = 1; quitter.Code = 6;
                break;
        }

        var exit = loop.Run(cancel.Token);

        Assert.Equal(code, exit);
        Assert.Equal(frames, w.Time.FrameCount);
        Assert.Single(rec.Journal, j => j == "app quit");
        // The quit hook must be the last thing recorded, with no frame hook after it.
        Assert.Equal("app quit", rec.Journal[^1]);
    }

    [Fact]
    public void A_paced_loop_ends_at_once_when_cancelled_from_another_thread()
    {
        var w = new World(new ManualClock());
        var loop = new FrameLoop(w, framesPerSecond: 1);
        using var cancel = new CancellationTokenSource();
        // The posted work runs inside frame 1 and cancels from a pool thread, so exactly one frame
        // is counted and the exit code is 0.
        w.Post(() => Task.Run(cancel.Cancel));
        Assert.Equal(0, loop.Run(cancel.Token));
        Assert.Equal(1, w.Time.FrameCount);
    }
}
