/*
 * Packs a small sample tree into a temporary folder and checks what lands on disk: manifest,
 * archives, signatures, bundles and log. A test packs through Pack, PackAs or its own PackOptions,
 * then reads the result back, in places with outside tools such as unzip and md5sum or through the
 * dev server. xUnit builds a new instance for each case, so the temp folder, the log and the key
 * pair belong to one case alone. The sample source sits under v1 in that folder, so a test that
 * rewrites a v1 file must do it before the pack that should see the change.
 */
using System.Net.Http;
using System.Text.Json;
using Content.Tests.Support;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;
using Stormkins.Engine.Assets;

namespace Content.Tests.Packing;

public sealed class ContentPackerTests : IDisposable
{
    /// <summary>
    /// Ends without a slash: expected addresses append "/packages/...", and one test cuts
    /// BaseUrl.Length + 1 characters off an address to get a path relative to the output folder.
    /// </summary>
    private const string BaseUrl = "http://127.0.0.1:8787";
    private readonly TempDir _temp = new();
    private readonly List<string> _log = new();
    private readonly string _privatePem;
    private readonly string _publicPem;

    /// <summary>
    /// The private half comes first in the tuple; swapping the two would write the public key into
    /// the signing key file.
    /// </summary>
    public ContentPackerTests() => (_privatePem, _publicPem) = CodeSigner.GenerateKeyPair();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Passes the base address with a trailing slash on purpose: the expected addresses hold a
    /// single slash there, so the packer has to drop it. It sets no Name, and the tests that use it
    /// find their output under v1. With sign false no key file is given at all.
    /// </summary>
    private HotUpdateConfig Pack(string source, string outDir, string? version = null, bool sign = true) =>
        ContentPacker.Pack(new PackOptions
        {
            SourceDir = source,
            OutDir = outDir,
            BaseUrl = BaseUrl + "/",
            Password = SampleSource.Password,
            Version = version,
            SignKeyFile = sign ? _temp.File("keys/sign.pem", _privatePem) : null,
            Log = _log.Add,
        });

    /// <summary>
    /// Opens the archive with the external unzip program, so a fault shared by the packer's own
    /// reader and writer can't hide. The target folder is made first because unzip runs in it and
    /// extracts to its working directory. The v1 in the path limits this helper to archives stored
    /// under that version.
    /// </summary>
    private string Unzip(string outDir, string package)
    {
        var target = _temp["unzipped/" + package];
        Directory.CreateDirectory(target);
        Tool.Run("unzip", target, "-q", "-P", SampleSource.Password, Path.Combine(outDir, "packages", "v1", package + ".zip"));
        return target;
    }

    [Fact]
    public void The_manifest_is_compact_in_field_order_and_describes_each_archive()
    {
        var outDir = _temp["packed"];
        Pack(SampleSource.Make(_temp), outDir);

        var text = File.ReadAllText(Path.Combine(outDir, "v1", "HotUpdateConfig.json"));
        // Matches whitespace just after an opening or separating mark, or just before a closing or
        // separating one, so {"a": 1} fails and {"a":1} passes. It scans the raw text, so a string
        // value containing ", " would fail too.
        Assert.DoesNotMatch(@"[:,\[\{]\s|\s[:,\]\}]", text);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        // The comparison is by position, so an added, missing or merely reordered field fails
        // here.
        Assert.Equal(["HotUpdateBaseVersion", "ShopVer", "VersionAccumulate", "HotUpdateVersion", "WxTextureCDN", "AllNormalAssets"],
            root.EnumerateObject().Select(p => p.Name));
        var packages = root.GetProperty("AllNormalAssets").EnumerateArray().ToList();
        Assert.Equal(["DataAssets", "HotUpdateDlls", "Levels"], packages.Select(p => p.GetProperty("AssetName").GetString()));
        foreach (var p in packages)
        {
            Assert.Equal(["AssetName", "AssetSize", "AssetVer", "FolderName", "LocalUrl", "DownloadUrl", "DownloadUrl_Backup",
                "DownloadUrl_Oversea", "DownloadUrl_Backup_Oversea", "MD5Codes"], p.EnumerateObject().Select(k => k.Name));
            var name = p.GetProperty("AssetName").GetString()!;
            Assert.Equal(name, p.GetProperty("FolderName").GetString());
            // The {0} is literal text in the manifest. A reader fills it with FolderName through
            // string.Format, which for Levels gives an address ending in /packages/v1/Levels.zip.
            Assert.Equal(BaseUrl + "/packages/v1/{0}.zip", p.GetProperty("DownloadUrl").GetString());
            Assert.Equal(new FileInfo(Path.Combine(outDir, "packages", "v1", name + ".zip")).Length, p.GetProperty("AssetSize").GetInt64());
            Assert.Equal(JsonValueKind.Null, p.GetProperty("LocalUrl").ValueKind);
        }
        using var info = JsonDocument.Parse(File.ReadAllText(Path.Combine(outDir, "v1", "pack-info.json")));
        Assert.Equal(BaseUrl, info.RootElement.GetProperty("baseUrl").GetString());
        Assert.DoesNotContain(_log, line => line.Contains(SampleSource.Password));
    }

