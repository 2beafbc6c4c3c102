// Cost of one GUI pass over 120 rows of buttons and labelled text fields, laid out as the SDK demo
// console lays them out. Prints the figures; the target is under 4 ms per pass.
using System.Diagnostics;
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Gui;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Text;
using Stormkins.Engine.Timing;

// Rows only sizes the tall device below. The row loop and the 60 fields in ConsoleRows have their
// own numbers, so all three must change together.
const int Rows = 120, Warmup = 300, Passes = 3000;
var font = Font.Load(FindFont());

Report("console: 120 rows in a scrolled column, scrolling and typing", Measure(font, new DeviceProfile(1080, 1920), scrolling: true));
// The device is 160 * 120 + 600 = 19,800 high and the column's content ends at 19,582, so every
// row fits without scrolling.
Report("worst case: all 120 rows on screen at once", Measure(font, new DeviceProfile(1080, 160 * Rows + 600), scrolling: false));

static void Report(string name, (double[] Ms, int Commands) r)
{
    // Sorts the caller's array in place; P and the maximum, read from the last element, depend on
    // that order. With 3,000 passes p95 is index 2849.
    Array.Sort(r.Ms);
    double P(double q) => r.Ms[(int)(q * (r.Ms.Length - 1))];
    Console.WriteLine($"{name}");
    Console.WriteLine($"  GUI pass: median {P(0.5):F3} ms, p95 {P(0.95):F3} ms, max {r.Ms[^1]:F3} ms, mean {r.Ms.Average():F3} ms ({r.Ms.Length} passes, {r.Commands} draw commands in the last)");
    Console.WriteLine($"  target < 4 ms: {(P(0.95) < 4 ? "met" : "NOT met")} (p95)");
}

static (double[] Ms, int Commands) Measure(Font font, DeviceProfile device, bool scrolling)
{
    var clock = new ManualClock();
    var world = new EngineStart { Clock = clock, Screen = new ScreenState(device), UiFont = font, Gui = true }.Run();
    var console = new SceneObject(world, "Console").AddComponent<ConsoleRows>();
    // Keeps the world's own GUI stage and puts a timed wrapper in its place, so the watch runs
    // only during the GUI pass and not for the rest of the step.
    var stage = world.GuiStage!;
    var sw = new Stopwatch();
    world.GuiStage = () => { sw.Start(); stage(); sw.Stop(); };

    var times = new List<double>();
    for (var frame = 0; frame < Warmup + Passes; frame++)
    {
        // By frame 5 an earlier pass has set FirstFieldY to 799. The click at y 819 still lands in
        // that field when scrolling has moved it up by 35, to 764 through 911, and gives it the
        // focus the typing needs.
        if (frame == 5) world.Input.ScriptClick(new Vector2(300, console.FirstFieldY + 20));
        // Queues four input steps every fourth frame, from frame 12: two type one character each
        // and two do nothing, so passes with and without typing are both measured.
        if (frame > 10 && frame % 4 == 0) world.Input.Script(s => s.Type("测"), s => s.Type("a"), s => { }, s => { });
        // Moves 7 units a frame and wraps at the end of the content: 19,582 - 1,920 = 17,662 once
        // the first pass has set TotalHeight.
        if (scrolling) console.Scroll = new Vector2(0, (frame * 7) % (console.TotalHeight - device.Height));
        // Start and Stop add up on the watch, so it is cleared before each step to hold this
        // frame's GUI time alone.
        sw.Reset();
        clock.Advance(1 / 60.0);
        world.Step();
        if (frame >= Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
    }
    return (times.ToArray(), world.Draw.Commands.Count);
}

// Walks up from the program's folder until a parent holds the font under src/Player, so it works
// from any build output folder inside the source tree.
static string FindFont()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var path = Path.Combine(dir.FullName, "src", "Player", "Assets", "Fonts", "WenQuanYiMicroHei.ttf");
        if (File.Exists(path)) return path;
    }
    throw new FileNotFoundException("the bundled font was not found");
}

/// <summary>The console's screen: a log pane, the item bag and a column alternating buttons and field rows.</summary>
internal sealed class ConsoleRows : Component
{
    /// <summary>
    /// One slot for each odd row: row 1 uses slot 0 and row 119 slot 59. A slot is null until its
    /// field is first drawn.
    /// </summary>
    private readonly string[] _fields = new string[60];
    private readonly List<string> _logs = Enumerable.Range(0, 30).Select(i => $"call fetchItemDetails success {i}: {{\"itemID\":\"coin_{i}\",\"price\":\"¥6\"}}").ToList();
    private GuiStyle? _label, _field, _button;
    private Vector2 _logScroll;

    public Vector2 Scroll;
    public int FirstFieldY;
    public int TotalHeight = 1000;

    protected override void OnGui()
    {
        int w = World.Current.Screen.Width, h = World.Current.Screen.Height;
        // Row height comes from a fixed 1920, giving 147 on any device, so the tall device shows
        // more rows rather than taller ones.
        int bw = w / 2, bh = 1920 / 13;
        // Styles are made on the first pass and kept, so later passes do not pay for them; two of
        // them copy from Gui.Skin.
        _label ??= new GuiStyle { TextColor = Color.White, FontSize = 30, WordWrap = true };
        _field ??= new GuiStyle(Gui.Skin.TextField) { TextColor = Color.White, FontSize = 30, WordWrap = true };
        _button ??= new GuiStyle(Gui.Skin.Button) { Alignment = GuiAlignment.MiddleCenter, TextColor = Color.White, FontSize = 28, WordWrap = true };

        _logScroll = Gui.BeginScrollView(new RectF(5, 0, w - 5, 1920 / 4), _logScroll, new RectF(5, 0, w - 10, 2000));
        // The log text is joined again on every pass, so that cost is part of the figure.
        Gui.Label(new RectF(5, 0, w - 15, 1920 / 4), string.Join("\n*************\n", _logs), _label);
        Gui.EndScrollView();
        Gui.Label(new RectF(bw + 10, 1920 / 4 + 15, w - 20 - bw, 150), "player packages:\nreward_item : 3 \ncoin_6 : 1 \n", _label);

        Scroll = Gui.BeginScrollView(new RectF(0, 1920 / 4 + 5, w, h - 1920 / 4), Scroll, new RectF(0, 1920 / 4 + 5, w, TotalHeight));
        var y = 1920 / 4 + 15 + bh;
        FirstFieldY = y + bh + 10;
        for (var row = 0; row < 120; row++, y += bh + 10)
        {
            if (row % 2 == 0)
            {
                if (Gui.Button(new RectF(0, y, bw, bh), $"查询广告是否符合播放条件 {row}", _button)) _logs.Add($"press {row}");
            }
            else
            {
                var i = row / 2;
                Gui.Label(new RectF(0, y, 130, bh), $"字段{i}：", _label);
                _fields[i] = Gui.TextField(new RectF(130, y, bw - 130, bh), _fields[i] ?? "", _field);
            }
        }
        Gui.EndScrollView();
        // After the loop y is 642 + 120 * 157 = 19,482, so this gives 19,582; the next pass's
        // scroll view and Measure's scroll range both use it.
        TotalHeight = y + 100;
        while (_logs.Count > 30) _logs.RemoveAt(0);
    }
}
