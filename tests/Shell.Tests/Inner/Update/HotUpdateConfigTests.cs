/*
 * Checks the hot update manifest's JSON form, its tolerance when read, and the lookups and edits
 * on its package list. Sample builds a manifest in code and SampleJson is the exact text it must
 * produce, so the writing and round-trip tests lean on that pair and both must change together.
 * The remaining tests feed small hand-written texts to FromJson or edit a manifest directly, and
 * need no files or server.
 */
namespace Shell.Tests.Inner;

public class HotUpdateConfigTests
{
    /// <summary>
    /// One package has values in many fields and the other only a name, so the written text shows
    /// both filled and default entries. The size of 5,000,000,000 does not fit in 32 bits.
    /// </summary>
    private static HotUpdateConfig Sample()
    {
        var config = new HotUpdateConfig { HotUpdateBaseVersion = 1, ShopVer = 2, VersionAccumulate = 3, HotUpdateVersion = 4, WxTextureCDN = "cdn" };
        var a = config.AddNewAssetHotUpdateData("ui");
        a.AssetSize = 5_000_000_000;
        a.AssetVer = "1.0.2";
        a.FolderName = "ui_102";
        a.DownloadUrl = "http://127.0.0.1/{0}.zip";
        a.MD5Codes.Add(new File2MD5Code("sub/界面.png", "0cc175b9c0f1b6a831c399e269772661"));
        config.AddNewAssetHotUpdateData("audio");
        return config;
    }

    /// <summary>
    /// Compared character by character, so key order, the missing whitespace, the unescaped slash
    /// and the unescaped Chinese characters are all part of the expected format.
    /// </summary>
    private const string SampleJson =
        "{\"HotUpdateBaseVersion\":1,\"ShopVer\":2,\"VersionAccumulate\":3,\"HotUpdateVersion\":4,\"WxTextureCDN\":\"cdn\",\"AllNormalAssets\":[" +
        "{\"AssetName\":\"ui\",\"AssetSize\":5000000000,\"AssetVer\":\"1.0.2\",\"FolderName\":\"ui_102\",\"LocalUrl\":null,\"DownloadUrl\":\"http://127.0.0.1/{0}.zip\"," +
        "\"DownloadUrl_Backup\":null,\"DownloadUrl_Oversea\":null,\"DownloadUrl_Backup_Oversea\":null,\"MD5Codes\":[{\"fileName\":\"sub/界面.png\",\"md5Code\":\"0cc175b9c0f1b6a831c399e269772661\"}]}," +
        "{\"AssetName\":\"audio\",\"AssetSize\":0,\"AssetVer\":null,\"FolderName\":null,\"LocalUrl\":null,\"DownloadUrl\":null," +
        "\"DownloadUrl_Backup\":null,\"DownloadUrl_Oversea\":null,\"DownloadUrl_Backup_Oversea\":null,\"MD5Codes\":[]}]}";

    [Fact]
    public void A_manifest_is_written_compact_with_every_key_in_field_order_and_absent_strings_as_null()
    {
        Assert.Equal(SampleJson, Sample().ToJson());
        // The pack list is each package name followed by a bar, in list order, so it also ends
        // with a bar.
        Assert.Equal("ui|audio|", Sample().GetPackListText());
    }

    [Fact]
    public void An_empty_manifest_writes_an_empty_package_array_and_an_empty_pack_list()
    {
        var config = new HotUpdateConfig();

        // The CDN text of a new manifest is written as an empty string, unlike a new package's
        // strings, which are written as null.
        Assert.Equal("{\"HotUpdateBaseVersion\":0,\"ShopVer\":0,\"VersionAccumulate\":0,\"HotUpdateVersion\":0,\"WxTextureCDN\":\"\",\"AllNormalAssets\":[]}", config.ToJson());
        Assert.Equal("", config.GetPackListText());
    }

    [Fact]
    public void Reading_and_writing_back_keeps_every_carried_value_including_nulls_and_sizes_above_32_bits()
    {
        // Replace changes both packages, which is why the second one is checked for "local" below.
        // The opening quote in the search text keeps DownloadUrl_Backup_Oversea from matching. The
        // doubled braces must come back untouched, as reading does not format addresses.
        var withCarried = SampleJson.Replace("\"LocalUrl\":null", "\"LocalUrl\":\"local\"").Replace("\"DownloadUrl_Oversea\":null", "\"DownloadUrl_Oversea\":\"{{x}}\"");

        var config = HotUpdateConfig.FromJson(withCarried)!;

        Assert.Equal(withCarried, config.ToJson());
        Assert.Equal(5_000_000_000, config.AllNormalAssets[0].AssetSize);
        Assert.Equal("local", config.AllNormalAssets[1].LocalUrl);
        Assert.Null(config.AllNormalAssets[1].DownloadUrl_Backup);
    }

