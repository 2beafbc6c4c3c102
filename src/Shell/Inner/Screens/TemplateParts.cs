using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

/// <summary>
/// Looks up the named parts of a screen's template. A template that lacks some (a test's bare one)
/// gets one warning for all of them; the screen skips those parts.
/// </summary>
internal sealed class TemplateParts(SceneObject owner)
{
    private readonly List<string> missing = new();

    public SceneObject? Find(string path)
    {
        var obj = owner.Find(path);
        if (obj is null && !missing.Contains(path)) missing.Add(path);
        return obj;
    }

    /// <summary>The component at the path; an empty path means the screen's own object.</summary>
    public T? Lookup<T>(string path) where T : class
    {
        var found = (path.Length == 0 ? owner : Find(path))?.GetComponent<T>();
        var name = path.Length == 0 ? typeof(T).Name : path;
        if (found is null && !missing.Contains(name)) missing.Add(name);
        return found;
    }

    /// <param name="screen">How the warning names the screen, such as "the loading screen".</param>
    public void WarnIfMissing(string screen)
    {
        if (missing.Count > 0)
            EngineLog.Warning($"{screen} \"{owner.Path}\" lacks {string.Join(", ", missing)}; those parts are left out");
    }
}