    [Fact]
    public void Archives_open_with_unzip_and_their_files_match_the_digests_that_md5sum_gives()
    {
        var outDir = _temp["packed"];
        var manifest = Pack(SampleSource.Make(_temp), outDir);

        foreach (var package in manifest.AllNormalAssets)
        {
            var folder = Unzip(outDir, package.AssetName!);
            // Directory listings have no promised order, so the paths are sorted by ordinal value,
            // with forward slashes, before they are compared. The manifest must list its files in
            // that same order: "deep/tips.txt" comes before "levels.json" because d sorts before
            // l.
            var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(files, package.MD5Codes.Select(c => c.fileName));
            Assert.DoesNotContain(files, f => f.EndsWith(".meta"));
            // md5sum prints the digest, two spaces and the path. Splitting into at most two parts
            // keeps a path whole even if it holds two spaces itself. The digests are lowercase
            // hex, so the manifest's must be as well.
            var md5sum = Tool.Run("md5sum", folder, files.ToArray())
                .Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(line => line.Split("  ", 2))
                .ToDictionary(parts => parts[1], parts => parts[0]);
            foreach (var code in package.MD5Codes) Assert.Equal(md5sum[code.fileName!], code.md5Code);
        }
        Assert.Equal(["deep/tips.txt", "levels.json"], manifest.GetAssetHotUpdateData("Levels")!.MD5Codes.Select(c => c.fileName));
    }

