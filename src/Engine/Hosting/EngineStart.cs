using Stormkins.Engine.Assets;
using Stormkins.Engine.Gui;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Text;
using Stormkins.Engine.Timing;
using Stormkins.Engine.Ui;

namespace Stormkins.Engine.Hosting;

/// <summary>
/// The one way a run of the engine starts, shared by the player, the test fixtures and the benches: every
/// class-wide value goes back to its initial state (<see cref="ClassWideState.ResetAll"/>), then the folders,
/// the world and the systems the run asks for are set up, in the order the player needs them.
/// What is left unset is not set up.
/// </summary>
public sealed class EngineStart
{
    public IClock? Clock { get; init; }
    public ScreenState? Screen { get; init; }

    /// <summary>The application's folders, set before the world exists.</summary>
    public AppPaths? Paths { get; init; }

    /// <summary>The resources folder; when given, scenes are built from its templates.</summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>When given, the UI system is installed with this default font.</summary>
    public Font? UiFont { get; init; }

    /// <summary>With <see cref="UiFont"/>, the immediate-mode GUI pass is installed with the same font.</summary>
    public bool Gui { get; init; }

    /// <summary>Resets the class-wide state and makes the world as asked; the world is the current one.</summary>
    public World Run()
    {
        ClassWideState.ResetAll();
        if (Paths is not null) Application.Paths = Paths;
        if (ResourcesRoot is not null) Resources.Root = ResourcesRoot;
        var world = new World(Clock, Screen);
        if (ResourcesRoot is not null) Resources.InstallSceneBuilder(world);
        if (UiFont is not null)
        {
            UiSystem.Install(world, UiFont);
            if (Gui) GuiSystem.Install(world, UiFont);
        }
        return world;
    }
}
