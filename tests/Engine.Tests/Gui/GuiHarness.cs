using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Gui;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Input;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;
using Stormkins.Engine.Timing;

namespace Engine.Tests.GuiControls;

/// <summary>A world with the GUI installed and one component whose GUI hook runs the test's body.</summary>
internal sealed class GuiHarness
{
    private static readonly Lazy<Font> SharedFont = new(() => Font.Load(FindFont()));

    public GuiHarness(Action body)
    {
        World = new EngineStart { Clock = Clock, UiFont = Font, Gui = true }.Run();
        new SceneObject(World, "gui").AddComponent<GuiHook>().Body = body;
    }

    public static Font Font => SharedFont.Value;
    public ManualClock Clock { get; } = new();
    public World World { get; }
    public InputState Input => World.Input;
    public IReadOnlyList<DrawCommand> Commands => World.Draw.Commands;

    /// <summary>Runs one frame, with input injected before its hooks.</summary>
    public void Step(Action<InputState>? input = null, double seconds = 1 / 60.0)
    {
        if (input is not null) Input.Script(input);
        Clock.Advance(seconds);
        World.Step();
    }

    /// <summary>Moves the pointer and sets the button, as the backend does for one frame.</summary>
    public void Pointer(float x, float y, bool down) => Step(s =>
    {
        s.MovePointer(new Vector2(x, y));
        s.SetPointerDown(down);
    });

    public void Click(float x, float y)
    {
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    public IEnumerable<DrawCommand> Tagged(string tag) => Commands.Where(c => c.Tag == tag);

    /// <summary>The glyph run that draws a text: its first command carries the text, the rest follow with the same tag.</summary>
    public List<DrawCommand> Run(string text)
    {
        var list = Commands.ToList();
        var start = list.FindIndex(c => c.Text == text);
        Assert.True(start >= 0, $"no glyph run draws '{text}'; drawn: {string.Join(" | ", World.Draw.Texts)}");
        var run = new List<DrawCommand> { list[start] };
        for (var i = start + 1; i < list.Count && list[i].Kind == DrawKind.Image && list[i].Text is null && list[i].Tag == list[start].Tag; i++)
            run.Add(list[i]);
        return run;
    }

    private static string FindFont()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Player", "Assets", "Fonts", "WenQuanYiMicroHei.ttf");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("the bundled font was not found above the test folder");
    }

    private sealed class GuiHook : Component
    {
        public Action? Body;
        protected internal override void OnGui() => Body?.Invoke();
    }
}
