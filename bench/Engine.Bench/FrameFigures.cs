/*
 * Builds a fresh headless world for each figure, fills it with components or tasks, or repeatedly
 * builds a template in it, and returns the median time as a Figure. The three frame figures leave
 * stepping and timing to FrameTimer, which drives the manual clock made by NewWorld;
 * InstantiateTemplate times its own loop and steps no frames. Only the two component figures carry
 * a target, so the other two count as met whatever they measure.
 */
using System.Collections;
using Stormkins.Engine;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;
using Stormkins.Engine.Timing;

namespace Stormkins.Bench.Engine;

/// <summary>Figures of the object, component and task core.</summary>
public static class FrameFigures
{
    /// <summary>A component with no hooks of its own.</summary>
    public sealed class Idle : Component { }

    /// <summary>A component whose frame hook does nothing: the walk has to call it.</summary>
    public sealed class EmptyFrameHook : Component
    {
        protected override void OnFrame() { }
    }

    private sealed class Host : Component { }

    private static (World World, ManualClock Clock) NewWorld()
    {
        var clock = new ManualClock();
        return (new EngineStart { Clock = clock }.Run(), clock);
    }

    /// <summary>1,000 components on 100 objects of 10 each, under one root.</summary>
    private static void Populate<T>(World world) where T : Component, new()
    {
        var root = new SceneObject(world, "Root");
        for (var i = 0; i < 100; i++)
        {
            var o = new SceneObject(world, $"O{i}");
            o.SetParent(root);
            for (var k = 0; k < 10; k++) o.AddComponent<T>();
        }
    }

    public static Figure IdleComponents(int frames)
    {
        var (world, clock) = NewWorld();
        Populate<Idle>(world);
        return new Figure("headless frame, 1,000 components that do nothing", FrameTimer.MedianFrameMilliseconds(world, clock, frames), "ms", 0.2);
    }

    public static Figure EmptyFrameHooks(int frames)
    {
        var (world, clock) = NewWorld();
        Populate<EmptyFrameHook>(world);
        return new Figure("headless frame, 1,000 components with an empty frame hook", FrameTimer.MedianFrameMilliseconds(world, clock, frames), "ms", 0.2);
    }

    /// <summary>
    /// Half the tasks yield null and are resumed each frame. The others wait 1,000 s of simulated
    /// time, while 5,300 frames (300 of warm-up and 5,000 timed) advance the clock only about 88 s,
    /// so they stay asleep throughout.
    /// </summary>
    public static Figure WaitingTasks(int frames)
    {
        var (world, clock) = NewWorld();
        var host = new SceneObject(world, "Tasks").AddComponent<Host>();
        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
        static IEnumerator Sleeper()
        {
            while (true) yield return Wait.Seconds(1000);
        }
        for (var i = 0; i < 500; i++) host.StartTask(Forever());
        for (var i = 0; i < 500; i++) host.StartTask(Sleeper());
        return new Figure("headless frame, 1,000 tasks (half resumed each frame)", FrameTimer.MedianFrameMilliseconds(world, clock, frames), "ms");
    }

    /// <summary>
    /// Needs at least one repeat, because the median is read at times[repeats / 2].
    /// </summary>
    public static Figure InstantiateTemplate(int repeats)
    {
        var (world, _) = NewWorld();
        // Idle is a nested type, so its full name joins the outer and inner names with a plus
        // sign; the template finds the component by this string.
        var idle = typeof(Idle).FullName!;
        // 999 rows plus the List root make the 1,000 objects in the figure's name.
        var rows = string.Join(",", Enumerable.Range(0, 999).Select(i =>
            $$"""{ "name": "Row{{i}}", "rect": { "anchorMin": [0, 1], "offsetMin": [0, -40] }, "components": [ { "type": "{{idle}}" } ] }"""));
        var template = ObjectTemplate.Parse($$"""{ "name": "List", "children": [ {{rows}} ] }""", "Bench/List");
        // Log output to the console is silenced during the loop so that writing it does not enter
        // the times; it is restored before the figure is returned.
        EngineLog.SetConsole(TextWriter.Null);
        var times = new double[repeats];
        for (var i = 0; i < repeats; i++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            var instance = template.InstantiateIn(world);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Checked after the time is taken, so the check costs the figure nothing. Looking at
            // the last row and its component shows that the whole list was built.
            if (instance.Children.Count != 999 || instance.Children[998].GetComponent<Idle>() is null)
                throw new InvalidOperationException("the template did not build its rows");
            // Removing each instance at once keeps the world the same size for every repeat.
            SceneObject.DestroyNow(instance);
        }
        EngineLog.SetConsole(Console.Out);
        Array.Sort(times);
        return new Figure("instantiate a template of 1,000 objects", times[repeats / 2], "ms");
    }
}
