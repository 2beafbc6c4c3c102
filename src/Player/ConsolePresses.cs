using System.Collections;
using OrvixNS;
using Stormkins.Engine;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;

namespace Stormkins.Player;

/// <summary>
/// Presses rows of the demo console by name from a normal run (--console-press), one a second, the way a
/// player does: the column scrolls to the row, then the pointer goes down and up over it. Unattended runs
/// and screenshots of the console use it.
/// </summary>
public sealed class ConsolePresses : Component
{
    /// <summary>Starts the presses on an object of their own once the first scene runs.</summary>
    public static void Start(World world, IReadOnlyList<string> rows)
    {
        var o = new SceneObject(world, "ConsolePresses");
        o.MarkSurviveSceneLoads();
        var c = o.AddComponent<ConsolePresses>();
        c.StartTask(c.Run_IE(rows));
    }

    private IEnumerator Run_IE(IReadOnlyList<string> rows)
    {
        foreach (var entry in rows)
        {
            yield return Wait.Seconds(1);
            // "label#2" presses the third row of that label.
            var hash = entry.LastIndexOf('#');
            var (label, occurrence) = hash > 0 && int.TryParse(entry[(hash + 1)..], out var n) ? (entry[..hash], n) : (entry, 0);
            var console = Owner.World.FindFirst<ListDemoManager>();
            if (console?.RowOnScreen(label, occurrence) is null)
            {
                EngineLog.Warning($"console-press: no console row \"{entry}\"");
                continue;
            }
            console.ScrollToRow(label, occurrence);
            yield return null;
            var row = console.RowOnScreen(label, occurrence)!.Value;
            EngineLog.Info("console-press: " + entry);
            Owner.World.Input.ScriptClick(new System.Numerics.Vector2(row.X + row.Width / 2, row.Y + row.Height / 2));
        }
    }
}
