using System.Globalization;

namespace Stormkins.Engine.Java;

/// <summary>
/// One call into the Java runtime, as recorded while <see cref="JavaRuntime.Recording"/> is on.
/// <paramref name="Signature"/> is the JNI signature of the method or constructor it reached (null when none was found).
/// <paramref name="Args"/> are the arguments as the caller passed them.
/// </summary>
public sealed record JavaCall(JavaCallKind Kind, string ClassName, string? Member, string? Signature, IReadOnlyList<object?> Args)
{
    public override string ToString()
    {
        var args = string.Join(", ", Args.Select(Show));
        var member = Member is null ? "" : "." + Member;
        return $"{Kind} {ClassName}{member}{Signature}({args})";
    }

    private static string Show(object? a) => a switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a.ToString() ?? "",
    };
}