    [Fact]
    public void Code_images_are_signed_beside_themselves_and_bundle_folders_become_bundles()
    {
        var outDir = _temp["packed"];
        var source = SampleSource.Make(_temp);
        Pack(source, outDir);

        var code = Unzip(outDir, "HotUpdateDlls");
        Assert.Equal(["HotUpdate.dll.bytes", "HotUpdate.dll.bytes.sig"], Directory.GetFiles(code).Select(Path.GetFileName).Order());
        var image = File.ReadAllBytes(Path.Combine(code, "HotUpdate.dll.bytes"));
        // The image must come through the archive byte for byte, since the signature checked next
        // covers exactly these bytes.
        Assert.Equal(File.ReadAllBytes(Path.Combine(source, "HotUpdateDlls", "HotUpdate.dll.bytes")), image);
        Assert.True(CodeSigner.Verify(image, File.ReadAllBytes(Path.Combine(code, "HotUpdate.dll.bytes.sig")), _publicPem));

        var data = Unzip(outDir, "DataAssets");
        // Lists folders as well as files: in the source res_prefabs_init.abpak is a folder, and in
        // the archive it must have become one file, with nothing of the loose folder beside it.
        Assert.Equal(["res_prefabs_init.abpak"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        var bundle = AssetBundle.LoadFromFile(Path.Combine(data, "res_prefabs_init.abpak"));
        Assert.NotNull(bundle);
        Assert.Equal(["Game"], bundle.TemplateNames);
        Assert.Equal(["Sprites/spark"], bundle.TextureNames);
        Assert.Equal("Game", bundle.LoadTemplate("Game")!.RootName);
    }

    [Fact]
    public void Versions_are_stable_across_runs_and_change_only_for_the_package_whose_file_changed()
    {
        var source = SampleSource.Make(_temp);
        var first = Pack(source, _temp["first"]);
        var second = Pack(source, _temp["second"]);
        // The output folder names are stripped from both texts, so only a real difference counts.
        // A version drawn from the clock or from chance would fail here.
        Assert.Equal(first.ToJson().Replace("/first", ""), second.ToJson().Replace("/second", ""));

        _temp.File("v1/Levels/deep/tips.txt", "风暴更大了");
        // This pack goes to an empty folder of its own, so the versions compared below can't come
        // from an earlier output; they have to follow from the content.
        var changed = Pack(source, _temp["third"]);

        var before = first.AllNormalAssets.ToDictionary(a => a.AssetName!, a => a.AssetVer);
        var after = changed.AllNormalAssets.ToDictionary(a => a.AssetName!, a => a.AssetVer);
        Assert.NotEqual(before["Levels"], after["Levels"]);
        Assert.Equal(before["HotUpdateDlls"], after["HotUpdateDlls"]);
        Assert.Equal(before["DataAssets"], after["DataAssets"]);

        // A version given by the caller replaces the derived one for every package, changed or
        // not.
        var given = Pack(source, _temp["fourth"], version: "2.0.1");
        Assert.All(given.AllNormalAssets, a => Assert.Equal("2.0.1", a.AssetVer));
    }

    /// <summary>
    /// Unlike Pack, this names the version, so that several versions can be packed into one output
    /// folder, which is what lets a later pack reuse the archives of an earlier one. It signs with
    /// the same key each time.
    /// </summary>
    private HotUpdateConfig PackAs(string source, string outDir, string name, string password = SampleSource.Password) =>
        ContentPacker.Pack(new PackOptions
        {
            SourceDir = source,
            OutDir = outDir,
            BaseUrl = BaseUrl,
            Password = password,
            Name = name,
            SignKeyFile = _temp.File("keys/sign.pem", _privatePem),
            Log = _log.Add,
        });

    /// <summary>Every file under the root with its bytes, to see what a pack wrote and what it left alone.</summary>
    private static Dictionary<string, string> Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void A_new_version_stores_only_the_archives_it_changed_and_nothing_published_is_written_again()
    {
        var outDir = _temp["packed"];
        var source = SampleSource.Make(_temp);
        var v1 = PackAs(source, outDir, "v1");
        // The snapshot must be taken before the second pack, as it is the record of what v1
        // published.
        var published = Files(outDir);
        _temp.File("v1/Levels/deep/tips.txt", "风暴更大了");

        var v2 = PackAs(source, outDir, "v2");

        var now = Files(outDir);
        // Compares hashes, so a rewrite with other bytes fails, and a deleted file fails too
        // because the lookup throws on its missing key.
        Assert.All(published, p => Assert.Equal(p.Value, now[p.Key]));
        // Only Levels was edited, so v2 adds one archive next to its two own description files;
        // the other two packages get no copy under packages/v2.
        Assert.Equal(["packages/v2/Levels.zip", "v2/HotUpdateConfig.json", "v2/pack-info.json"], now.Keys.Except(published.Keys).Order());
        // Fills {0} as a client would. The version folder is part of each address, so one manifest
        // can point at archives of different versions: Levels in v2, HotUpdateDlls still in v1.
        var urls = v2.AllNormalAssets.ToDictionary(a => a.AssetName!, a => string.Format(a.DownloadUrl!, a.FolderName));
        Assert.Equal(BaseUrl + "/packages/v2/Levels.zip", urls["Levels"]);
        Assert.Equal(BaseUrl + "/packages/v1/HotUpdateDlls.zip", urls["HotUpdateDlls"]);
        Assert.Equal(v1.GetAssetHotUpdateData("DataAssets")!.AssetSize, v2.GetAssetHotUpdateData("DataAssets")!.AssetSize);
        // Every address of both manifests is a file of the folder, as a static host serves it.
        foreach (var manifest in new[] { v1, v2 })
            foreach (var a in manifest.AllNormalAssets)
                Assert.Equal(a.AssetSize, new FileInfo(Path.Combine(outDir, string.Format(a.DownloadUrl!, a.FolderName)[(BaseUrl.Length + 1)..])).Length);
        Assert.Contains(_log, l => l.Contains("DataAssets: 1 file", StringComparison.Ordinal) && l.Contains("unchanged since v1, its archive kept", StringComparison.Ordinal));
    }

    [Fact]
    public void A_published_version_is_never_packed_again()
    {
        var outDir = _temp["packed"];
        var source = SampleSource.Make(_temp);
        PackAs(source, outDir, "v1");
        var published = Files(outDir);
        _temp.File("v1/Levels/deep/tips.txt", "风暴更大了");

        // The source was edited after the first pack, so a second one would write different bytes
        // if it went ahead. The refusal has to come before anything is written: the comparison
        // below covers both the set of files and their hashes. Assert.Throws accepts exactly
        // IOException, not a type derived from it.
        var error = Assert.Throws<IOException>(() => PackAs(source, outDir, "v1"));

        Assert.Contains("already published", error.Message);
        Assert.Equal(published, Files(outDir));
    }

    [Fact]
    public void An_archive_of_another_password_is_not_reused()
    {
        var outDir = _temp["packed"];
        var source = SampleSource.Make(_temp);
        PackAs(source, outDir, "v1");

        // The source is unchanged, so the password is the only reason to build new archives. Had
        // v1's been kept, a client holding the new password could not open what the v2 manifest
        // points to.
        var v2 = PackAs(source, outDir, "v2", password: "another password");

        Assert.All(v2.AllNormalAssets, a => Assert.Contains("/packages/v2/", a.DownloadUrl));
    }

    /// <summary>
    /// With TrustedPublicKey set, the packer checks the signing key against it. No key and a key
    /// from another pair are each refused with their own message; the matching key has a null
    /// refusal, meaning that the pack must succeed.
    /// </summary>
    [Theory]
    [InlineData("none", "give --sign-key")]
    [InlineData("other", "not the private half")]
    [InlineData("players", null)]
    public void With_the_players_key_known_code_it_would_refuse_is_not_packed(string signedWith, string? refusal)
    {
        var outDir = _temp["packed"];
        var options = new PackOptions
        {
            SourceDir = SampleSource.Make(_temp), OutDir = outDir, BaseUrl = BaseUrl, Password = SampleSource.Password,
            SignKeyFile = signedWith switch
            {
                "none" => null,
                "other" => _temp.File("keys/other.pem", CodeSigner.GenerateKeyPair().PrivatePem),
                _ => _temp.File("keys/sign.pem", _privatePem),
            },
            TrustedPublicKey = _publicPem,
            Log = _log.Add,
        };

        // The accepted case has no assertion: an exception from Pack would fail the test.
        if (refusal is null)
        {
            ContentPacker.Pack(options);
            return;
        }
        Assert.Contains(refusal, Assert.Throws<ArgumentException>(() => ContentPacker.Pack(options)).Message);
        // The refusal must leave no version folder behind, or a half-made version could pass for a
        // published one.
        Assert.False(Directory.Exists(Path.Combine(outDir, "v1")));
    }

    /// <summary>
    /// Both spellings of Temp are refused, so case gives no way round that name; a space and
    /// non-ASCII letters are refused as well. The sample's valid packages are still in the source,
    /// so one bad folder name stops the whole pack.
    /// </summary>
    [Theory]
    [InlineData("Temp")]
    [InlineData("temp")]
    [InlineData("two words")]
    [InlineData("名字")]
    public void Package_folders_that_cannot_be_a_plain_safe_name_stop_the_pack(string name)
    {
        var source = SampleSource.Make(_temp);
        Directory.CreateDirectory(Path.Combine(source, name));
        _temp.File($"v1/{name}/a.txt", "a");

        Assert.Throws<ArgumentException>(() => Pack(source, _temp["packed"]));
        Assert.False(Directory.Exists(_temp["packed/v1"]));
    }

    [Fact]
    public void A_broken_template_in_a_bundle_folder_stops_the_pack_and_names_the_file()
    {
        var source = SampleSource.Make(_temp);
        // The JSON ends right after the colon, so parsing it must fail. The error has to carry the
        // file name, as a bundle folder can hold many templates.
        _temp.File("v1/DataAssets/res_prefabs_init.abpak/Broken.json", "{ \"name\": ");

        var error = Assert.Throws<InvalidDataException>(() => Pack(source, _temp["packed"]));
        Assert.Contains("Broken.json", error.Message);
    }

    [Fact]
    public void Unsigned_code_images_are_packed_with_a_warning()
    {
        // No TrustedPublicKey is set here, which is why a missing signing key brings a warning and
        // not the refusal seen in the "none" case above. The manifest then lists the image without
        // a .sig file.
        var manifest = Pack(SampleSource.Make(_temp), _temp["packed"], sign: false);

        Assert.Equal(["HotUpdate.dll.bytes"], manifest.GetAssetHotUpdateData("HotUpdateDlls")!.MD5Codes.Select(c => c.fileName));
        Assert.Contains(_log, line => line.Contains("left unsigned"));
    }

    [Fact]
    public async Task The_dev_server_serves_the_packed_version_at_the_manifests_addresses()
    {
        var outDir = _temp["packed"];
        Pack(SampleSource.Make(_temp), outDir);
        File.WriteAllText(Path.Combine(outDir, "rules.json"), ServeRules.Single("v1", "test").ToJson());
        // Port 0 lets the system pick a free port, so the real address is known only from
        // server.BaseUrl.
        await using var server = await DevServer.StartAsync(new DevServerOptions { ContentRoot = outDir, Port = 0, Log = _ => { } });
        using var http = new HttpClient();

        var reply = await http.PostAsync(server.BaseUrl + "/getBunble", new StringContent("""{"gameId":"test","pn":"p","gameVresion":1}"""));
        using var envelope = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // The manifest travels as a string inside the reply's JSON, so it is parsed a second time
        // after the envelope.
        var served = HotUpdateConfig.FromJson(envelope.RootElement.GetProperty("data").GetProperty("content").GetString())!;

        foreach (var package in served.AllNormalAssets)
        {
            var url = string.Format(package.DownloadUrl!, package.FolderName);
            // The pack was made for BaseUrl, not for the port the server got, so the addresses
            // match only if the server puts its own in their place.
            Assert.StartsWith(server.BaseUrl + "/packages/v1/", url);
            var bytes = await http.GetByteArrayAsync(url);
            Assert.Equal(File.ReadAllBytes(Path.Combine(outDir, "packages", "v1", package.FolderName + ".zip")), bytes);
        }
    }
}
