/*
 * Checks how JsonRecord maps plain C# objects to JSON by their public instance fields. The nested
 * types supply the cases: inheritance, enumerations, lists, members to be skipped and a class
 * without a parameterless constructor. Reading into a new object keeps the defaults of absent
 * fields, while Overwrite changes an existing object in place.
 */
using System.Text.Json;
using Stormkins.Engine.Json;

namespace Engine.Tests.Json;

public class JsonRecordTests
{
    /// <summary>
    /// Has no member for 0, so a 0 in the JSON tests that undefined values are kept rather than
    /// refused.
    /// </summary>
    public enum Tier { Low = 1, High = 7 }

    public class Entry
    {
        public string? fileName;
        public string? md5Code;
    }

    public class BaseRecord
    {
        public int baseFirst;
    }

    public class Manifest : BaseRecord
    {
        public string Name = "";
        public long Size;
        public Tier Level = Tier.Low;
        public string? Url;
        public bool On;
        public double Ratio;
        public List<Entry> Items = new();
        /// <summary>
        /// This property, the [NonSerialized] field and the static field must all stay out of the
        /// written text.
        /// </summary>
        public int Hidden { get; set; } = 3;
        [NonSerialized] public int Scratch = 9;
        public static int Shared = 1;
    }

    /// <summary>
    /// Running the constructor would alter both values, adding "!" and 1, so the result reveals
    /// whether it ran.
    /// </summary>
    public class WithConstructor
    {
        public string a;
        public int b = 5;
        public WithConstructor(string a, int b) { this.a = a + "!"; this.b = b + 1; }
    }

    [Fact]
    public void Writes_public_fields_in_declaration_order_compactly_with_base_fields_first()
    {
        // 5,000,000,000 is beyond the range of int, so Size must be written as a full long.
        var m = new Manifest { baseFirst = 2, Name = "包", Size = 5_000_000_000, Level = Tier.High, On = true, Ratio = 0.1, Items = { new Entry { fileName = "a/b.txt", md5Code = "x" } } };
        Assert.Equal(
            "{\"baseFirst\":2,\"Name\":\"包\",\"Size\":5000000000,\"Level\":7,\"Url\":null,\"On\":true,\"Ratio\":0.1,\"Items\":[{\"fileName\":\"a/b.txt\",\"md5Code\":\"x\"}]}",
            JsonRecord.ToJson(m));
        Assert.Contains("\n", JsonRecord.ToJson(m, pretty: true));
    }

    [Theory]
    [InlineData("{\"Name\":\"n\",\"Extra\":{\"deep\":[1,2]},\"Size\":3}", false, "n", 3)]
    [InlineData("{\"name\":\"n\",\"SIZE\":3}", true, "n", 3)]
    [InlineData("{\"name\":\"n\",\"SIZE\":3}", false, "", 0)]
    [InlineData("{}", false, "", 0)]
    public void Reads_by_field_name_ignoring_unknown_keys_and_keeping_defaults(string json, bool ignoreCase, string name, long size)
    {
        var m = JsonRecord.FromJson<Manifest>(json, ignoreCase)!;
        // In the third case the keys differ from the fields only in case; without ignoreCase they
        // count as unknown, and Name and Size keep their defaults.
        Assert.Equal(name, m.Name);
        Assert.Equal(size, m.Size);
        Assert.Equal(Tier.Low, m.Level);
        Assert.Empty(m.Items);
        Assert.Equal(9, m.Scratch);
    }

    [Fact]
    public void Round_trips_nested_lists_enums_and_null_strings()
    {
        var text = "{\"baseFirst\":0,\"Name\":\"a\\\"b\",\"Size\":-1,\"Level\":0,\"Url\":null,\"On\":false,\"Ratio\":1E-07,\"Items\":[{\"fileName\":null,\"md5Code\":\"m\"}]}";
        var m = JsonRecord.FromJson<Manifest>(text)!;
        Assert.Equal((Tier)0, m.Level);
        Assert.Null(m.Url);
        Assert.Equal("a\"b", m.Name);
        // Writing, reading and writing again must give the same text, which compares the nested
        // items without needing equality on Entry.
        Assert.Equal(JsonRecord.ToJson(m), JsonRecord.ToJson(JsonRecord.FromJson<Manifest>(JsonRecord.ToJson(m))!));
        Assert.Equal(1e-7, m.Ratio);
    }

    [Fact]
    public void A_record_with_only_a_parameterised_constructor_is_read_field_by_field()
    {
        var r = JsonRecord.FromJson<WithConstructor>("{\"a\":\"x\"}")!;
        // "x" without "!" shows the constructor was skipped, and b is 0 rather than 5 because
        // field initialisers did not run either.
        Assert.Equal(("x", 0), (r.a, r.b));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("null")]
    [InlineData(null)]
    public void Blank_or_null_text_gives_no_record(string? json) => Assert.Null(JsonRecord.FromJson<Manifest>(json));

    /// <summary>
    /// An array is valid JSON but not a record, and a quoted number is not accepted for a long. The
    /// last case lacks its closing brace.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Size\":\"12\"}")]
    [InlineData("{\"Name\":\"a\"")]
    public void Text_that_is_not_the_records_form_throws(string json) =>
        Assert.Throws<JsonException>(() => JsonRecord.FromJson(json, typeof(Manifest)));

    [Fact]
    public void Overwrite_sets_only_the_members_present()
    {
        var m = new Manifest { Name = "keep", Size = 4, Url = "u" };
        JsonRecord.Overwrite("{\"size\":10,\"url\":null,\"unknown\":1}", m, ignoreCase: true);
        // A null in the text does overwrite Url, whereas the missing Name leaves "keep" in place.
        Assert.Equal(("keep", 10L, (string?)null), (m.Name, m.Size, m.Url));
        Assert.Throws<JsonException>(() => JsonRecord.Overwrite("[]", m));
    }
}
