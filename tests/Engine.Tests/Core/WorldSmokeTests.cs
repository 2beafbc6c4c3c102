/*
 * Checks the path from a component added in code to its frame hook: Counter counts its OnFrame
 * calls, and three world steps must give exactly three.
 */
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Timing;

namespace Engine.Tests.Core;

public class WorldSmokeTests
{
    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_component_added_by_code_gets_a_frame_hook_each_step()
    {
        var clock = new ManualClock();
        var world = new World(clock);
        var c = new SceneObject(world, "o").AddComponent<Counter>();
        for (var i = 0; i < 3; i++) { clock.Advance(1 / 60.0); world.Step(); }
        Assert.Equal(3, c.Frames);
    }
}
