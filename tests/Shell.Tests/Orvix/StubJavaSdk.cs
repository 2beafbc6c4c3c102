using Bridge;
using Stormkins.Engine.Java;

namespace Shell.Tests.Orvix;

/// <summary>
/// Java classes under the build's class names holding every method the operation table calls, with the
/// row's signature and result; each call's Java values are kept, and a switch makes every method throw.
/// </summary>
public sealed class StubJavaSdk
{
    private const string Text = "Ljava/lang/String;";

    public StubJavaSdk(JavaRuntime runtime)
    {
        var settings = BuildSettings.Current;
        var classes = new Dictionary<char, JavaClassDefinition>
        {
            ['P'] = new(settings.JavaPluginClass),
            ['A'] = new(settings.JavaAdClass),
            ['U'] = new(settings.JavaAccountUiClass),
            ['L'] = new(settings.JavaLifeCycleClass),
            ['N'] = new(settings.JavaPushClass),
        };
        var purpose = new JavaClassDefinition(settings.JavaPermissionPurposeClass)
            .Constructor($"({Text}{Text})V", a => new Purpose((string?)a[0], (string?)a[1]));
        var defined = new HashSet<string>();
        foreach (var row in OperationTable.Rows)
        {
            if (row.Class is not { } tag) continue;
            var signature = "(" + string.Concat(row.Params.Select(p => Descriptor(p, settings.JavaPermissionPurposeClass))) + ")" + Descriptor(row.Result, "");
            if (!defined.Add(tag + row.Java + signature)) continue;
            var (name, returns) = (row.Java!, row.Returns);
            classes[tag].StaticMethod(name, signature, a =>
            {
                Calls.Add((name, a.Select(Normalise).ToArray()));
                if (Failing) throw new JavaException("java.lang.IllegalStateException", "the stub fails on purpose");
                return returns;
            });
        }
        foreach (var c in classes.Values) runtime.Register(c);
        runtime.Register(purpose);
    }

    /// <summary>Every method throws a Java exception while set.</summary>
    public bool Failing { get; set; }

    /// <summary>The methods called, with the Java values they received (maps and arrays made comparable).</summary>
    public List<(string Method, object?[] Values)> Calls { get; } = new();

    private sealed record Purpose(string? Title, string? Name);

    private static object? Normalise(object? v) => v switch
    {
        Purpose p => (p.Title, p.Name),
        object?[] array => array.Select(Normalise).ToArray(),
        Dictionary<object, object?> map => map.OrderBy(e => e.Key.ToString(), StringComparer.Ordinal).Select(e => (e.Key, e.Value)).ToArray(),
        _ => v,
    };

    /// <summary>The expected value in the same comparable form.</summary>
    public static object? Comparable(object? v) => Normalise(v);

    private static string Descriptor(char code, string purposeClass) => code switch
    {
        'S' => Text,
        'M' => "Ljava/util/Map;",
        'R' => "[L" + purposeClass.Replace('.', '/') + ";",
        _ => code.ToString(),
    };
}
