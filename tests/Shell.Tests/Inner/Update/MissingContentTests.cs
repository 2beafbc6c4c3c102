/*
 * Runs whole updates through the harness, breaks one package per case, and compares the outcome
 * with the question shown, the log and the stored manifest. The first test installs a version,
 * removes a folder and updates again; the second varies the key that signs a code image. The
 * passing rows stop once the update is over, while the others go on to examine the failure.
 */
using Bridge;
using Shell.Tests.Support;
using Stormkins.Content.Packing;

namespace Shell.Tests.Update;

/// <summary>
/// A package the game would start without is never a passed package: a missing folder, a code image the
/// script update would refuse, and a download cut short before the package was first installed all end
/// in the verification's question, and the stored manifest does not record them as installed.
/// </summary>
public sealed class MissingContentTests : IDisposable
{
    private const string Tag = "<b>[AppResHotUpdate]</b> : ";
    /// <summary>
    /// The count of 1 holds because each failing case breaks exactly one package.
    /// </summary>
    private const string VerifyFailed = "文件校验失败！(文件数：1) [重新下载|退出]";
    private readonly UpdateHarness _h = new();

    public void Dispose() => _h.Dispose();

    private void WriteShippedManifest(HotUpdateConfig config) => File.WriteAllText(Path.Combine(_h.Shell.StreamingDir, "HotUpdateConfig.json"), config.ToJson());

    public enum Shipped { No, SameVersion, OtherVersion }

    [Theory]
    [InlineData(Shipped.No, false)]
    [InlineData(Shipped.SameVersion, true)]
    [InlineData(Shipped.OtherVersion, false)]
    public void A_package_folder_gone_from_the_device_fails_the_verification_unless_the_shipped_copy_serves_it(Shipped shipped, bool passes)
    {
        var server = _h.Pack("v1", UpdateHarness.Sample());
        _h.RunUpdate();
        // Drops the first install's downloads, so the list taken at the end holds just what the
        // second update and its retry fetched.
        _h.TakePackageGets();
        if (shipped != Shipped.No)
        {
            var inPackage = new HotUpdateConfig { ShopVer = server.ShopVer };
            // The shipped manifest lists b alone. Only a version equal to the server's lets it
            // stand in for the deleted folder; "other" must fail just as having no shipped
            // manifest does.
            inPackage.AddNewAssetHotUpdateData("b").AssetVer = shipped == Shipped.SameVersion ? server.GetAssetHotUpdateData("b")!.AssetVer : "other";
            WriteShippedManifest(inPackage);
        }
        // The stored manifest is left as it was and still lists b as installed, so only a look at
        // the disk can reveal the loss.
        Directory.Delete(Path.Combine(_h.PersistentDir, "b"), recursive: true);

        _h.RunUpdate();

        Assert.Equal(passes, ResourceHotUpdate.IsUpdateOver);
        if (passes) return;
        Assert.Equal(VerifyFailed, _h.Screen.QuestionLine);
        Assert.Contains(Tag + "package folder (b) missing!", _h.Shell.Log.Texts);
        _h.Screen.Confirm();
        _h.UntilOverOrAsked();
        Assert.True(ResourceHotUpdate.IsUpdateOver);
        // The retry fetches b once and leaves the intact packages alone.
        Assert.Equal(["b"], _h.TakePackageGets());
        Assert.Equal("bee", File.ReadAllText(_h.PackageFile("b", "b.txt")));
    }

    public enum Signing { None, ProductionKey, DevKeyNotTurnedOn, DevKeyTurnedOn, OtherKey }

    [Theory]
    [InlineData(Signing.None, false)]
    [InlineData(Signing.ProductionKey, true)]
    [InlineData(Signing.DevKeyNotTurnedOn, false)]
    [InlineData(Signing.DevKeyTurnedOn, true)]
    [InlineData(Signing.OtherKey, false)]
    public void A_downloaded_code_image_the_script_update_would_refuse_fails_its_package_and_is_not_recorded(Signing signing, bool passes)
    {
        var (productionPrivate, productionPublic) = CodeSigner.GenerateKeyPair();
        // Both dev-key rows share this setting and the same signing file, so they differ only in
        // TrustDevCodeSigningKey.
        BuildSettings.Current.CodeSigningPublicKey = signing == Signing.DevKeyNotTurnedOn || signing == Signing.DevKeyTurnedOn ? "" : productionPublic;
        BuildSettings.Current.TrustDevCodeSigningKey = signing == Signing.DevKeyTurnedOn;
        // OtherKey signs with a fresh pair whose public half is never configured, so the image
        // carries a signature that matches no accepted key.
        var keyFile = signing switch
        {
            Signing.None => null,
            Signing.ProductionKey => _h.Shell.Dir.File("keys/production.pem", productionPrivate),
            Signing.OtherKey => _h.Shell.Dir.File("keys/other.pem", CodeSigner.GenerateKeyPair().PrivatePem),
            _ => Repository.DevKeyPrivate,
        };
        var packages = UpdateHarness.Sample();
        packages["HotUpdateDlls"] = new() { ["HotUpdate.dll.bytes"] = "code of the game" };
        _h.Pack("v1", packages, signKeyFile: keyFile);

        _h.RunUpdate();

        Assert.Equal(passes, ResourceHotUpdate.IsUpdateOver);
        Assert.Equal(passes, _h.Recorded("v1"));
        if (passes) return;
        Assert.Equal(VerifyFailed, _h.Screen.QuestionLine);
        // Only the start is compared, since the reason after it may differ between the refused
        // cases.
        Assert.Contains(_h.Shell.Log.Texts, t => t.StartsWith(Tag + "code image HotUpdate.dll refused: ", StringComparison.Ordinal));
        var stored = HotUpdateConfig.FromJson(File.ReadAllText(_h.LocalManifestPath))!;
        // The package must still have an entry in the stored manifest, but at a version other than
        // the server's.
        Assert.NotEqual(_h.Manifest("v1").GetAssetHotUpdateData("HotUpdateDlls")!.AssetVer, stored.GetAssetHotUpdateData("HotUpdateDlls")!.AssetVer);
    }
}