    /// <summary>
    /// The size 4294967296 is 2^32, one more than an unsigned 32-bit number can hold, so a narrower
    /// field would fail here. The nested EXTRA object shows that an unknown key is skipped along
    /// with its whole value.
    /// </summary>
    [Fact]
    public void Reading_matches_keys_in_any_letter_case_ignores_unknown_keys_and_defaults_missing_ones()
    {
        const string text = "{ \"shopver\": 7, \"EXTRA\": {\"deep\": [1, 2]}, \"allnormalassets\": [ {\"assetname\": \"ui\", \"ASSETSIZE\": 4294967296," +
                            " \"md5codes\": [{\"FILENAME\": \"a\", \"MD5CODE\": \"b\"}], \"unknown\": true } ] }";

        var config = HotUpdateConfig.FromJson(text)!;

        Assert.Equal(7, config.ShopVer);
        Assert.Equal("", config.WxTextureCDN);
        var ui = Assert.Single(config.AllNormalAssets);
        Assert.Equal(("ui", 4294967296L), (ui.AssetName, ui.AssetSize));
        var code = Assert.Single(ui.MD5Codes);
        Assert.Equal(("a", "b"), (code.fileName, code.md5Code));
        Assert.Contains("\"WxTextureCDN\":\"\"", config.ToJson());
    }

    [Fact]
    public void Missing_or_null_lists_read_as_empty()
    {
        Assert.Empty(HotUpdateConfig.FromJson("{\"ShopVer\":1}")!.AllNormalAssets);
        Assert.Empty(HotUpdateConfig.FromJson("{\"AllNormalAssets\":null}")!.AllNormalAssets);
        // A null entry in the package array is dropped rather than kept, so code walking the list
        // does not meet it; a null digest list becomes an empty one.
        var asset = Assert.Single(HotUpdateConfig.FromJson("{\"AllNormalAssets\":[null,{\"AssetName\":\"a\",\"MD5Codes\":null}]}")!.AllNormalAssets);
        Assert.Empty(asset.MD5Codes);
    }

    /// <summary>
    /// Covers absent text, a JSON null, broken or cut-off JSON, a wrong root type and wrong value
    /// types at several depths. FromJson answers null for these instead of throwing, so callers
    /// have to test the result.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"AllNormalAssets\":5}")]
    [InlineData("{\"ShopVer\":\"seven\"}")]
    [InlineData("{\"AllNormalAssets\":[{\"AssetSize\":\"big\"}]}")]
    [InlineData("{\"ShopVer\":1")]
    public void Text_that_is_not_a_manifest_gives_none(string? text)
    {
        Assert.Null(HotUpdateConfig.FromJson(text));
    }

    /// <summary>
    /// Adding a name twice is accepted and gives two entries. Lookup and removal act on the first,
    /// so after one removal the second entry is still there under the same name.
    /// </summary>
    [Fact]
    public void Name_lookups_are_exact_and_take_the_first_match()
    {
        var config = new HotUpdateConfig();
        var first = config.AddNewAssetHotUpdateData("ui");
        var second = config.AddNewAssetHotUpdateData("ui");

        Assert.Equal(2, config.AllNormalAssets.Count);
        Assert.Same(first, config.GetAssetHotUpdateData("ui"));
        Assert.Null(config.GetAssetHotUpdateData("UI"));
        Assert.False(config.RemoveAsset("Ui"));
        Assert.True(config.RemoveAsset("ui"));
        Assert.Same(second, Assert.Single(config.AllNormalAssets));
    }

    /// <summary>
    /// The list is stored by reference, not copied: here audio and new end up sharing one list, and
    /// a later change to it would show in both.
    /// </summary>
    [Fact]
    public void Setting_digests_takes_the_list_itself_and_adds_a_missing_package()
    {
        var config = Sample();
        var codes = new List<File2MD5Code> { new("x", "y") };

        config.SetFileMD5Codes("audio", codes);
        config.SetFileMD5Codes("new", codes);

        Assert.Same(codes, config.GetAssetHotUpdateData("audio")!.MD5Codes);
        Assert.Equal(3, config.AllNormalAssets.Count);
        var added = config.AllNormalAssets[2];
        Assert.Equal(("new", 0L, (string?)null), (added.AssetName, added.AssetSize, added.AssetVer));
        Assert.Same(codes, added.MD5Codes);
    }

    [Fact]
    public void Setting_the_folder_of_a_missing_package_fails_and_changes_nothing()
    {
        var config = Sample();
        config.SetBundleFolderName("audio", "audio_1");

        // The name differs from audio only by its capital letter. Unlike SetFileMD5Codes, which
        // adds a missing package, this setter throws, and the assertions after it confirm that no
        // entry was added or altered.
        var error = Assert.Throws<KeyNotFoundException>(() => config.SetBundleFolderName("Audio", "x"));

        Assert.Equal("Audio AssetHotUpdateData not exist in config.", error.Message);
        Assert.Equal("audio_1", config.GetAssetHotUpdateData("audio")!.FolderName);
        Assert.Equal(2, config.AllNormalAssets.Count);
    }
}
