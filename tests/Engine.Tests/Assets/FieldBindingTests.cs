/*
 * Checks how the "fields" object of a template's component is turned into values on the created
 * instance. Bind wraps the given JSON in a small object tree and returns the root's Fielded, and
 * Show renders a value as text, so that one table of strings can cover many types. The Values
 * table lists what must be accepted; Refusals lists what must be logged and skipped while the
 * remaining fields still apply.
 */
using System.Globalization;
using Engine.Tests.Core;
using Stormkins.Engine;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Objects;

namespace Engine.Tests.Assets;

public class FieldBindingTests
{
    /// <summary>
    /// Takes the whole fields object as JSON. References are resolved from Root, so "Bg/Bar" and
    /// "Second" are the paths they can reach. Bar carries OtherMarker before Marker, and that order
    /// matters: a reference typed as any component, with no "component" key, yields OtherMarker.
    /// </summary>
    private static Fielded Bind(string fieldsJson)
    {
        var f = new FrameStepper();
        var template = ObjectTemplate.Parse($$"""
            { "name": "Root", "components": [ { "type": "{{typeof(Fielded).FullName}}", "fields": {{fieldsJson}} } ],
              "children": [ { "name": "Bg", "children": [ { "name": "Bar", "components": [
                  { "type": "{{typeof(OtherMarker).FullName}}" },
                  { "type": "{{typeof(Marker).FullName}}", "fields": { "Tag": "bar" } } ] } ] },
                { "name": "Second", "components": [ { "type": "{{typeof(Marker).FullName}}", "fields": { "Tag": "second" } } ] } ] }
            """, "Tests/Fielded");
        return template.InstantiateIn(f.World).GetComponent<Fielded>()!;
    }

