/*
 * Checks how ServeRules.Parse turns rules text into objects, and which exception it raises when it
 * cannot. Readable pairs each text with rules built in code, and both sides are compared as JSON.
 * Malformed text must raise a JsonException, while a literal null has an error of its own.
 */
using System.Text.Json;
using Stormkins.Content.Serving;
using Stormkins.Content.Serving.Faults;

namespace Content.Tests.Serving;

/// <summary>The rules file as a studio writes it: any letter case, comments, trailing commas, defaults; and what does not read.</summary>
public sealed class ServeRulesTests
{
    private static ServeRules Game(string gameId, string packageName, params ServeRules.VersionRule[] versions) =>
        new() { Games = [new ServeRules.GameRule { GameId = gameId, PackageName = packageName, Versions = versions.ToList() }] };

    /// <summary>
    /// These cases also fix the leniency: an unknown top-level property is ignored, a null list
    /// equals an absent one, and a missing package name becomes "*".
    /// </summary>
    public static TheoryData<string, ServeRules> Readable => new()
    {
        {
            """
            // the studio's rules
            { "Games": [ { "GAMEID": "g", "packagename": "p", "Versions": [ { "minCode": 5, "MaxCode": 9, "content": "v2" }, ], }, ], }
            """,
            Game("g", "p", new ServeRules.VersionRule { MinCode = 5, MaxCode = 9, Content = "v2" })
        },
        { """{"games":[{"gameId":"g","versions":[{"content":"v1"}]}],"extra":[1]}""", Game("g", "*", new ServeRules.VersionRule { Content = "v1" }) },
        { """{"games":null,"faults":null}""", new ServeRules() },
        { """{"faults":[]}""", new ServeRules() },
        {
            """{"faults":[{"kind":"cut","package":"A","bytes":5,"times":2}]}""",
            new ServeRules { Faults = [FaultRule.Parse("package=A,kind=cut,bytes=5,times=2")] }
        },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_rules_file_reads_as_written(string text, ServeRules expected)
    {
        // Comparing serialised text compares the lists by content, and shows that properties left
        // out of the file got the same defaults as a new object.
        Assert.Equal(expected.ToJson(), ServeRules.Parse(text).ToJson());
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"games":{}}""")]
    [InlineData("""{"games":[7]}""")]
    [InlineData("""{"games":[{"gameId":3}]}""")]
    [InlineData("""{"games":[{"versions":[{"minCode":"5"}]}]}""")]
    [InlineData("""{"games":[{"versions":[{"maxCode":1.5}]}]}""")]
    [InlineData("""{"faults":{}}""")]
    [InlineData("""{"faults":[{"kind":"snap"}]}""")]
    [InlineData("""{"faults":[{"kind":"cut","colour":"red"}]}""")]
    public void A_rules_file_that_does_not_read_is_a_JSON_error(string text)
    {
        // ThrowsAny also accepts types derived from JsonException, so a reader error and a
        // conversion error both pass.
        Assert.ThrowsAny<JsonException>(() => ServeRules.Parse(text));
    }

    [Fact]
    public void An_empty_rules_file_says_so()
    {
        // The text null is valid JSON that yields no object, hence a FormatException and not a
        // JsonException.
        Assert.Equal("rules file is empty", Assert.Throws<FormatException>(() => ServeRules.Parse("null")).Message);
    }
}
