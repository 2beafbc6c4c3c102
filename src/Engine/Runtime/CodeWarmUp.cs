using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stormkins.Engine.Runtime;

/// <summary>
/// Compiles a type's code before its first call, so the first frame that uses it does not wait for the JIT.
/// Safe on any thread; code that cannot be compiled ahead (generic, abstract) is left to its first call.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The type's methods and constructors, and its nested types' (such as the state machines of its tasks).</summary>
    public static void Compile(Type type)
    {
        if (type.ContainsGenericParameters) return;
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters) continue;
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or BadImageFormatException or InvalidOperationException
                                       or TypeLoadException or MissingMemberException or FileNotFoundException or FileLoadException)
            {
                // Compiled, or refused, on its first call instead.
            }
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Compile(nested);
    }

    /// <summary>Every type of an assembly; the types that cannot be loaded are skipped.</summary>
    public static void Compile(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var type in types)
            if (type is { IsNested: false }) Compile(type);
    }
}
