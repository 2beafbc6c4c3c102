using System.Numerics;
using OrvixNS;
using Shell.Tests.DeviceSdk;
using Shell.Tests.Support;
using Stormkins.Engine;
using Stormkins.Engine.Java;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;

namespace Shell.Tests.Orvix.Demo;

/// <summary>
/// The demo console on a 1080x1920 screen with the GUI, over the stand-in of the native SDK (answering
/// at once), with the Java calls recorded. Rows are pressed the way a player presses them: the column is
/// scrolled to the row and the pointer goes down and up over it.
/// </summary>
public sealed class ConsoleRig : IDisposable
{
    /// <param name="beforeConsole">Runs on the stand-in before the console exists (what the SDK did earlier in the run).</param>
    /// <param name="settle">Let the answers to the console's start arrive (false: only its first frame runs).</param>
    public ConsoleRig(string scriptJson = "{\"delaySeconds\":0}", Action<ConsoleRig>? beforeConsole = null, ScreenState? screen = null, bool settle = true)
    {
        Shell = new ShellWorld(gui: true, resourcesDir: Path.Combine(AppContext.BaseDirectory, "Player", "Resources"), screen: screen);
        StandIn = new StandIn(scriptJson, shell: Shell);
        JavaRuntime.Current.Recording = true;
        beforeConsole?.Invoke(this);
        Console = new SceneObject(Shell.World, "ListDemoManager").AddComponent<ListDemoManager>();
        if (settle) Settle();
        else Shell.Step();
    }

    public ShellWorld Shell { get; }
    public StandIn StandIn { get; }
    public ListDemoManager Console { get; }

    /// <summary>The Java methods called since the last <see cref="ClearCalls"/>.</summary>
    public IEnumerable<string> JavaMethods => JavaRuntime.Current.Calls.Where(c => c.Kind is JavaCallKind.CallStatic or JavaCallKind.CallMethod).Select(c => c.Member ?? "");

    public void ClearCalls() => JavaRuntime.Current.ClearCalls();

    /// <summary>Initialises the SDK and logs in as a visitor through the bridge, as a player does first.</summary>
    public void SignIn()
    {
        Init();
        var done = 1;
        StandIn.Bridge.loginWithVisitor(_ => done++, _ => done++);
        StandIn.Until(() => done == 2);
        // A second of game time: the ads have loaded by then.
        Shell.Step(60);
        Settle();
    }

    public void Init()
    {
        var done = 0;
        StandIn.Bridge.init(_ => done++, _ => done++);
        StandIn.Until(() => done == 1);
        Settle();
    }

    /// <summary>Frames until every answer on its way has arrived.</summary>
    public void Settle(int frames = 4) => StandIn.Settle(frames);

    /// <summary>The row's rectangle in the column, the <paramref name="occurrence"/>-th of that label.</summary>
    public RectF Row(string label, int occurrence = 0) =>
        Console.LastLayout.Where(r => r.Label == label).Select(r => r.Rect).ElementAtOrDefault(occurrence) is var rect && rect.Height > 0
            ? rect
            : throw new ArgumentException($"no row \"{label}\" (#{occurrence}) in the column");

    /// <summary>Scrolls the column to the row and clicks it; then lets the stand-in answer.</summary>
    public void Press(string label, int occurrence = 0)
    {
        var rect = ScrollTo(label, occurrence);
        Click(new Vector2(rect.X + 20, rect.Y + rect.Height / 2));
        Settle(8);
    }

    /// <summary>Clicks a field row's text field and types into it.</summary>
    public void Type(string label, string text, int occurrence = 0)
    {
        var rect = ScrollTo(label, occurrence);
        Click(new Vector2(200, rect.Y + rect.Height / 2));
        Shell.World.Input.Script(s => s.Type(text));
        Shell.Step();
    }

    /// <summary>The row's rectangle on the screen after scrolling it into view.</summary>
    public RectF ScrollTo(string label, int occurrence = 0)
    {
        _ = Row(label, occurrence);
        Console.ScrollToRow(label, occurrence);
        Shell.Step();
        return Console.RowOnScreen(label, occurrence)!.Value;
    }

    public void Click(Vector2 at)
    {
        Shell.World.Input.Script(s =>
        {
            s.MovePointer(at);
            s.SetPointerDown(true);
        });
        Shell.Step();
        Shell.World.Input.Script(s => s.SetPointerDown(false));
        Shell.Step();
    }

    public void Dispose()
    {
        StandIn.Dispose();
        Shell.Dispose();
    }
}
