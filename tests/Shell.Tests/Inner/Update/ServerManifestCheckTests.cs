/*
 * Feeds the update server manifests that are malformed, dangerous, oversized or unavailable, and
 * checks that each is turned down before anything on the device changes. The constructor packs a
 * valid "v1" and keeps its text. A test then overwrites or edits the served manifest, or arms a
 * server fault, runs the update and reads the question, the events and the log. Retry is played by
 * putting a good manifest back, confirming the question and stepping until the update is over or
 * asks again.
 */
using Shell.Tests.Support;

namespace Shell.Tests.Update;

/// <summary>
/// The server manifest's names decide which folders are deleted, written and read, so one that could
/// reach outside its place is refused whole, like a failed config load.
/// </summary>
public sealed class ServerManifestCheckTests : IDisposable
{
    /// <summary>
    /// The player sees this same text for each invalid manifest. The actual reason appears only in
    /// the log, so the tests look for it there.
    /// </summary>
    private const string Refused = "读取资源更新配置表失败！ err: -1 - invalid server manifest [重试|退出]";
    private readonly UpdateHarness _h = new();
    private readonly string _good;

    /// <summary>
    /// Packs but does not update, so the device starts empty. A test that needs installed packages
    /// runs a first update itself.
    /// </summary>
    public ServerManifestCheckTests()
    {
        _h.Pack("v1", UpdateHarness.Sample());
        // Taken before a test overwrites the file, so that the same valid text can be put back for
        // the retry.
        _good = File.ReadAllText(_h.ManifestPath("v1"));
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Each row pairs a manifest with a piece of the reason expected in the log. Reserved names are
    /// matched without regard to case, since "temp" is refused like "Temp" and "PLAYER.LOG" is
    /// refused too. File names inside a package may not leave its folder either, and content that
    /// does not parse ends in the same refusal.
    /// </summary>
    public static TheoryData<string, string> BadManifests => new()
    {
        { """{"AllNormalAssets":[{"AssetName":""}]}""", "package name is empty" },
        { """{"AllNormalAssets":[{"AssetName":null}]}""", "package name is empty" },
        { """{"AllNormalAssets":[{"AssetName":"/tmp/x"}]}""", "package name \"/tmp/x\" is rooted" },
        { """{"AllNormalAssets":[{"AssetName":"../victim"}]}""", "package name \"../victim\" contains \"..\"" },
        { """{"AllNormalAssets":[{"AssetName":"."}]}""", "package name \".\" leaves its folder" },
        { """{"AllNormalAssets":[{"AssetName":"a/b"}]}""", "package name \"a/b\" is not a single folder name" },
        { """{"AllNormalAssets":[{"AssetName":"Temp"}]}""", "package name \"Temp\" is reserved" },
        { """{"AllNormalAssets":[{"AssetName":"temp"}]}""", "package name \"temp\" is reserved" },
        { """{"AllNormalAssets":[{"AssetName":"HotUpdateConfig.json"}]}""", "is reserved" },
        { """{"AllNormalAssets":[{"AssetName":"hotupdateconfig.json.writing"}]}""", "is reserved" },
        { """{"AllNormalAssets":[{"AssetName":"AllPackData.TXT"}]}""", "is reserved" },
        { """{"AllNormalAssets":[{"AssetName":"prefs.json"}]}""", "package name \"prefs.json\" is reserved" },
        { """{"AllNormalAssets":[{"AssetName":"Prefs.json.tmp"}]}""", "is reserved" },
        { """{"AllNormalAssets":[{"AssetName":"PLAYER.LOG"}]}""", "is reserved" },
        { """{"AllNormalAssets":[{"AssetName":"Player-prev.log"}]}""", "is reserved" },
        { """{"AllNormalAssets":[{"AssetName":"Player.lock"}]}""", "is reserved" },
        { """{"AllNormalAssets":[{"AssetName":"a"},{"AssetName":"b"},{"AssetName":"a"}]}""", "package \"a\" is listed twice" },
        { """{"AllNormalAssets":[{"AssetName":"a","AssetSize":-5}]}""", "package \"a\" has a negative size (-5)" },
        { """{"AllNormalAssets":[{"AssetName":"a","MD5Codes":[{"fileName":"../../x","md5Code":"0"}]}]}""", "package \"a\": file name \"../../x\" contains \"..\"" },
        { """{"AllNormalAssets":[{"AssetName":"a","MD5Codes":[{"fileName":"/etc/passwd","md5Code":"0"}]}]}""", "file name \"/etc/passwd\" is rooted" },
        { """{"AllNormalAssets":[{"AssetName":"a","MD5Codes":[{"fileName":"","md5Code":"0"}]}]}""", "file name is empty" },
        { """{"AllNormalAssets":[{"AssetName":"a","MD5Codes":[{"fileName":"./","md5Code":"0"}]}]}""", "file name \"./\" leaves its folder" },
        { "this is not a manifest", "its content does not parse as a manifest" },
        { """{"AllNormalAssets":"a|b|"}""", "its content does not parse as a manifest" },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void A_manifest_naming_a_bad_place_is_refused_whole_and_retry_asks_again(string manifest, string problem)
    {
        // A normal update first, so there are folders and a stored manifest that a wrongly
        // accepted manifest could damage.
        _h.RunUpdate();
        _h.TakePackageGets();
        var local = File.ReadAllText(_h.LocalManifestPath);
        // The row with "../victim" aims at this folder, which lies outside the place where
        // packages belong.
        var victim = _h.Shell.Dir.File("victim/keep.txt", "must survive");
        File.WriteAllText(_h.ManifestPath("v1"), manifest);
        // Drops the first run's events, so the lists below hold only those of the refused run and
        // its retry.
        IdentitySdk.Events.Clear();

        _h.RunUpdate();

        Assert.Equal(Refused, _h.Screen.QuestionLine);
        // The run stops at the manifest: no event of the download stage may appear.
        Assert.Equal(["beginLoadConfig", "failLoadConfig"], _h.Events);
        // Exactly one error for the whole log, even where a manifest has more than one entry.
        var error = Assert.Single(_h.Shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Error);
        Assert.StartsWith("<b>[AppResHotUpdate]</b> : the server manifest is invalid: ", error.Text);
        Assert.Contains(problem, error.Text);
        Assert.Empty(_h.TakePackageGets());
        Assert.True(File.Exists(victim) && File.Exists(_h.PackageFile("a", "one.txt")), "nothing is deleted");
        // The stored manifest must stay as it was, because the next comparison starts from it.
        Assert.Equal(local, File.ReadAllText(_h.LocalManifestPath));

        // Restored before the confirmation, since the retry asks the server for the manifest
        // again.
        File.WriteAllText(_h.ManifestPath("v1"), _good);
        _h.Screen.Confirm();
        _h.UntilOverOrAsked();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        // The retry adds only the successful end and no second begin. The versions equal the
        // installed ones, so the download stage adds no events.
        Assert.Equal(["beginLoadConfig", "failLoadConfig", "endLoadConfig"], _h.Events);
        Assert.Empty(_h.TakePackageGets());
    }

    public enum Bound { Packages, FilesOfAPackage, TotalSize }

    /// <summary>
    /// Sets a bound to what the sample reaches (three packages, two files in "a", three sizes of 400), or
    /// makes the sample go one past it. Bounds a small fixture reaches; the defaults are far beyond any real content.
    /// </summary>
    private void SetBound(Bound bound, bool past)
    {
        // The settings are read during the update, so a bound has to be set before RunUpdate.
        var settings = Bridge.BuildSettings.Current;
        switch (bound)
        {
            case Bound.Packages:
                settings.ManifestMaxPackages = 3;
                // The sample's three packages meet the bound, and a fourth named d goes past it.
                if (past) _h.EditManifest("v1", m => m.AddNewAssetHotUpdateData("d"));
                break;
            case Bound.FilesOfAPackage:
                // Here the bound moves and the manifest stays: a has two files, which fits a bound
                // of 2 and exceeds 1.
                settings.ManifestMaxFilesPerPackage = past ? 1 : 2;
                break;
            case Bound.TotalSize:
                // Three packages of 400 declare 1200 bytes, which fits a bound of 1200 and exceeds
                // 1000. The sizes are set in both cases, so only the bound differs.
                settings.ManifestMaxTotalSize = past ? 1000 : 1200;
                _h.EditManifest("v1", m => m.AllNormalAssets.ForEach(a => a.AssetSize = 400));
                break;
        }
    }

    [Theory]
    [InlineData(Bound.Packages, "it lists 4 packages, more than the 3 allowed")]
    [InlineData(Bound.FilesOfAPackage, "package \"a\" lists 2 files, more than the 1 allowed")]
    [InlineData(Bound.TotalSize, "its packages declare more than the 1000 bytes allowed")]
    public void A_manifest_past_a_bound_of_the_settings_is_invalid(Bound bound, string problem)
    {
        SetBound(bound, past: true);

        _h.RunUpdate();

        Assert.Equal(Refused, _h.Screen.QuestionLine);
        Assert.Contains(_h.Shell.Log.Texts, t => t.StartsWith("<b>[AppResHotUpdate]</b> : the server manifest is invalid: " + problem, StringComparison.Ordinal));
        Assert.Empty(_h.TakePackageGets());
    }

    /// <summary>
    /// The bounds are inclusive: 3 packages of 3, 2 files of 2 and 1200 bytes of 1200 are all
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(Bound.Packages)]
    [InlineData(Bound.FilesOfAPackage)]
    [InlineData(Bound.TotalSize)]
    public void A_manifest_right_at_a_bound_of_the_settings_is_valid(Bound bound)
    {
        SetBound(bound, past: false);

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
    }

    [Fact]
    public void Explicit_null_lists_read_as_empty_lists()
    {
        // Makes b's file list null and moves the old array under a key named x, which keeps the
        // JSON well formed. The search text must match the packed manifest exactly; if its layout
        // changes, nothing is replaced and the check for an empty list fails.
        File.WriteAllText(_h.ManifestPath("v1"), _good
            .Replace("\"MD5Codes\":[{\"fileName\":\"b.txt\"", "\"MD5Codes\":null,\"x\":[{\"fileName\":\"b.txt\"", StringComparison.Ordinal));

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        Assert.Empty(HotUpdateConfig.FromJson(File.ReadAllText(_h.LocalManifestPath))!.GetAssetHotUpdateData("b")!.MD5Codes);

        // Now the package list itself is null. The first run has installed the sample, so reading
        // null as an empty list means that all its packages are to be deleted.
        File.WriteAllText(_h.ManifestPath("v1"), """{"ShopVer":1,"AllNormalAssets":null}""");
        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver);
        // An empty file name makes the harness return the path of the package folder itself.
        Assert.False(Directory.Exists(_h.PackageFile("a", "")), "no packages: the local ones are deleted");
        Assert.Equal("", File.ReadAllText(_h.PackListPath));
    }

