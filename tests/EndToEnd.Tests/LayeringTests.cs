/*
 * Reads the reference lists of the built assemblies to hold the project to its layers, without
 * running any of their code. One test compares each assembly's references to our own assemblies
 * with an exact list, and the other refuses a direct reference to Raylib outside the window
 * backend.
 */
using System.Reflection;

namespace EndToEnd.Tests;

/// <summary>
/// The layers of docs/architecture.md, read off the built assemblies: which of our assemblies each one may
/// reference, and that only the window backend touches the window library.
/// </summary>
public class LayeringTests
{
    public static TheoryData<string, string[]> Allowed => new()
    {
        { "Stormkins.Engine", [] },
        { "Stormkins.Engine.Desktop", ["Stormkins.Engine"] },
        { "Stormkins.Shell", ["Stormkins.Engine"] },
        { "Stormkins.DeviceSdk", ["Stormkins.Engine"] },
        { "Stormkins.Demos", ["Stormkins.Engine", "Stormkins.Shell"] },
        { "Stormkins.Content", ["Stormkins.Engine", "Stormkins.Shell"] },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void An_assembly_references_only_the_layers_below_it(string assembly, string[] allowed)
    {
        // The compiler records only assemblies whose types are used, so a project reference that
        // no code touches does not show up here.
        var ours = Assembly.Load(assembly).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n.StartsWith("Stormkins.", StringComparison.Ordinal) || n == "HotUpdate")
            .Order(StringComparer.Ordinal);
        // Equality works both ways: Stormkins.Demos fails if it gains a reference and also if it
        // stops using Stormkins.Shell. Both sides are sorted so that order plays no part.
        Assert.Equal(allowed.Order(StringComparer.Ordinal), ours);
    }

    [Theory]
    [InlineData("Stormkins.Engine")]
    [InlineData("Stormkins.Shell")]
    [InlineData("Stormkins.DeviceSdk")]
    [InlineData("Stormkins.Demos")]
    [InlineData("Stormkins.Content")]
    public void Only_the_window_backend_references_the_window_library(string assembly)
    {
        Assert.DoesNotContain(Assembly.Load(assembly).GetReferencedAssemblies(), a => a.Name!.StartsWith("Raylib", StringComparison.Ordinal));
    }
}
