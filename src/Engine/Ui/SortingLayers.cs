using Stormkins.Engine.Hosting;

namespace Stormkins.Engine.Ui;

/// <summary>The named sorting layers of canvases, back to front. A name not in the list sorts as "Default".</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Default", "UI" };
    static SortingLayers() => ClassWideState.Register(typeof(SortingLayers), () => Names.RemoveRange(2, Names.Count - 2));

    public static IReadOnlyList<string> All => Names;

    /// <summary>Adds a layer in front of the existing ones (no-op when it exists).</summary>
    public static void Add(string name)
    {
        if (!Names.Contains(name)) Names.Add(name);
    }

    public static int IndexOf(string? name)
    {
        var i = name is null ? -1 : Names.IndexOf(name);
        return i < 0 ? 0 : i;
    }
}
