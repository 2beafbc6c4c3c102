using System.Globalization;

namespace Stormkins.Bench.Engine;

/// <summary>One measured figure and the target it is held to (null when it has none).</summary>
public sealed record Figure(string Name, double Value, string Unit, double? Target = null)
{
    public bool Met => Target is null || Value <= Target;

    public override string ToString()
    {
        var value = Value.ToString(Value < 10 ? "0.0000" : "0.0", CultureInfo.InvariantCulture);
        var target = Target is { } t ? $"  (target at most {t.ToString(CultureInfo.InvariantCulture)} {Unit}: {(Met ? "met" : "MISSED")})" : "";
        return $"{Name}: {value} {Unit}{target}";
    }
}