    /// <summary>
    /// The null row asks for a version that was never packed, so the service itself refuses. The
    /// other rows arm a fault: an error code in a readable reply, a reply that is not JSON, and a
    /// plain HTTP status. Each has its own wording in the log.
    /// </summary>
    [Theory]
    [InlineData(null, "the hot-patch service refused with code 1003: content version 'v9' is not packed")]
    [InlineData("hot-patch,kind=error-code,code=2001,message=维护中", "the hot-patch service refused with code 2001: 维护中")]
    [InlineData("hot-patch,kind=not-json,message=<html>bad gateway</html>", "the hot-patch reply is not a readable envelope (code -1): json could nbt match to object<html>bad gateway</html>")]
    [InlineData("hot-patch,kind=status,code=503", "the hot-patch request failed: HTTP 503: ")]
    public void A_failed_request_logs_why_after_the_record_type(string? fault, string why)
    {
        if (fault is null) _h.Serve("v9");
        else _h.Server.Faults.Arm([Stormkins.Content.Serving.Faults.FaultRule.Parse(fault)]);

        _h.RunUpdate();

        var texts = _h.Shell.Log.Texts.ToList();
        // IndexOf needs the complete line and gives -1 when it is absent. In that case the next
        // assertion prints the whole log.
        var line = texts.IndexOf("<b>[AppResHotUpdate]</b> : 获取热更新配置表失败！,err:ApiError");
        Assert.True(line >= 0, string.Join("\n", texts));
        // The reason must be the very next line. Only its beginning is compared, so more text may
        // follow.
        Assert.StartsWith("<b>[AppResHotUpdate]</b> : " + why, texts[line + 1]);
    }

    [Fact]
    public void A_failed_request_logs_the_record_type_and_shows_the_service_code()
    {
        _h.Serve("v9");

        _h.RunUpdate();

        // A refusal by the service shows its own code and message, here 1003, where a manifest
        // rejected on the device shows -1.
        Assert.Equal("读取资源更新配置表失败！ err: 1003 - content version 'v9' is not packed [重试|退出]", _h.Screen.QuestionLine);
        Assert.Contains("<b>[AppResHotUpdate]</b> : 获取热更新配置表失败！,err:ApiError", _h.Shell.Log.Texts);
        // The server has to offer a packed version before the confirmation, or the retry would
        // meet the same refusal.
        _h.Serve("v1");
        _h.Screen.Confirm();
        _h.UntilOverOrAsked();
        Assert.True(ResourceHotUpdate.IsUpdateOver);
    }
}
