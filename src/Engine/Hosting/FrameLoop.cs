using System.Diagnostics;

namespace Stormkins.Engine.Hosting;

/// <summary>
/// Steps a world's frames until it asks to quit or the caller stops it: at a real-time pace
/// (frames per second) or, with 0, as fast as possible.
/// </summary>
public sealed class FrameLoop
{
    private readonly World _world;

    public FrameLoop(World world, int framesPerSecond = 60)
    {
        _world = world;
        FramesPerSecond = framesPerSecond;
    }

    public int FramesPerSecond { get; set; }

    /// <summary>When set, every frame's work time is recorded there.</summary>
    public FrameTimeLog? FrameTimes { get; set; }

    /// <summary>Checked after every frame; returning an exit code ends the loop with it.</summary>
    public Func<int?>? StopCheck { get; set; }

    /// <summary>Runs frames and returns the exit code. Quit notifications are sent before it returns.</summary>
    public int Run(CancellationToken cancel = default)
    {
        var watch = Stopwatch.StartNew();
        long frame = 0;
        var pacedFps = FramesPerSecond;
        int? exit = null;
        while (exit is null)
        {
            if (cancel.IsCancellationRequested) { exit = 0; break; }
            if (FrameTimes is { } times) times.Time(_world.Step);
            else _world.Step();
            frame++;
            exit = _world.QuitRequested ?? StopCheck?.Invoke();
            if (exit is not null) break;
            if (FramesPerSecond != pacedFps)
            {
                // A new pace counts from now, not from the start of the run.
                pacedFps = FramesPerSecond;
                watch.Restart();
                frame = 0;
            }
            if (FramesPerSecond > 0)
            {
                var due = TimeSpan.FromSeconds(frame / (double)FramesPerSecond);
                var wait = due - watch.Elapsed;
                if (wait > TimeSpan.Zero) cancel.WaitHandle.WaitOne(wait);
                else if (wait < TimeSpan.FromSeconds(-0.25))
                {
                    // Far behind (a stall): pace from now on instead of racing to catch up.
                    watch.Restart();
                    frame = 0;
                }
            }
        }
        _world.NotifyQuit();
        return exit.Value;
    }
}
