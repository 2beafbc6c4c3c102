/*
 * Judges the content tool by its exit codes, its printed text and the files it leaves.
 * ContentTool.Run takes the working directory first, so relative arguments such as v1 and packed
 * resolve inside the case's own temp folder. The commands build on each other: pack signs with the
 * key that keygen wrote, while ship and release read what a pack has put under packed.
 */
using Content.Tests.Support;
using Stormkins.Content.Packing;

namespace Content.Tests.Packing;

/// <summary>The command line, run as its own process as a build script runs it.</summary>
public sealed class ContentToolTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Keygen_then_pack_with_the_password_from_a_settings_file_signs_and_never_prints_the_password()
    {
        var keygen = ContentTool.Run(_temp.Path, "keygen", "--out", "keys/dev-only-signing");
        Assert.True(keygen.ExitCode == 0, keygen.Error);
        var publicPem = File.ReadAllText(_temp["keys/dev-only-signing.pub.pem"]);
        // The line keygen prints is pasted into a settings file as it is, and names exactly the public key.
        var line = keygen.Output.Split('\n').Single(l => l.StartsWith("\"CodeSigningPublicKey\": ", StringComparison.Ordinal));
        // The braces turn the printed line into a whole JSON object, so it must be a valid member
        // on its own, without a trailing comma. Trim evens out the line break at the end of the
        // key file.
        Assert.Equal(publicPem.Trim(), Bridge.BuildSettings.Parse("{" + line + "}").CodeSigningPublicKey);
        // The private key must be readable and writable by its owner alone. Windows has no Unix
        // file modes and the call throws there, hence the guard.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_temp["keys/dev-only-signing.pem"]));
        // The same name a second time must fail; overwriting the private key would part it from
        // the public key already handed out.
        Assert.NotEqual(0, ContentTool.Run(_temp.Path, "keygen", "--out", "keys/dev-only-signing").ExitCode);

        SampleSource.Make(_temp);
        _temp.File("settings.json", $$"""{ "ArchivePassword": "{{SampleSource.Password}}" }""");
        var pack = ContentTool.Run(_temp.Path, "pack", "--source", "v1", "--out", "packed", "--base-url", "http://127.0.0.1:9",
            "--password-setting", "settings.json", "--sign-key", "keys/dev-only-signing.pem");

        Assert.True(pack.ExitCode == 0, pack.Error + pack.Output);
        Assert.Contains("HotUpdateDlls", pack.Output);
        Assert.DoesNotContain(SampleSource.Password, pack.Output + pack.Error);
        var manifest = HotUpdateConfig.FromJson(File.ReadAllText(_temp["packed/v1/HotUpdateConfig.json"]))!;
        Assert.Equal(3, manifest.AllNormalAssets.Count);

        // Ship needs the password because it opens the packed archives and lays their files out
        // loose under streaming. Checking the shipped image against keygen's public key ties the
        // three commands together.
        var ship = ContentTool.Run(_temp.Path, "ship", "--packed", "packed/v1", "--packages", "HotUpdateDlls,DataAssets",
            "--out", "streaming", "--password-setting", "settings.json");
        Assert.True(ship.ExitCode == 0, ship.Error + ship.Output);
        var image = File.ReadAllBytes(_temp["streaming/HotUpdateDlls/HotUpdate.dll.bytes"]);
        Assert.True(CodeSigner.Verify(image, File.ReadAllBytes(_temp["streaming/HotUpdateDlls/HotUpdate.dll.bytes.sig"]), publicPem));
    }

    [Fact]
    public void Release_points_the_static_reply_at_a_packed_version_and_again_at_an_older_one_to_roll_back()
    {
        var source = SampleSource.Make(_temp);
        foreach (var (name, tips) in new[] { ("v1", "风"), ("v2", "风暴") })
        {
            // Each round rewrites the same source file before packing, so the two manifests differ
            // and the comparison below can tell which version is being served.
            _temp.File("v1/Levels/deep/tips.txt", tips);
            ContentPacker.Pack(new PackOptions
            {
                SourceDir = source, OutDir = _temp["packed"], Name = name, BaseUrl = "http://127.0.0.1:9", Password = SampleSource.Password, Log = _ => { },
            });
        }

        // The order matters: the second round must replace the reply written by the first, which
        // is what a roll back to v1 is.
        foreach (var name in new[] { "v2", "v1" })
        {
            var release = ContentTool.Run(_temp.Path, "release", "--out", "packed", "--name", name);

            Assert.True(release.ExitCode == 0, release.Error);
            using var reply = System.Text.Json.JsonDocument.Parse(File.ReadAllText(_temp["packed/getBunble"]));
            Assert.Equal(0, reply.RootElement.GetProperty("state").GetProperty("code").GetInt32());
            var data = reply.RootElement.GetProperty("data");
            Assert.Equal(name, data.GetProperty("gameVersion").GetString());
            // The content must equal the packed manifest's text character for character, not just
            // in meaning.
            Assert.Equal(File.ReadAllText(_temp[$"packed/{name}/HotUpdateConfig.json"]), data.GetProperty("content").GetString());
        }
        var unknown = ContentTool.Run(_temp.Path, "release", "--out", "packed", "--name", "v3");
        Assert.Equal(1, unknown.ExitCode);
        Assert.Contains("no packed content version 'v3'", unknown.Error);
    }

    [Fact]
    public void With_no_command_the_tool_prints_its_help()
    {
        var result = ContentTool.Run(_temp.Path);

        Assert.Contains("pack", result.Output);
        Assert.Contains("release", result.Output);
        Assert.Contains("serve", result.Output);
    }

    /// <summary>
    /// The two cases are both sources at once and none at all, the latter as an empty params array.
    /// </summary>
    [Theory]
    [InlineData("--password", "x", "--password-setting", "settings.json")]
    [InlineData()]
    public void Pack_wants_exactly_one_source_of_the_password(params string[] passwordArguments)
    {
        SampleSource.Make(_temp);
        // The settings file exists in both cases, so the refusal can't be blamed on a missing
        // file.
        _temp.File("settings.json", """{ "ArchivePassword": "abc" }""");

        var result = ContentTool.Run(_temp.Path, ["pack", "--source", "v1", "--out", "packed", "--base-url", "http://127.0.0.1:9", .. passwordArguments]);

        Assert.NotEqual(0, result.ExitCode);
        // This text is also the start of --password-setting, so an error naming either option
        // passes.
        Assert.Contains("--password", result.Error);
        Assert.False(Directory.Exists(_temp["packed/v1"]));
    }

    [Fact]
    public void A_failing_pack_ends_with_one_error_line_and_code_1()
    {
        // No sample source is made in this test, so the folder "missing" does not exist.
        var result = ContentTool.Run(_temp.Path, "pack", "--source", "missing", "--out", "packed", "--base-url", "http://127.0.0.1:9", "--password", "x");

        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("error: no content source", result.Error);
    }
}
