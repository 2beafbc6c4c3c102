using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using StbImageSharp;
using Stormkins.Engine.Assets;
using Stormkins.Engine;
using Stormkins.Engine.Desktop;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;
using Stormkins.Engine.Ui;
using WindowSmoke;

// Opens the real window on a hand-drawn loading screen and reports its input on standard output.
// The screen is the retained UI's template "Prefabs/SmokeLoading", or with --hand-drawn a draw list
// made by hand. Options: --device WxH[+top,bottom] --fps N --window-scale F --screenshot FILE
//          --screenshot-frame N --exit-after-frames N --timeout S (exit 3) --hand-drawn
//          --click-path PATH (clicks that button through the input layer once the window is up)
// or: --send-close WINDOW-ID (asks that window to close, as a window manager would)
// or: --bind-keysyms TEXT (gives those characters keys of their own, for typing them with xdotool)
string? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

if (Option("--send-close") is { } windowId)
    return CloseRequest.Send(long.Parse(windowId, CultureInfo.InvariantCulture)) ? 0 : 1;
if (Option("--bind-keysyms") is { } characters)
    return KeyboardMapping.Bind(characters) ? 0 : 1;

var device = Option("--device") is { } d ? DeviceProfile.Parse(d) : DeviceProfile.Default;
var screenshotFrame = long.Parse(Option("--screenshot-frame") ?? "3", CultureInfo.InvariantCulture);
var options = new DesktopOptions
{
    FramesPerSecond = int.Parse(Option("--fps") ?? "60", CultureInfo.InvariantCulture),
    WindowScale = Option("--window-scale") is { } s ? float.Parse(s, CultureInfo.InvariantCulture) : null,
    ScreenshotPath = Option("--screenshot"),
    ScreenshotFrame = screenshotFrame,
    ExitAfterFrames = Option("--exit-after-frames") is { } n ? long.Parse(n, CultureInfo.InvariantCulture) : null,
};
var timeout = double.Parse(Option("--timeout") ?? "60", CultureInfo.InvariantCulture);

var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
var font = Font.Load(Path.Combine(assets, "Fonts", "WenQuanYiMicroHei.ttf"));

Texture LoadPicture(string file)
{
    var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(assets, "Resources", "Textures", file)), ColorComponents.RedGreenBlueAlpha);
    return new Texture(image.Width, image.Height, image.Data, file);
}

var world = new EngineStart { Screen = new ScreenState(device) }.Run();
var screen = new SceneObject(world, "Smoke").AddComponent<SmokeScreen>();
screen.ReadyAfterFrame = screenshotFrame;
if (args.Contains("--hand-drawn"))
{
    screen.Load(font, LoadPicture("Icon.png"), LoadPicture("LoadingBg.png"));
    world.DrawStage = () => screen.Draw(world.Draw);
}
else
{
    Resources.Root = Path.Combine(assets, "Resources");
    UiSystem.Install(world, font);
    var ui = Resources.LoadTemplate("Prefabs/SmokeLoading")?.InstantiateIn(world)
        ?? throw new InvalidOperationException("the smoke template is missing");
    // Keep the screen's content out of the notch and the home bar.
    var safe = ui.Find("Safe")!.Rect;
    safe.OffsetMin = new Vector2(0, device.BottomInset);
    safe.OffsetMax = new Vector2(0, -device.TopInset);
    var start = ui.Find("Safe/StartBtn")!;
    start.GetComponent<Button>()!.OnClick.AddListener(() =>
    {
        Console.WriteLine("clicked");
        world.Quit(0);
    });
    screen.HandDrawn = false;
    var scroll = ui.Find("Safe/Card/Mask")!.GetComponent<ScrollView>()!;
    screen.ScrollPosition = () => scroll.VerticalPosition;
    // Layout rectangles are y-up; the pointer and the window are y-down.
    screen.ButtonBounds = () => start.Rect.WorldRect with { Y = world.Screen.Height - start.Rect.WorldRect.YMax };
}

if (Option("--click-path") is { } clickPath)
{
    // Scripted input, as unattended runs use it: the idle real mouse must not take it over.
    screen.OnReady = () => Console.WriteLine(UiSystem.ClickPath(clickPath) ? "click scripted" : "no button at " + clickPath);
}

using var window = DesktopWindow.Open(world, options);
screen.DeviceToWindow = window.DeviceToWindow;
var clock = Stopwatch.StartNew();
var code = window.Run(() => clock.Elapsed.TotalSeconds > timeout ? 3 : null);
Console.WriteLine($"exit {code} after {window.PresentedFrames} frames");
return code;
