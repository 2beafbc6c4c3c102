/*
 * Builds a canvas of 20 images and 50 text lines, opens it in a window and times whole frames
 * through the callback handed to window.Run. Each call changes the first text line and records the
 * time since the previous call, so a sample spans everything between two calls. The first 60 calls
 * only warm up; once the requested number of samples is in, the callback returns 0 and the sorted
 * samples become the printed figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using StbImageSharp;
using Stormkins.Engine;
using Stormkins.Engine.Desktop;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;
using Stormkins.Engine.Ui;

// Frames per second of the whole windowed frame (UI layout and draw list, rendering at device
// resolution, showing it in the window) for a canvas of 50 text lines and 20 images, unpaced.
// Run under a display, e.g. xvfb-run: dotnet run -c Release --project bench/Desktop.Bench
//   [-- --frames N --device WxH --screenshot FILE]
string? Option(string name)
{
    // Gives null both when the flag is absent and when it is the last argument with no value after
    // it, so the callers' defaults apply.
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

var frames = int.Parse(Option("--frames") ?? "600", CultureInfo.InvariantCulture);
var device = DeviceProfile.Parse(Option("--device") ?? "1080x1920");
const int warmUp = 60;

var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
Texture Picture(string file)
{
    var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(assets, "Textures", file)), ColorComponents.RedGreenBlueAlpha);
    return new Texture(image.Width, image.Height, image.Data, file);
}

var world = new EngineStart { Screen = new ScreenState(device), UiFont = Font.Load(Path.Combine(assets, "Fonts", "WenQuanYiMicroHei.ttf")) }.Run();
var canvas = new SceneObject(world, "Canvas");
canvas.AddComponent<Canvas>();
canvas.AddComponent<CanvasScaler>();
var bg = canvas.AddChild("Bg", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
bg.AddComponent<UiImage>().Picture = Picture("LoadingBg.png");

var icon = Picture("Icon.png");
for (var i = 0; i < 20; i++)
{
    // Four columns by five rows, hung from the top edge. Image 5 is column 1, row 1: anchors 0.25
    // to 0.5 across, offsets -320 to -176, so 144 high with a gap of 16 to its neighbours.
    var o = bg.AddChild($"Image{i}", new Vector2(i % 4 * 0.25f, 1), new Vector2(i % 4 * 0.25f + 0.25f, 1),
        new Vector2(16, -(i / 4 + 1) * 160), new Vector2(-16, -(i / 4) * 160 - 16));
    var img = o.AddComponent<UiImage>();
    img.CornerRadius = 24;
    if (i % 2 == 0)
    {
        img.Picture = icon;
        img.PreserveAspect = true;
    }
    else
    {
        img.Color = Color.FromHex("#26315c");
        img.BottomColor = Color.FromHex("#141a33");
        img.BorderWidth = 2;
        img.BorderColor = Color.FromHex("#4a5a9a");
    }
}
var texts = new List<UiText>();
for (var i = 0; i < 50; i++)
{
    // Two columns of 25 lines, from the bottom up.
    var column = i / 25 * 0.5f;
    var row = 24 - i % 25;
    var o = bg.AddChild($"Line{i}", new Vector2(column, 0), new Vector2(column + 0.5f, 0), new Vector2(24, 30 + row * 42), new Vector2(-24, 70 + row * 42));
    var t = o.AddComponent<UiText>();
    t.FontSize = 28;
    t.Color = Color.FromHex("#f2f4ff");
    t.Text = i % 3 == 0 ? $"<b>第{i}行</b> 资源更新 <color=#ffb547>{i * 2}%</color>" : $"Line {i}: 正在下载资源包 {i}.abpak";
    texts.Add(t);
}

var times = new List<double>(frames);
var watch = new Stopwatch();
long count = 0;
using var window = DesktopWindow.Open(world, new DesktopOptions
{
    FramesPerSecond = 0,
    ScreenshotPath = Option("--screenshot"),
    ScreenshotFrame = warmUp,
    HandleSignals = false,
});
var code = window.Run(() =>
{
    count++;
    // One status line changes every frame, as a loading screen's does.
    texts[0].Text = $"正在下载 {count % 1000 / 10.0:0.0}%";
    // The watch starts on call 60, so call 61 gives the first sample and call 660 the 600th by
    // default, which is also the call that ends the run.
    if (count == warmUp) watch.Start();
    else if (count > warmUp)
    {
        times.Add(watch.Elapsed.TotalMilliseconds);
        watch.Restart();
    }
    return count >= warmUp + frames ? 0 : null;
});

// The percentiles below index into this list, so it has to be sorted first; with 600 samples p50
// is index 300 and p99 index 594.
times.Sort();
var mean = times.Average();
Console.WriteLine($"windowed frame, canvas of 50 text lines + 20 images, device {device} in a {window.WindowWidth}x{window.WindowHeight} window, {frames} frames:");
Console.WriteLine($"  {1000 / mean:0} frames per second (mean {mean:0.00} ms, p50 {times[times.Count / 2]:0.00} ms, p99 {times[(int)(times.Count * 0.99)]:0.00} ms; {world.Draw.Commands.Count} draw commands)");
return code;
