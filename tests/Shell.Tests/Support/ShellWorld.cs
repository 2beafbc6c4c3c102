using System.Diagnostics;
using Stormkins.Engine;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Timing;

namespace Shell.Tests.Support;

/// <summary>
/// A fresh engine world on a manual clock with application folders in a temp folder, the shell's
/// class-wide state reset, and the log captured.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    public ShellWorld()
    {
        Directory.CreateDirectory(PersistentDir);
        Directory.CreateDirectory(StreamingDir);
        Application.Paths = new AppPaths(PersistentDir, StreamingDir, DataDir);
        World = new World(Clock);
        ShellState.ResetForTests();
        Log = new LogCapture();
    }

    public TempDir Dir { get; } = new();
    public ManualClock Clock { get; } = new();
    public World World { get; }
    public LogCapture Log { get; }

    public string PersistentDir => Path.Combine(Dir.Path, "persistent");
    public string DataDir => Path.Combine(Dir.Path, "Assets");
    public string StreamingDir => Path.Combine(DataDir, "StreamingAssets");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(1 / 60.0);
            World.Step();
        }
    }

    /// <summary>Steps frames until the condition holds; for work that waits on real I/O, bounded by a few seconds.</summary>
    public int StepUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the condition never held");
            Step();
            frames++;
            Thread.Yield();
        }
        return frames;
    }

    public void Dispose()
    {
        Log.Dispose();
        ShellState.ResetForTests();
        Dir.Dispose();
    }
}
