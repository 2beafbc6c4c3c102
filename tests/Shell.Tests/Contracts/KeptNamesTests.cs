using System.Text.RegularExpressions;
using Shell.Tests.Support;

namespace Shell.Tests.Contracts;

/// <summary>
/// The names docs/contracts.md keeps as spelt are still spelt that way where it says: a "correction" of a
/// wire key, a Java method name, a scene-bound field or a log text builds and runs, and only this notices.
/// </summary>
public class KeptNamesTests
{
    private static readonly Regex Row = new(@"^\| `(?<name>[^`]+)` \| (?<kind>[^|]+) \|[^|]+\| (?<folder>[^|]+) \|$", RegexOptions.Multiline);

    public static TheoryData<string, string> KeptNames()
    {
        var data = new TheoryData<string, string>();
        foreach (Match m in Row.Matches(File.ReadAllText(Path.Combine(Repository.Root, "docs", "contracts.md"))))
            data.Add(m.Groups["name"].Value, m.Groups["folder"].Value.Trim());
        return data;
    }

    [Fact]
    public void The_page_lists_the_kept_names()
    {
        Assert.True(KeptNames().Count >= 40, "docs/contracts.md lost its table of kept names");
    }

    [Theory]
    [MemberData(nameof(KeptNames))]
    public void A_kept_name_is_still_spelt_as_kept(string name, string folder)
    {
        var root = Path.Combine(Repository.Root, folder);
        Assert.True(Directory.Exists(root), $"{folder} (named for {name} in docs/contracts.md) is not a folder");
        var word = new Regex($@"(?<![A-Za-z0-9_]){Regex.Escape(name)}(?![A-Za-z0-9_])");
        var found = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Any(f => word.IsMatch(File.ReadAllText(f)));
        Assert.True(found, $"'{name}' is no longer in {folder}: it is a kept name (docs/contracts.md), spelt as the peer spells it");
    }
}
