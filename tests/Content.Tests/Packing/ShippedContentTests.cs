/*
 * Packs the sample source, then checks that ShippedContent.Write copies chosen packages into a
 * streaming folder with a reduced manifest. PackSample returns the full server manifest, which the
 * first test compares entry by entry with the manifest written for shipping. The second test
 * checks that a bad package name or password throws and leaves no manifest.
 */
using Content.Tests.Support;
using Stormkins.Content.Packing;

namespace Content.Tests.Packing;

public sealed class ShippedContentTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Signs with a key generated for this call, which is why the code package later contains a
    /// .sig beside its image.
    /// </summary>
    private HotUpdateConfig PackSample() => ContentPacker.Pack(new PackOptions
    {
        SourceDir = SampleSource.Make(_temp),
        OutDir = _temp["packed"],
        BaseUrl = "http://127.0.0.1:8787",
        Password = SampleSource.Password,
        SignKeyFile = _temp.File("sign.pem", CodeSigner.GenerateKeyPair().PrivatePem),
        Log = _ => { },
    });

    [Fact]
    public void Shipped_packages_are_the_packed_files_and_the_in_package_manifest_lists_only_them()
    {
        var server = PackSample();
        var streaming = _temp["StreamingAssets"];
        // A leftover from an earlier run: the exact file list asserted below fails if Write keeps
        // it.
        _temp.File("StreamingAssets/HotUpdateDlls/stale.dll.bytes", "old");

        var shipped = ShippedContent.Write(_temp["packed/v1"], ["HotUpdateDlls", "DataAssets"], streaming, SampleSource.Password, _ => { });

        // Manifest order, not the order asked for; entries exactly as the server has them.
        Assert.Equal(["DataAssets", "HotUpdateDlls"], shipped.AllNormalAssets.Select(a => a.AssetName));
        var written = HotUpdateConfig.FromJson(File.ReadAllText(Path.Combine(streaming, "HotUpdateConfig.json")))!;
        Assert.Equal(shipped.ToJson(), written.ToJson());
        Assert.Equal(server.ShopVer, written.ShopVer);
        // Comparing the JSON text covers each serialized field of an entry, nested ones included.
        foreach (var package in written.AllNormalAssets)
            Assert.Equal(Jsonify(server.GetAssetHotUpdateData(package.AssetName!)!), Jsonify(package));
        // The sample's .meta companion must not appear here, nor the stale file.
        Assert.Equal(["HotUpdate.dll.bytes", "HotUpdate.dll.bytes.sig"],
            Directory.GetFiles(Path.Combine(streaming, "HotUpdateDlls")).Select(Path.GetFileName).Order());
        Assert.True(File.Exists(Path.Combine(streaming, "DataAssets", "res_prefabs_init.abpak")));
        Assert.False(Directory.Exists(Path.Combine(streaming, "Levels")));
    }

    private static string Jsonify(AssetHotUpdateData data) => Stormkins.Engine.Json.JsonRecord.ToJson(data);

    /// <summary>
    /// Each row has one wrong value: an unknown package with the right password, then a known
    /// package with a wrong one.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "te123456")]
    [InlineData("Levels", "wrong-pw")]
    public void An_unknown_package_or_a_wrong_password_fails(string package, string password)
    {
        PackSample();
        Assert.ThrowsAny<Exception>(() => ShippedContent.Write(_temp["packed/v1"], [package], _temp["StreamingAssets"], password, _ => { }));
        Assert.False(File.Exists(_temp["StreamingAssets/HotUpdateConfig.json"]));
    }
}
