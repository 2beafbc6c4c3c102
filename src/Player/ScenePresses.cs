using System.Collections;
using Stormkins.Engine;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;
using Stormkins.Engine.Ui;

namespace Stormkins.Player;

/// <summary>
/// Presses buttons of the running scenes by object path (--press), one every two seconds, through the
/// pointer as a person's tap would go, so a developer scene can be played unattended.
/// </summary>
public sealed class ScenePresses : Component
{
    /// <summary>Seconds between presses: long enough for the answer to the last one to arrive.</summary>
    public const double Interval = 2;

    /// <summary>Starts the presses on an object of their own that survives scene loads.</summary>
    public static void Start(World world, IReadOnlyList<string> paths)
    {
        var o = new SceneObject(world, "ScenePresses");
        o.MarkSurviveSceneLoads();
        var c = o.AddComponent<ScenePresses>();
        c.StartTask(Run_IE(paths.ToList()));
    }

    private static IEnumerator Run_IE(List<string> paths)
    {
        foreach (var path in paths)
        {
            yield return Wait.Seconds(Interval);
            EngineLog.Info("press: " + path);
            UiSystem.ClickPath(path);
        }
    }
}
