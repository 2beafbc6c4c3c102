using Bridge;
using Shell.Tests.Support;
using Stormkins.Content.Packing;
using Stormkins.Content.Signing;

namespace Shell.Tests.Signing;

/// <summary>
/// The check of the installed files at start, in a build with the manifest key: an update cut short after
/// it unpacked part of a new version leaves folders that differ from the installed signed manifest, and
/// that is no changed file to ask the player about.
/// </summary>
public sealed class InstalledContentCheckTests : IDisposable
{
    private readonly UpdateHarness _h = new();

    public InstalledContentCheckTests()
    {
        var (privatePem, publicPem) = CodeSigner.GenerateKeyPair();
        var key = _h.Shell.Dir.File("manifest.pem", privatePem);
        BuildSettings.Current.ManifestPublicKey = publicPem;
        foreach (var (version, flavour) in new[] { ("one", ""), ("two", "2") })
        {
            var packages = UpdateHarness.Sample(flavour);
            // Large enough to be updated in place by ranged reads, which keep the files its entry vouches for.
            packages["big"] = new() { ["big.txt"] = Convert.ToBase64String(new Random(31).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 300_000)) };
            _h.Pack(version, packages);
            ManifestSigner.SignPacked(Path.Combine(_h.ContentRoot, version),
                new ManifestSigningOptions { KeyFile = key, Expires = DateTimeOffset.UtcNow.AddDays(1) }, log: _ => { });
        }
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void An_update_cut_short_after_unpacking_asks_nothing_at_the_next_start_and_completes()
    {
        _h.Serve("one");
        _h.RunUpdate();
        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
        // To two, with b's archive away: a and c are unpacked in two's version, then the player quits.
        var archive = _h.ArchivePath("two", "b");
        File.Move(archive, archive + ".away");
        _h.Serve("two");
        _h.RunUpdate();
        Assert.StartsWith("文件下载失败", _h.Screen.QuestionText);
        _h.Screen.Cancel();
        File.Move(archive + ".away", archive);
        Assert.Equal("a two2", File.ReadAllText(_h.PackageFile("a", "deep/two.txt")));

        _h.RunUpdate();

        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
        Assert.True(_h.Recorded("two"));
        Assert.False(File.Exists(Path.Combine(_h.PersistentDir, "HotUpdateConfig.json.changing")));
    }

    [Fact]
    public void A_changed_file_in_a_large_package_is_fetched_again_whole_once_the_player_agrees()
    {
        _h.Serve("one");
        _h.RunUpdate();
        Assert.True(ResourceHotUpdate.IsUpdateOver);
        var file = _h.PackageFile("big", "big.txt");
        var signedText = File.ReadAllText(file);
        // The stored entry still names the file's right digest: an update in place must not keep the file.
        File.AppendAllText(file, "changed");
        _h.TakePackageGets();

        _h.RunUpdate();
        Assert.StartsWith("已安装的资源文件被改动或已损坏（资源包数：1）", _h.Screen.QuestionText);
        _h.Screen.Confirm();
        _h.UntilOverOrAsked();

        Assert.True(ResourceHotUpdate.IsUpdateOver, _h.Screen.QuestionShown ? _h.Screen.QuestionLine : "no question");
        Assert.Equal(signedText, File.ReadAllText(file));
        Assert.Equal(["big"], _h.TakePackageGets().Distinct());
    }
}
