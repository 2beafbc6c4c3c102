/*
 * Times single UI frames without a window. It fills one canvas in an engine world driven by a
 * manual clock, then has Measure step that world three times over: a warm-up, a run with fixed
 * texts and a run that rewrites one text before each frame. These share the world and clock, so
 * the warm-up has to come first. LoadingScreenFrames then takes its figures in a world of its own,
 * with the same frame count.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Timing;
using Stormkins.Engine.Ui;
using Stormkins.Bench.Ui;

// CPU cost of one UI frame (layout, pointer, draw-list build) for a canvas of 50 text lines and 20
// images, then time and allocation per frame of an unchanged loading screen, headless. Usage: dotnet run -c Release --project bench/Ui.Bench [-- --frames N]
var frames = args.Length > 1 && args[0] == "--frames" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;

var clock = new ManualClock();
var world = new EngineStart { Clock = clock, Screen = new ScreenState(new DeviceProfile(1080, 1920)), UiFont = Fonts.LoadBundled() }.Run();
var canvas = new SceneObject(world, "Canvas");
canvas.AddComponent<Canvas>();
canvas.AddComponent<CanvasScaler>();
var bg = canvas.AddChild("Bg", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
var art = bg.AddComponent<UiImage>();
art.Color = Color.FromHex("#26315c");
art.BottomColor = Color.FromHex("#141a33");

var picture = new Texture(64, 64);
for (var i = 0; i < 20; i++)
{
    // Lays the images out four to a row: image 5 gets column 1 (0.25 to 0.5) and row 1, with
    // vertical offsets from -300 to -162.
    var o = bg.AddChild($"Image{i}", new Vector2(i % 4 * 0.25f, 1), new Vector2(i % 4 * 0.25f + 0.25f, 1),
        new Vector2(12, -(i / 4 + 1) * 150), new Vector2(-12, -(i / 4) * 150 - 12));
    var img = o.AddComponent<UiImage>();
    img.CornerRadius = 24;
    img.BorderWidth = 2;
    img.BorderColor = Color.FromHex("#4a5a9a");
    // The ten even images share one texture; the odd ones have none.
    if (i % 2 == 0) img.Picture = picture;
}
var texts = new List<UiText>();
for (var i = 0; i < 50; i++)
{
    var o = bg.AddChild($"Line{i}", new Vector2(0, 0), new Vector2(1, 0), new Vector2(40, 60 + i * 22), new Vector2(-40, 100 + i * 22));
    var t = o.AddComponent<UiText>();
    t.FontSize = 28;
    // Every third line carries markup, 17 of the 50, so both rich and plain text are in the
    // measurement.
    t.Text = i % 3 == 0 ? $"<b>第{i}行</b> 资源更新 <color=#ffb547>{i * 2}%</color>" : $"Line {i}: 正在下载资源包 {i}.abpak";
    texts.Add(t);
}

// The callback and the clock's advance run before the timestamp is taken, so only the world's step
// is timed.
double Measure(int n, Action? perFrame)
{
    var times = new double[n];
    for (var i = 0; i < n; i++)
    {
        perFrame?.Invoke();
        clock.Advance(1 / 60.0);
        var start = Stopwatch.GetTimestamp();
        world.Step();
        times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    // The percentiles index into sorted times: with 200 frames, p50 is entry 100 and p99 entry
    // 198. At least one frame is needed.
    Array.Sort(times);
    Console.WriteLine($"  mean {times.Average():0.000} ms  p50 {times[n / 2]:0.000} ms  p99 {times[(int)(n * 0.99)]:0.000} ms  ({world.Draw.Commands.Count} draw commands)");
    return times.Average();
}

// Warm-up; its line is printed too, above the first heading.
Measure(200, null);
Console.WriteLine($"UI frame, 50 text lines + 20 images, 1080x1920, {frames} frames:");
Console.WriteLine(" unchanged texts:");
Measure(frames, null);
Console.WriteLine(" one status line changing every frame:");
var frame = 0;
// The counter makes each text differ from the last: frame 1 shows 0.1%, frame 999 shows 99.9% and
// frame 1000 starts again at 0.0%.
Measure(frames, () => texts[0].Text = $"正在下载 {++frame % 1000 / 10.0:0.0}%");

LoadingScreenFrames.Run(frames);
