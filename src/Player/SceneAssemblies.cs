using System.Runtime.CompilerServices;

namespace Stormkins.Player;

/// <summary>
/// Scenes name their component types by full name and the engine finds them among the loaded assemblies;
/// the runtime loads a referenced assembly only when code first touches it, so the assemblies whose
/// components only scenes name are loaded here, before the first scene.
/// </summary>
internal static class SceneAssemblies
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Load()
    {
        _ = typeof(OrvixNS.ListDemoManager).Assembly;
    }
}
