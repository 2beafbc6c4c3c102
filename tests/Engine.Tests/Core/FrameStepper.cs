using Engine.Tests.Assets;
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Timing;

namespace Engine.Tests.Core;

/// <summary>A world on a manual clock, stepped by hand: each frame advances the clock by a fixed step.</summary>
public sealed class FrameStepper
{
    /// <param name="resources">The resources folder the run starts with, when the test has one.</param>
    public FrameStepper(double step = 0.25, TempResources? resources = null)
    {
        StepSeconds = step;
        World = new EngineStart { Clock = Clock, ResourcesRoot = resources?.Folder }.Run();
    }

    public ManualClock Clock { get; } = new();
    public World World { get; }
    public double StepSeconds { get; set; }
    public long Frame => World.Time.FrameCount;

    /// <summary>Runs frames; the first frame of a world has no elapsed time before it.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (World.Time.FrameCount > 0) Clock.Advance(StepSeconds);
            World.Step();
        }
    }
}
