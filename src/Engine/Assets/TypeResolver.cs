using System.Reflection;
using Stormkins.Engine.Hosting;

namespace Stormkins.Engine.Assets;

/// <summary>
/// Finds a type by its full name ("Namespace.Outer+Inner") in every assembly loaded into the process,
/// including assemblies loaded later from bytes. When two loaded assemblies define the same name, the one
/// loaded last wins, so a hot-updated assembly shadows an older copy. Safe from any thread.
/// </summary>
public static class TypeResolver
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    static TypeResolver()
    {
        // A miss is remembered only until the next assembly arrives.
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Invalidate();
        ClassWideState.Register(typeof(TypeResolver), Invalidate);
    }

    /// <summary>The type, or null when no loaded assembly defines it. An assembly-qualified name is accepted too.</summary>
    public static Type? Resolve(string fullName)
    {
        ArgumentNullException.ThrowIfNull(fullName);
        var name = fullName.Trim();
        if (name.Length == 0) return null;
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var cached)) return cached;
        }
        var found = Search(name);
        lock (Gate) Cache[name] = found;
        return found;
    }

    /// <summary>Forgets every cached answer (done on each assembly load).</summary>
    public static void Invalidate()
    {
        lock (Gate) Cache.Clear();
    }

    private static Type? Search(string name)
    {
        var comma = name.IndexOf(',');
        if (comma > 0 && name.IndexOf('[') < 0)
        {
            var qualified = SafeGetType(() => Type.GetType(name, throwOnError: false));
            if (qualified is not null) return qualified;
            name = name[..comma].Trim();
        }
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        for (var i = assemblies.Length - 1; i >= 0; i--)
        {
            var asm = assemblies[i];
            var t = SafeGetType(() => asm.GetType(name, throwOnError: false, ignoreCase: false));
            if (t is not null) return t;
        }
        return null;
    }

    private static Type? SafeGetType(Func<Type?> lookup)
    {
        try
        {
            return lookup();
        }
        catch (Exception ex) when (ex is FileLoadException or FileNotFoundException or BadImageFormatException
                                       or TypeLoadException or ReflectionTypeLoadException or ArgumentException)
        {
            return null;
        }
    }
}
