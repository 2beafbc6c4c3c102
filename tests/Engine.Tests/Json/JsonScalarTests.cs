/*
 * Compares two ways of reading the same scalar: as a field of a record through JsonRecord, and
 * directly through JsonScalar with enumeration names allowed. Each case states whether either
 * reading succeeds, and Reads turns a JsonException into a plain no. Only the enumeration names
 * given as strings should differ between the two.
 */
using System.Text.Json;
using Stormkins.Engine.Json;

namespace Engine.Tests.Json;

/// <summary>The record and the template dialect read scalars through one set of conversions.</summary>
public class JsonScalarTests
{
    /// <summary>
    /// Backed by a byte, so 300 is out of range and must be refused, not wrapped to 44.
    /// </summary>
    public enum Small : byte { A = 1, B = 2 }

    public sealed class Scalars
    {
        public float F;
        public double D;
        public Small S;
    }

    public static TheoryData<string, string, bool, bool> Cases => new()
    {
        // field, JSON value, a record reads it, a template reads it
        { "F", "1.5", true, true },
        { "F", "1e300", false, false },
        { "D", "1e400", false, false },
        { "F", "\"NaN\"", true, true },
        { "F", "\"1.5\"", false, false },
        { "S", "2", true, true },
        { "S", "300", false, false },
        { "S", "1.5", false, false },
        { "S", "\"B\"", false, true },
        { "S", "\"b\"", false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_reads_alike_in_both_dialects_but_for_enumeration_names(string field, string value, bool record, bool template)
    {
        // With two dollar signs only the doubled braces insert values; the single ones are the
        // JSON object's own.
        var json = $$"""{ "{{field}}": {{value}} }""";
        var recordRead = Reads(() => JsonRecord.FromJson<Scalars>(json));
        using var doc = JsonDocument.Parse(value);
        var type = typeof(Scalars).GetField(field)!.FieldType;
        var templateRead = Reads(() => JsonScalar.Read(doc.RootElement, type, enumNames: true));
        Assert.Equal((record, template), (recordRead, templateRead));
    }

    [Fact]
    public void A_record_writes_what_it_reads_back()
    {
        // JSON has no number for NaN or infinity, so they are written as strings, in the form the
        // reader accepts.
        var s = new Scalars { F = float.NaN, D = double.NegativeInfinity, S = Small.B };
        var json = JsonRecord.ToJson(s);
        Assert.Equal("""{"F":"NaN","D":"-Infinity","S":2}""", json);
        var back = JsonRecord.FromJson<Scalars>(json)!;
        Assert.True(float.IsNaN(back.F));
        Assert.Equal(double.NegativeInfinity, back.D);
        Assert.Equal(Small.B, back.S);
    }

    /// <summary>
    /// Only a JsonException counts as a refusal; another exception passes through and fails the
    /// test.
    /// </summary>
    private static bool Reads(Action read)
    {
        try
        {
            read();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
