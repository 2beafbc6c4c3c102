/*
 * Scans the shipped assemblies by reflection for static fields whose value or contents can change,
 * and fails when a class holding one has not registered with ClassWideState. The single test walks
 * MutableStaticFields, drops what Allowed names, swaps a generic definition for the constructed
 * types in use, runs each holder's static constructor and only then asks the registry.
 * ShippedTypes feeds both the field scan and the search for constructed types. HotUpdate.dll is
 * loaded from the game folder beside the test binaries, so it has to be there before the test
 * starts.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Stormkins.Engine.Hosting;

namespace EndToEnd.Tests;

/// <summary>
/// Every class-wide mutable field of the shipped assemblies belongs to a class that registered its reset,
/// so starting afresh in one process (tests, benches) cannot keep a value from the run before.
/// </summary>
public sealed class ClassWideStateTests
{
    /// <summary>Fields that may keep their value across runs, each with the reason.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Stormkins.Engine.Hosting.ClassWideState.Gate"] = "the registry itself: holders register once per process",
        ["Stormkins.Engine.Hosting.ClassWideState.Holders"] = "the registry itself: holders register once per process",
        ["Stormkins.Engine.Logging.EngineLog"] = "the process's log: its writer thread and queue are the process's, and whoever attaches a file or a listener detaches it",
        ["Stormkins.Engine.Desktop.DesktopWindow._open"] = "set only while a window runs and cleared as it closes; dropping it under an open window would let a second one open",
        ["Stormkins.Player.PlayerHost.<FreshDataFolder>k__BackingField"] = "read after the run ends to say where the --fresh folder stays; a new run in the process replaces it",
        ["Stormkins.Player.PlayerHost._dataFolderLock"] = "the process's hold on its data folder, kept until the process ends; a new run in the process replaces it",
        ["Stormkins.Engine.Ui.UiSystem.Installed"] = "keyed weakly by world: a new world has no entry",
        ["Stormkins.Engine.Tweening.Tween.Runners"] = "keyed weakly by world: a new world has no entry",
        ["Stormkins.Engine.Assets.FieldBinder.Maps"] = "reflection cache by type: the same answer in every run",
        ["Stormkins.Engine.Objects.ObjectCopier.Members"] = "reflection cache by type: the same answer in every run",
        ["Stormkins.Engine.Objects.Component.PerFrameHookTypes"] = "reflection cache by type: the same answer in every run",
        ["Stormkins.Engine.Java.NativeMessageChannel.Handlers"] = "reflection cache by type: the same answer in every run",
        ["Stormkins.Engine.Json.JsonRecord._generated"] = "generated record shapes, added as their assemblies load: the same answer in every run",
        ["Stormkins.Engine.Assets.TemplateNode.NodeKeys"] = "constant table, never written",
        ["Stormkins.Engine.Assets.TemplateNode.ComponentKeys"] = "constant table, never written",
        ["Stormkins.Engine.Ui.RichText.Named"] = "constant table, never written",
    };

    /// <summary>
    /// Loaded by simple name in ShippedTypes. An assembly left out of this list is not scanned;
    /// HotUpdate is the exception, since it is added there by path.
    /// </summary>
    private static readonly string[] ShippedAssemblies =
        ["Stormkins.Engine", "Stormkins.Engine.Desktop", "Stormkins.Shell", "Stormkins.Content", "Stormkins.Player", "Stormkins.DeviceSdk", "Stormkins.Demos"];

    [Fact]
    public void Every_class_wide_mutable_field_is_registered()
    {
        // Failures are collected rather than asserted one by one, so a single run names all the
        // fields that need attention.
        var unregistered = new List<string>();
        foreach (var (type, field) in MutableStaticFields())
        {
            // Keys in Allowed have to match reflection's spelling: an auto-property appears under
            // its backing field, as in PlayerHost.<FreshDataFolder>k__BackingField.
            var name = type.FullName + "." + field.Name;
            // An entry may name one field or a whole type. The EngineLog entry is a type name, so
            // it also excuses a static field added to that class later.
            if (Allowed.ContainsKey(name) || Allowed.ContainsKey(type.FullName!)) continue;
            var holders = type.IsGenericTypeDefinition ? ConstructedUses(type).ToList() : [type];
            // With no holder the loop below would run zero times and the field would pass
            // unchecked, so the empty case is reported here.
            if (holders.Count == 0) unregistered.Add(name + " (generic, and no class of the shipped assemblies derives from it)");
            foreach (var holder in holders)
            {
                // Registration happens in the static constructor, and listing fields by reflection
                // does not trigger it. Running it here makes the answer independent of what ran
                // earlier in the process; a constructor that has already run is not run again.
                RuntimeHelpers.RunClassConstructor(holder.TypeHandle);
                if (!ClassWideState.IsRegistered(holder)) unregistered.Add(name + (holder == type ? "" : " as " + holder));
            }
        }
        Assert.True(unregistered.Count == 0, "class-wide mutable fields whose class does not register its reset with ClassWideState (register one from the class's static constructor, or allow the field here with its reason):\n" + string.Join("\n", unregistered.Distinct()));
    }

    // A generic holder's fields exist once per constructed type; the classes that derive from it name those
    // (the probes below stand in for the game's classes where no shipped class derives from it).
    private static IEnumerable<Type> ConstructedUses(Type definition) =>
        ShippedTypes().Concat(typeof(ClassWideStateTests).GetNestedTypes(BindingFlags.NonPublic)).SelectMany(BaseTypes).Where(t => t.IsGenericType && !t.ContainsGenericParameters && t.GetGenericTypeDefinition() == definition).Distinct();

    /// <summary>
    /// Starts at the parent, so the type itself is not included. For GameSingletonProbe the first
    /// result is the closed type Singleton&lt;GameSingletonProbe&gt;, and the chain ends after
    /// object.
    /// </summary>
    private static IEnumerable<Type> BaseTypes(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType) yield return t;
    }

    private static IEnumerable<Type> ShippedTypes() =>
        ShippedAssemblies.Select(Assembly.Load)
            .Append(Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "game", "HotUpdate.dll")))
            .SelectMany(a => a.GetTypes())
            .Where(t => !IsCompilerGenerated(t));

    private static IEnumerable<(Type Type, FieldInfo Field)> MutableStaticFields()
    {
        foreach (var type in ShippedTypes())
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A const is static but not marked init-only, so without this line the next test
                // would count it as mutable.
                if (field.IsLiteral) continue;
                // A static int is returned because it can be reassigned, and a static readonly
                // Dictionary because its contents can change; a static readonly string is neither
                // and is left out.
                if (!field.IsInitOnly || IsMutableCollection(field.FieldType)) yield return (type, field);
            }
    }

    private static bool IsCompilerGenerated(Type type)
    {
        // Climbs through the enclosing types because a type nested in a generated one need not
        // carry the attribute itself. Lambda holder classes keep cached delegates in static
        // fields, which would otherwise be reported as state.
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    /// <summary>
    /// Gives ConstructedUses a closed form of Singleton to find. It must stay nested here and
    /// non-public, because GetNestedTypes is called with NonPublic alone.
    /// </summary>
    private sealed class GameSingletonProbe : Singleton<GameSingletonProbe>;

    // A read-only array field is taken as a constant table: it cannot grow, and the tree keeps no state in one.
    private static bool IsMutableCollection(Type type) =>
        !type.IsArray && typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(string) && !type.Name.StartsWith("IReadOnly", StringComparison.Ordinal)
        && !type.Name.StartsWith("Immutable", StringComparison.Ordinal) && !type.Name.StartsWith("Frozen", StringComparison.Ordinal);
}
