/*
 * Covers ProjectConfig, with the values it derives from its fields and its JSON form, and
 * ProjectSettings, which loads it from the resources folder, keeps it, applies ConfigOverrides and
 * explains a bad asset through Diagnose. The loaded config is held in static state, so the loading
 * tests open a ShellWorld first and count on finding nothing loaded yet. Order matters inside
 * them: whether the asset text changes before or after the first read of Config decides which text
 * is seen.
 */
using Bridge;
using Shell.Tests.Support;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Json;

namespace Shell.Tests.Config;

public class ProjectConfigTests
{
    /// <summary>
    /// The numbers are cast to the enumeration, so a value with no package name of its own can be
    /// tried: 0 and 202 fall back to the name that 100 gives.
    /// </summary>
    [Theory]
    [InlineData(100, "com.quorl.stormkins.wxsmall")]
    [InlineData(200, "com.quorl.stormkins.gn")]
    [InlineData(201, "com.quorl.stormkins.dysmall")]
    [InlineData(300, "还没有，哥们")]
    [InlineData(0, "com.quorl.stormkins.wxsmall")]
    [InlineData(202, "com.quorl.stormkins.wxsmall")]
    public void The_package_name_follows_the_distribution_platform(int platformEnv, string expected) =>
        Assert.Equal(expected, new ProjectConfig { PlatformEnv = (PlatformEnv)platformEnv }.GetPackName());

    /// <summary>
    /// The rows fit a code of L * 10000 + M * 100 + R, so 2, 13, 7 gives 20000 + 1300 + 7 = 21307,
    /// while the text is the three parts joined by dots without padding.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, "1.2.3", 10203)]
    [InlineData(1, 0, 12, "1.0.12", 10012)]
    [InlineData(2, 13, 7, "2.13.7", 21307)]
    [InlineData(0, 0, 0, "0.0.0", 0)]
    public void Version_text_and_code_come_from_the_three_parts(int l, int m, int r, string text, int code)
    {
        var config = new ProjectConfig { GameVersion_L = l, GameVersion_M = m, GameVersion_R = r };
        Assert.Equal(text, config.GameVer);
        Assert.Equal(code, config.VersionCode);
    }

    [Fact]
    public void The_asset_form_keeps_every_field_in_order_with_enumerations_as_numbers()
    {
        // The whole text is compared, so adding, renaming or moving a field of ProjectConfig
        // changes the expected string. Unset texts are written as null and not left out, and the
        // three enumerations set here appear as 3, 201 and 1.
        var json = JsonRecord.ToJson(new ProjectConfig { BuildTarget = BuildTarget.iOS, PlatformEnv = PlatformEnv.Douyin, ResourceLoadType = ResourceLoadType.AssetBundle });
        Assert.Equal(
            """{"GameNameInApp":null,"GameName":null,"BuildTarget":3,"PlatformEnv":201,"GameVersion_L":0,"GameVersion_M":0,"GameVersion_R":0,"HotUpdateBaseVer":0,"ShopVer":0,"ActiveHotUpdate":false,"ResourceLoadType":1,"IsExecuteHotUpdateInEditor":false,"IsResDownloadFromLocal":false,"LocalConfigLoadPathInEditor":null}""",
            json);
    }

    [Fact]
    public void Config_is_loaded_once_and_kept()
    {
        using var w = new ShellWorld();
        w.Config("""{ "GameName": "first" }""");
        var first = ProjectSettings.Config;
        w.Config("""{ "GameName": "second" }""");

        // The asset text has changed by now, yet the same object must come back, which proves that
        // the second read did not load again.
        Assert.Same(first, ProjectSettings.Config);
        Assert.Equal("first", ProjectSettings.Config.GameName);
    }

    [Fact]
    public void A_missing_asset_gives_nothing_silently_and_is_looked_for_again()
    {
        using var w = new ShellWorld();
        // A failed load must not be remembered: the asset is added only after this read, and the
        // next read has to find it.
        Assert.Null(ProjectSettings.Config);
        Assert.Empty(w.Log.Lines);
        w.Config("""{ "GameName": "late" }""");
        Assert.Equal("late", ProjectSettings.Config!.GameName);
    }

    [Fact]
    public void An_unloaded_asset_counts_as_empty_and_is_loaded_again()
    {
        using var w = new ShellWorld();
        w.Config("""{ "GameName": "first" }""");
        var first = ProjectSettings.Config;
        w.Config("""{ "GameName": "second" }""");
        // Unlike in the test where the config is kept, the held object is unloaded here, and that
        // makes the next read take the second text.
        Resources.UnloadAsset(first);
        Assert.Equal("second", ProjectSettings.Config.GameName);
    }

    [Fact]
    public void Overrides_replace_the_fields_they_name()
    {
        using var w = new ShellWorld();
        w.Config("""{ "GameName": "asset", "ActiveHotUpdate": true, "ResourceLoadType": 1 }""");
        ProjectSettings.ConfigOverrides = """{ "ActiveHotUpdate": false }""";
        // Null from Diagnose means that nothing is wrong with the asset or the overrides.
        Assert.Null(ProjectSettings.Diagnose());
        var config = ProjectSettings.Config;
        Assert.False(config.ActiveHotUpdate);
        // This field and GameName are absent from the overrides, so they must keep the asset's
        // values instead of falling back to defaults.
        Assert.Equal(ResourceLoadType.AssetBundle, config.ResourceLoadType);
        Assert.Equal("asset", config.GameName);
    }

    /// <summary>
    /// A null asset means that no resource is written. The override rows use the valid asset "{}",
    /// so the reported fault can come only from the override text: first an unknown field, then a
    /// wrong type, then text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(null, null, "is missing from the resources folder")]
    [InlineData("{ \"GameName\": ", null, "\"Configs/ProjectConfig\" does not parse")]
    [InlineData("[1]", null, "\"Configs/ProjectConfig\" does not parse")]
    [InlineData("{ \"PlatformEnv\": \"Apk\" }", null, "\"Configs/ProjectConfig\" does not parse")]
    [InlineData("{}", "{ \"ActiveHotUpdat\": true }", "overrides name no field \"ActiveHotUpdat\"")]
    [InlineData("{}", "{ \"ActiveHotUpdate\": 3 }", "overrides do not parse")]
    [InlineData("{}", "nope", "overrides do not parse")]
    public void Diagnose_names_what_is_wrong_with_the_asset(string? asset, string? overrides, string expected)
    {
        using var w = new ShellWorld();
        if (asset is not null) w.Resource(ProjectSettings.AssetPath, asset);
        ProjectSettings.ConfigOverrides = overrides;
        Assert.Contains(expected, ProjectSettings.Diagnose());
        // Diagnose hands its finding back as text and writes nothing to the log, so reporting it
        // is left to the caller.
        Assert.Empty(w.Log.Lines);
    }
}
