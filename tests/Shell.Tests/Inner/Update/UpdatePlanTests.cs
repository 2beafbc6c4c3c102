/*
 * Checks the update planner as a pure function: short texts are parsed into manifests, the planner
 * runs, and its results are turned back into name lists for comparison. One theory covers the full
 * plan, the other the choice of baseline and the folders to wipe before fetching. Manifest and
 * Names are the two translators, and they keep order and duplicates, so the expected strings pin
 * down the order of results as well as their content.
 */
namespace Shell.Tests.Update;

/// <summary>
/// Which packages an update fetches, deletes and keeps, from the server, stored and shipped manifests alone.
/// A manifest is written "#shop name:version ...": "-" is no manifest, "#shop" is optional (0), and the
/// version "!" is the not-installed mark. Expected lists are names in order, "," between lists.
/// </summary>
public sealed class UpdatePlanTests
{
    /// <summary>
    /// In the "changed ones first" row, b and a come in stored order, then c and d in server order.
    /// In the last row the shipped manifest is the baseline, so a (1 to 2) is fetched and b kept; x
    /// appears in no list because its folder falls under the wipe, which the Wipes rows cover.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, string> Cases => new()
    {
        // what the case is,                       server,            stored,          shipped,         fetch,     delete,   keep
        { "first start: everything is fetched",      "a:1 b:1",         "-",             "-",             "a b",     "",       "" },
        { "equal versions are kept",                  "a:1 b:1",         "a:1 b:1",       "-",             "",        "",       "a b" },
        { "a version differing in case is another",   "a:V1 b:1",        "a:v1 b:1",      "-",             "a",       "",       "b" },
        { "a package the server dropped is deleted",  "a:1",             "a:1 gone:1",    "-",             "",        "gone",   "a" },
        { "an empty server deletes everything",       "",                "a:1 b:1",       "-",             "",        "a b",    "" },
        { "the not-installed mark is fetched again",  "a:1 b:1",         "a:! b:1",       "-",             "a",       "",       "b" },
        { "a name stored twice keeps its folder",     "a:1",             "a:1 a:1",       "-",             "",        "",       "a" },
        { "changed ones first, then new ones",        "a:2 b:2 c:1 d:1", "b:1 a:1",       "-",             "b a c d", "",       "" },
        { "shipped stands in for a missing stored",   "a:1 b:2 c:1",     "-",             "a:1 b:1",       "b c",     "",       "a" },
        { "the same store build keeps the stored",    "a:1",             "#1 a:1",        "#1 a:0",        "",        "",       "a" },
        { "a new store build compares with shipped",  "a:2 b:1",         "#1 a:1 x:1",    "#2 a:1 b:1",    "a",       "",       "b" },
    };

    /// <summary>
    /// The stored manifest stays the baseline while its shop number equals the shipped one. In the
    /// last row 1 differs from 2, so the wipe lists the stored names and then the shipped ones, and
    /// a appears twice.
    /// </summary>
    public static TheoryData<string, string, string, string> Wipes => new()
    {
        // stored,         shipped,       baseline,     wipe
        { "-",             "-",           "-",          "" },
        { "a:1",           "-",           "stored",     "" },
        { "-",             "a:1 b:1",     "shipped",    "a b" },
        { "#1 a:1",        "#1 a:2",      "stored",     "" },
        { "#1 a:1 x:1",    "#2 a:1 b:1",  "shipped",    "a x a b" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_plan_fetches_deletes_and_keeps(string what, string server, string stored, string shipped, string fetch, string delete, string keep)
    {
        var plan = UpdatePlan.Of(Manifest(server)!, Manifest(stored), Manifest(shipped));

        // The case description sits on both sides only so that a failure message shows which row
        // broke.
        Assert.Equal((what, fetch, delete, keep), (what, Names(plan.Fetch), Names(plan.Delete), Names(plan.Keep)));
        // Only a fetched package the baseline has in another version has an earlier entry.
        var baselineNames = plan.Baseline?.AllNormalAssets.Select(a => a.AssetName).ToHashSet() ?? [];
        // Order counts here too: for stored "b:1 a:1" and server "a:2 b:2 c:1 d:1" the earlier
        // entries are "b a". With no baseline there must be none.
        Assert.Equal(Names(plan.Fetch.Where(a => baselineNames.Contains(a.AssetName))), string.Join(' ', plan.Earlier.Keys));
    }

    [Theory]
    [MemberData(nameof(Wipes))]
    public void The_shipped_manifest_decides_the_baseline_and_the_folders_wiped_first(string stored, string shipped, string baseline, string wipe)
    {
        var (storedManifest, shippedManifest) = (Manifest(stored), Manifest(shipped));

        var (chosen, wiped) = UpdatePlan.BaselineOf(storedManifest, shippedManifest);

        // Compares references: the planner must hand back the very manifest it was given, and null
        // when there is neither.
        Assert.Same(baseline switch { "stored" => storedManifest, "shipped" => shippedManifest, _ => null }, chosen);
        Assert.Equal(wipe, Names(wiped));
    }

    private static string Names(IEnumerable<AssetHotUpdateData> assets) => string.Join(' ', assets.Select(a => a.AssetName));

    private static HotUpdateConfig? Manifest(string text)
    {
        // Only "-" means no manifest; a text without words still gives a manifest, one with no
        // packages.
        if (text == "-") return null;
        var config = new HotUpdateConfig();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.StartsWith('#'))
            {
                config.ShopVer = int.Parse(word[1..], System.Globalization.CultureInfo.InvariantCulture);
                continue;
            }
            // Each package word needs a colon, or the second index throws. The version stays text,
            // so "V1" and "v1" remain different.
            var (name, version) = (word.Split(':')[0], word.Split(':')[1]);
            config.AllNormalAssets.Add(new AssetHotUpdateData { AssetName = name, AssetVer = version == "!" ? AppResHotUpdate.NotInstalledVersion : version });
        }
        return config;
    }
}
