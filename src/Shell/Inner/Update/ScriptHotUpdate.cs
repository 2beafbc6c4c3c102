using System.Collections;
using Bridge;
using Bridge.Logger;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Runtime;

/// <summary>
/// The script update: gives the IL runtime the metadata images of the ahead-of-time assemblies, then
/// loads the hot-update assemblies, each list in order and each file finished before the next is read.
/// </summary>
public static class ScriptHotUpdate
{
    private const string Tag = "ScriptHotUpdate";

    private static List<string>? _aotMetaAssemblyNames;
    private static readonly List<string> _hotUpdateDlls = new() { "HotUpdate.dll" };
    private static IScriptHotUpdate? HotUpdate;
    static ScriptHotUpdate() => ClassWideState.Register(typeof(ScriptHotUpdate), ResetState);

    /// <summary>File names of the ahead-of-time assemblies whose metadata is supplied, in order (a build setting, read on first use).</summary>
    public static IReadOnlyList<string> AOTMetaAssemblyNames => _aotMetaAssemblyNames ??= new List<string>(BuildSettings.Current.AotMetadataAssemblies);

    public static IReadOnlyList<string> HotUpdateDlls => _hotUpdateDlls;

    public static IEnumerator Start()
    {
        if (!ProjectSettings.Config.ActiveHotUpdate) yield break;
        LoadingCanvas.Instance?.SetMainInfo("初始化资源");
        HotUpdate = new AppScriptHotUpdate();

        foreach (var name in AOTMetaAssemblyNames)
        {
            yield return HotUpdate.ReadDllBytes_IE(name, bytes =>
            {
                var result = IlRuntime.LoadMetadataForAotAssembly(bytes, HomologousImageMode.Superset);
                Log.Info(Tag, $"LoadMetadataFroAOTAssembly : {name}, result : {result}");
            });
        }

        foreach (var name in HotUpdateDlls)
        {
            yield return HotUpdate.ReadDllBytes_IE(name, bytes =>
            {
                try
                {
                    IlRuntime.LoadAssembly(bytes);
                }
                catch (Exception ex) when (ex is BadImageFormatException or FileLoadException)
                {
                    // The boot goes on to the game either way; the line says why its code is missing.
                    Log.Error(Tag, $"{name} cannot be loaded: {ex.Message}");
                }
            });
        }
        Log.Info(Tag, "HotUpdate dll assembly load over.");
    }

    internal static void ResetState()
    {
        _aotMetaAssemblyNames = null;
        HotUpdate = null;
    }
}
