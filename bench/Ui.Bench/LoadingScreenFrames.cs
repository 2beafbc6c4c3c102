/*
 * Measures what a frame costs in time and allocated memory when nothing in the scene changes. Run
 * starts its own engine world on a manual clock, lets Build fill it, steps it through a warm-up
 * and then takes the figures over the requested number of frames. Step is the one place that moves
 * the clock, and it does so before each world step. Count walks the finished tree so that the
 * report can name the scene's real size.
 */
using System.Diagnostics;
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Timing;
using Stormkins.Engine.Ui;

namespace Stormkins.Bench.Ui;

/// <summary>
/// Frames of a loading-screen-sized scene that does not change: two canvases, a camera, about 300
/// objects, one scroll view of 50 rows. What a headless player pays per frame when it steps fast.
/// </summary>
internal static class LoadingScreenFrames
{
    public static void Run(int frames)
    {
        var clock = new ManualClock();
        var world = new EngineStart { Clock = clock, Screen = new ScreenState(new DeviceProfile(1080, 1920)), UiFont = Fonts.LoadBundled() }.Run();
        var objects = Build(world);

        // These 200 frames stay out of the figures: they absorb first-time work such as JIT
        // compilation and the initial layout, which would otherwise raise the averages.
        Step(world, clock, 200);
        var start = Stopwatch.GetTimestamp();
        // The counter covers the current thread only, so allocations made on other threads don't
        // show up in the result.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        Step(world, clock, frames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var elapsed = Stopwatch.GetElapsedTime(start);
        Console.WriteLine($"Unchanged loading screen, {objects} objects, 2 canvases, 1 scroll view, {frames} frames:");
        // The cast keeps the division in floating point; both averages need a frame count above
        // zero to mean anything.
        Console.WriteLine($"  {elapsed.TotalMicroseconds / frames:0.0} us per frame, {allocated / (double)frames:0} bytes allocated per frame  ({world.Draw.Commands.Count} draw commands)");
    }

    /// <summary>
    /// Moves simulated time by a sixtieth of a second per frame whatever the real time is, so
    /// frames run back to back without waiting.
    /// </summary>
    private static void Step(World world, ManualClock clock, int n)
    {
        for (var i = 0; i < n; i++)
        {
            clock.Advance(1 / 60.0);
            world.Step();
        }
    }

    /// <summary>
    /// Builds the scene and returns its object count. The calls here add 292 objects, 250 of them
    /// in the scroll view's rows; a change to the loops shifts the cost per frame and makes figures
    /// incomparable with earlier ones.
    /// </summary>
    private static int Build(World world)
    {
        new SceneObject(world, "Main Camera").AddComponent<Camera>();

        var canvas = new SceneObject(world, "LoadingCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var bg = canvas.AddChild("Bg", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        bg.AddComponent<UiImage>().Color = Color.FromHex("#26315c");
        var root = bg.AddChild("Root", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var bar = root.AddChild("Progress", new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 80), new Vector2(-60, 110));
        bar.AddComponent<UiImage>();
        // The 0.4 agrees with the 40% in the status text below; both are set once and not touched
        // again, which keeps the scene unchanged.
        bar.AddChild("Fill", Vector2.Zero, new Vector2(0.4f, 1), Vector2.Zero, Vector2.Zero).AddComponent<UiImage>();
        root.AddChild("Status", new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 120), new Vector2(-60, 160)).AddComponent<UiText>().Text = "正在更新资源 40%";

        // A hidden question panel, as the loading screen keeps one.
        var question = root.AddChild("QuestionPanel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        for (var i = 0; i < 20; i++)
            question.AddChild($"Part{i}", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<UiImage>();
        // Only the panel itself is switched off, after its 20 children are in place. They stay in
        // the tree, and Count doesn't look at the active state.
        question.SetActive(false);

        var viewport = root.AddChild("Notice", new Vector2(0, 0.3f), new Vector2(1, 0.9f), new Vector2(40, 0), new Vector2(-40, 0));
        viewport.AddComponent<UiImage>().Color = new Color(0, 0, 0, 0.3f);
        viewport.AddComponent<Mask>();
        viewport.AddComponent<ScrollView>();
        var content = viewport.AddChild("Content", new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        content.AddComponent<VerticalLayout>();
        content.AddComponent<ContentSizeFitter>();
        // Each pass adds five objects, the row and four children, so the 50 rows make up most of
        // the scene.
        for (var i = 0; i < 50; i++)
        {
            var row = content.AddChild($"Row{i}", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(900, 120));
            row.AddComponent<UiImage>();
            row.AddComponent<Button>();
            row.AddChild("Icon", Vector2.Zero, new Vector2(0, 1), new Vector2(10, 10), new Vector2(110, -10)).AddComponent<UiImage>();
            row.AddChild("Title", Vector2.Zero, Vector2.One, new Vector2(130, 60), new Vector2(-10, -10)).AddComponent<UiText>().Text = $"公告 {i}";
            // Gets no component, so it adds to the hierarchy without adding an image or text.
            row.AddChild("Gap", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            row.AddChild("Badge", Vector2.One, Vector2.One, new Vector2(-40, -40), Vector2.Zero).AddComponent<UiImage>();
        }
        viewport.AddChild("Scrollbar", new Vector2(1, 0), Vector2.One, new Vector2(-12, 0), Vector2.Zero).AddComponent<Scrollbar>();

        var top = new SceneObject(world, "TopCanvas");
        var topCanvas = top.AddComponent<Canvas>();
        topCanvas.SortingLayerName = "UI";
        topCanvas.SortingOrder = 100;
        top.AddComponent<CanvasScaler>();
        // Like the gaps in the rows, these ten get no component; each sits 10 units lower than the
        // one before.
        for (var i = 0; i < 10; i++)
            top.AddChild($"Toast{i}", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-200, -100 - i * 10), new Vector2(200, -60 - i * 10));

        // Starts from the world's own roots rather than the variables above, so a root created
        // elsewhere in the world would be counted too.
        var count = 0;
        foreach (var r in world.Roots) count += Count(r);
        return count;
    }

    /// <summary>
    /// Counts an object as one plus its subtrees, recursively: a row with four childless children
    /// gives 5.
    /// </summary>
    private static int Count(SceneObject o)
    {
        var n = 1;
        foreach (var c in o.Children) n += Count(c);
        return n;
    }
}
