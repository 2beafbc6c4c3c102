/*
 * Checks JsonValue, which reads JSON into plain dictionaries, lists, strings, bools, longs and
 * doubles, and writes such values back. Parse signals invalid text by returning null, the same
 * result as for the text "null"; TryParseExact tells the two apart and also refuses integers that
 * Parse would turn into 0. The writing tests rely on Parse to show that nothing was lost.
 */
using Stormkins.Engine.Json;

namespace Engine.Tests.Json;

public class JsonValueTests
{
    [Fact]
    public void Parses_nested_values_keeping_member_order()
    {
        var v = JsonValue.Parse("{\"z\":1,\"a\":[true,false,null,\"s\\u00e9\"],\"m\":{\"k\":2.5}}");
        var map = Assert.IsType<Dictionary<string, object?>>(v);
        Assert.Equal(["z", "a", "m"], map.Keys);
        Assert.Equal(1L, map["z"]);
        Assert.Equal(new List<object?> { true, false, null, "sé" }, map["a"]);
        Assert.Equal(2.5, Assert.IsType<Dictionary<string, object?>>(map["m"])["k"]);
    }

    /// <summary>
    /// The decimal point alone decides the type: "1.5e3" is the double 1500, while "1e5" counts as
    /// an integer and gives 0. 9223372036854775808 is one more than the largest long and gives 0 as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("42", 42L)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("9223372036854775808", 0L)]
    [InlineData("1e5", 0L)]
    [InlineData("1E+2", 0L)]
    [InlineData("-0", 0L)]
    [InlineData("2.0", 2.0)]
    [InlineData("1.5e3", 1500.0)]
    [InlineData("-0.25", -0.25)]
    public void Numbers_without_a_decimal_point_are_longs_and_with_one_doubles(string text, object expected)
    {
        var v = JsonValue.Parse(text);
        Assert.Equal(expected.GetType(), v!.GetType());
        Assert.Equal(expected, v);
    }

    /// <summary>
    /// The last case is valid in its syntax but escapes half of a surrogate pair, which forms no
    /// character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\":1,}")]
    [InlineData("[1] 2")]
    [InlineData("nul")]
    [InlineData("{'a':1}")]
    [InlineData("\"\\ud800\"")]
    public void Invalid_text_gives_null(string text) => Assert.Null(JsonValue.Parse(text));

    [Theory]
    [InlineData("[1,{\"a\":-9223372036854775808}]", true)]
    [InlineData("{\"a\":1.5e3,\"b\":2.0}", true)]
    [InlineData("null", true)]
    [InlineData("9223372036854775808", false)]
    [InlineData("{\"deep\":[[-9223372036854775809]]}", false)]
    [InlineData("1e5", false)]
    [InlineData("{", false)]
    [InlineData("", false)]
    public void The_exact_reading_refuses_integers_no_long_holds_instead_of_making_them_0(string text, bool read)
    {
        Assert.Equal(read, JsonValue.TryParseExact(text, out var value));
        // Comparing the serialised text covers nested values. For "null" the reading succeeds with
        // a null value, so the bool alone tells success from failure.
        if (read) Assert.Equal(JsonValue.Serialize(JsonValue.Parse(text)), JsonValue.Serialize(value));
        else Assert.Null(value);
    }

    [Fact]
    public void Writes_compact_text_that_reads_back_to_equal_values()
    {
        var value = new Dictionary<string, object?>
        {
            ["quote\"back\\slash"] = "line\nbreak\ttab\u0001 中文",
            ["list"] = new List<object?> { 1L, 2.0, 0.1, 1e20, -3.5e-9, true, null },
            ["nested"] = new Dictionary<string, object?> { ["x"] = new List<object?>() },
        };
        var text = JsonValue.Serialize(value);
        // No string in the value ends in a space, so a match would mean whitespace between the
        // tokens.
        Assert.DoesNotContain(" \"", text);
        Assert.Contains("中文", text);
        var back = Assert.IsType<Dictionary<string, object?>>(JsonValue.Parse(text));
        Assert.Equal(value.Keys, back.Keys);
        Assert.Equal(value["quote\"back\\slash"], back["quote\"back\\slash"]);
        Assert.Equal((List<object?>)value["list"]!, (List<object?>)back["list"]!);
        // Serialising again also covers the nested dictionary, which is not compared above.
        Assert.Equal(text, JsonValue.Serialize(back));
    }

    public class Bonus
    {
        public string? id;
        public int count;
    }

    /// <summary>
    /// 0.1f must give its short form, not the longer digits it gets when widened to double. NaN
    /// becomes null here, whereas JsonRecord writes it as a string. An enumeration is written as
    /// its number.
    /// </summary>
    [Theory]
    [InlineData(null, "null")]
    [InlineData(7, "7")]
    [InlineData(2.0f, "2.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(double.NaN, "null")]
    [InlineData('c', "\"c\"")]
    [InlineData(DayOfWeek.Tuesday, "2")]
    public void Writes_scalars(object? value, string expected) => Assert.Equal(expected, JsonValue.Serialize(value));

    [Fact]
    public void Writes_any_dictionary_sequence_or_record()
    {
        // Keys that are not strings are written as strings, since JSON allows no other kind.
        Assert.Equal("{\"1\":\"a\"}", JsonValue.Serialize(new Dictionary<int, string> { [1] = "a" }));
        Assert.Equal("{\"k\":[1,2]}", JsonValue.Serialize(new SortedList<string, int[]> { ["k"] = [1, 2] }));
        Assert.Equal("[\"a\",\"b\"]", JsonValue.Serialize(new[] { "a", "b" }));
        Assert.Equal("[{\"id\":\"x\",\"count\":2}]", JsonValue.Serialize(new List<Bonus> { new() { id = "x", count = 2 } }));
    }
}