    /// <summary>
    /// Strings and dictionaries are enumerable too, and a Marker is also a Component, so the
    /// narrower arms stand before the wider ones. Numbers are formatted with the invariant culture,
    /// or 1.5 would read "1,5" on some machines.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        float x => x.ToString(CultureInfo.InvariantCulture),
        double x => x.ToString(CultureInfo.InvariantCulture),
        string s => s,
        System.Collections.IDictionary d => string.Join(",", d.Keys.Cast<object>().Select(k => $"{k}={d[k]}")),
        System.Collections.IEnumerable e => "[" + string.Join(",", e.Cast<object?>().Select(Show)) + "]",
        Inner i => $"{i.Label}@{i.Offset.X},{i.Offset.Y}",
        Span s => $"{s.From}..{s.To}",
        SceneObject o => o.Path,
        Marker m => $"marker {m.Tag}",
        Component c => $"{c.GetType().Name} on {c.Owner.Path}",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so it arrives intact only if it is
    /// read as an integer. Colours are given as red, green, blue and optional alpha: in "#ff000080"
    /// the alpha 80 is 128, and 128 / 255 = 0.5019608, while six digits give an alpha of 1. Field
    /// and enum names match in any case, an enum may also be given by number, and an empty "ref"
    /// means the root itself.
    /// </summary>
    public static TheoryData<string, string, string> Values => new()
    {
        // field, JSON value, the field afterwards
        { "Count", "42", "42" },
        { "Big", "9007199254740993", "9007199254740993" },
        { "Speed", "1.5", "1.5" },
        { "Ratio", "-0.25", "-0.25" },
        { "Small", "255", "255" },
        { "Flag", "true", "True" },
        { "Title", "\"加载中\"", "加载中" },
        { "Title", "null", "null" },
        { "Mode", "\"Fast\"", "Fast" },
        { "Mode", "\"slow\"", "Slow" },
        { "Mode", "7", "Fast" },
        { "Tint", "\"#ff000080\"", "Color { R = 1, G = 0, B = 0, A = 0.5019608 }" },
        { "Tint", "\"#00ff00\"", "Color { R = 0, G = 1, B = 0, A = 1 }" },
        { "Size", "[1080, 1920.5]", "<1080, 1920.5>" },
        { "Numbers", "[3, 1, 2]", "[3,1,2]" },
        { "Names", "[\"a\", \"b\"]", "[a,b]" },
        { "Nested", "{ \"Label\": \"x\", \"Offset\": [1, 2] }", "x@1,2" },
        { "NestedList", "[{ \"Label\": \"p\" }, { \"label\": \"q\", \"offset\": [0, 3] }]", "[p@0,0,q@0,3]" },
        { "Range", "{ \"From\": 2, \"To\": 5 }", "2..5" },
        { "Maybe", "null", "null" },
        { "Maybe", "8", "8" },
        { "Scores", "{ \"ann\": 1, \"bo\": 2 }", "ann=1,bo=2" },
        { "Fixed", "[4, 5]", "[4,5]" },
        { "Settable", "9", "9" },
        { "count", "5", "5" },
        { "Target", "{ \"ref\": \"Bg/Bar\" }", "Root/Bg/Bar" },
        { "Target", "{ \"ref\": \"\" }", "Root" },
        { "MarkerRef", "{ \"ref\": \"Second\" }", "marker second" },
        { "AnyComponent", "{ \"ref\": \"Bg/Bar\", \"component\": \"Engine.Tests.Assets.Marker\" }", "marker bar" },
        { "AnyComponent", "{ \"ref\": \"Bg/Bar\" }", "OtherMarker on Root/Bg/Bar" },
        { "Markers", "[{ \"ref\": \"Second\" }, { \"ref\": \"Bg/Bar\" }]", "[marker second,marker bar]" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_field_value_is_read_into_its_field(string field, string json, string expected)
    {
        using var log = new LogCapture();
        var c = Bind($"{{ \"{field}\": {json} }}");
        // Ignoring case lets the "count" row find the field Count. When no field has the name, it
        // is looked up as a property instead.
        var member = typeof(Fielded).GetField(field, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase);
        var value = member is not null ? member.GetValue(c) : typeof(Fielded).GetProperty(field)!.GetValue(c);
        // Checked before the value, so a refused value shows up here and not as a puzzling
        // mismatch below.
        Assert.Empty(log.Errors);
        Assert.Equal(expected, Show(value));
    }

    /// <summary>
    /// Numbers are checked against the range of the field's type: 3000000000 is above the Int32
    /// maximum of 2147483647, 256 is one above the Byte maximum, and 1e300 is far above the largest
    /// Single, about 3.4e38. A reference can fail on its form, its path, the component on the
    /// object found, or the type asked for.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // field, JSON value, part of the error line; the field keeps its default
        { "Count", "\"many\"", "expected a Int32, got the string \"many\"" },
        { "Count", "1.5", "1.5 is not a whole number" },
        { "Count", "3000000000", "3000000000 is out of range for Int32" },
        { "Small", "256", "out of range for Byte" },
        { "Speed", "1e300", "out of range for Single" },
        { "Count", "null", "null is not a Int32" },
        { "Mode", "\"Medium\"", "\"Medium\" is not a Mode" },
        { "Tint", "\"#12345\"", "is not a colour" },
        { "Size", "[1]", "expected an array of 2 numbers" },
        { "Target", "\"Bg/Bar\"", "is given as {\"ref\": \"path/from/root\"}" },
        { "Target", "{ \"ref\": \"Bg/Nope\" }", "no object 'Bg/Nope' under 'Root'" },
        { "MarkerRef", "{ \"ref\": \"Bg\" }", "'Root/Bg' has no Marker" },
        { "MarkerRef", "{ \"ref\": \"Bg/Bar\", \"component\": \"Engine.Tests.Assets.OtherMarker\" }", "OtherMarker is not a Marker" },
        { "Target", "{ \"ref\": \"Bg\", \"path\": 1 }", "unknown key 'path' in a reference" },
        { "ReadOnly", "2", "is read-only" },
        { "Row", "\"Prefabs/Missing\"", "ObjectTemplate 'Prefabs/Missing' not found" },
        { "Icon", "5", "a Texture is given by its path as a string" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_value_that_does_not_fit_is_logged_with_the_template_and_path_and_skipped(string field, string json, string error)
    {
        // An empty resources folder, so the row that refers to Prefabs/Missing finds nothing.
        using var res = new TempResources();
        using var log = new LogCapture();
        // Flag comes after the bad value, so it is true only if binding went on past the error.
        var c = Bind($"{{ \"{field}\": {json}, \"Flag\": true }}");
        var line = Assert.Single(log.Errors);
        // The line has to lead to the mistake: the template, the object, then the component and
        // field.
        Assert.Contains("template 'Tests/Fielded': 'Root' Fielded." + field, line);
        Assert.Contains(error, line);
        Assert.True(c.Flag);
        // -1 and null are the defaults of these two fields, which a refused value must leave in
        // place.
        Assert.Equal(-1, c.Count);
        Assert.Null(c.Target);
    }

    [Fact]
    public void An_unknown_field_is_a_warning_and_the_others_still_apply()
    {
        using var log = new LogCapture();
        var c = Bind("""{ "Cuont": 3, "Count": 4 }""");
        Assert.Equal(4, c.Count);
        Assert.Empty(log.Errors);
        // Looked for among all the logged texts, because an unknown name is reported without
        // counting as an error.
        Assert.Contains(log.Texts, l => l.Contains("Fielded.Cuont: no such public field"));
    }
}
