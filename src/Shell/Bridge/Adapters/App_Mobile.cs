using Stormkins.Engine;
using Stormkins.Engine.Platform;

namespace Bridge;

/// <summary>Application services of the mobile build (the desktop player uses them too).</summary>
public class App_Mobile : AppBase
{
    /// <summary>The shell ending itself (a quit button, anti-addiction) exits with code 2.</summary>
    public const int ShellQuitExitCode = 2;

    public override void QuitGame() => Application.Quit(ShellQuitExitCode);

    public override void TriggerGC() => GC.Collect();

    public override void SetOrientation() => PortraitLock.Apply(World.Current.Screen);
}
