/*
 * Sets a player with v2 installed against servers that each offer one prepared version, and
 * compares the data folder before and after. xUnit creates one SignedContent for the whole class
 * and awaits its InitializeAsync before the first test; that step packs, makes the keys and signs.
 * A test then prepares a version folder under the shared Packed root, takes its own copy of the
 * installed data folder and calls Run, which starts the server and the player. Packed and Keys
 * stay in place between tests, so versions and keys need distinct names.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Stormkins.Content.Serving;
using Tests.Shared;

namespace EndToEnd.Tests;

/// <summary>
/// The hostile table of the signed manifest, against the real player and the real content tool: a data folder
/// with v2 installed under a signed manifest meets a server that serves old signed content, mixes versions,
/// serves an expired or a wrongly signed manifest, forges or uses a rotated key, or finds an installed file
/// changed. Each is refused with its question, the player quits on "退出", and the installed content is
/// exactly what it was. A server that signs nothing still serves a player without a key.
/// </summary>
public sealed class SignedManifestTests : IClassFixture<SignedManifestTests.SignedContent>
{
    private readonly SignedContent _content;

    public SignedManifestTests(SignedContent content) => _content = content;

    /// <summary>Packed v1 and v2 signed by the content tool, keys, and a data folder with v2 installed.</summary>
    public sealed class SignedContent : IAsyncLifetime
    {
        private readonly TempDir _root = new();

        public string Root => _root.Path;
        public string Packed => Path.Combine(Root, "packed");
        public string Installed => Path.Combine(Root, "installed");
        public string Keys => Path.Combine(Root, "keys");
        public string Settings => Path.Combine(Root, "settings.json");
        public string NoKeySettings => Path.Combine(Root, "no-key-settings.json");
        public string Config => Path.Combine(Root, "config.json");

        /// <summary>
        /// The order counts: content is copied, the key pair made, the versions signed, and the
        /// settings written last because they embed the new public key.
        /// </summary>
        public Task InitializeAsync()
        {
            // The versions' manifests and the archives their addresses name.
            foreach (var folder in new[] { "v1", "v2", Stormkins.Content.Packing.PublishedLayout.PackagesFolder })
                CopyFolder(Path.Combine(AppContext.BaseDirectory, EmbeddedDevServer.SampleContentFolder, folder), Path.Combine(Packed, folder));
            // The copied signatures are removed so that v1 and v2 carry signatures made with this
            // fixture's key alone.
            foreach (var version in new[] { "v1", "v2" }) File.Delete(Path.Combine(Packed, version, ManifestSignature.FileName));
            File.Copy(Path.Combine(AppContext.BaseDirectory, EmbeddedDevServer.SampleContentFolder, ContentStore.RulesFileName), Path.Combine(Packed, ContentStore.RulesFileName));
            // The --out value is a prefix: it yields manifest.pem, which Key returns, and
            // manifest.pub.pem, which goes into the settings.
            Tool("keygen", "--out", Path.Combine(Keys, "manifest"));
            // v1 has to be signed before v2. The later signing gets the higher sequence, and the
            // tests rely on v2 being sequence 2 and on v1 counting as a step back from it.
            Tool("sign", "--content", Packed, "--name", "v1", "--manifest-key", Key("manifest"));
            Tool("sign", "--content", Packed, "--name", "v2", "--manifest-key", Key("manifest"));
            File.WriteAllText(Config, """{ "ActiveHotUpdate": true }""");
            // Building the JSON through JsonObject escapes the line breaks of the PEM text.
            File.WriteAllText(Settings, new JsonObject
            {
                ["ManifestPublicKey"] = File.ReadAllText(Path.Combine(Keys, "manifest.pub.pem")),
                ["TrustDevCodeSigningKey"] = true,
            }.ToJsonString());
            // Leaves out ManifestPublicKey but still trusts the dev code key, so the player can
            // run the downloaded code without checking a manifest signature.
            File.WriteAllText(NoKeySettings, """{ "TrustDevCodeSigningKey": true }""");
            return Task.CompletedTask;
        }

        public Task DisposeAsync()
        {
            _root.Dispose();
            return Task.CompletedTask;
        }

        /// <summary>
        /// Gives the private key file; the public half lies beside it as name + ".pub.pem".
        /// </summary>
        public string Key(string name) => Path.Combine(Keys, name + ".pem");

        /// <summary>Runs the content tool as its own process; it must succeed.</summary>
        public string Tool(params string[] arguments) =>
            global::Tests.Shared.Tool.Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Root,
                [Path.Combine(AppContext.BaseDirectory, "Stormkins.Content.dll"), .. arguments]);

        /// <summary>A packed version made from v2's files under another name, for the test to sign or spoil.</summary>
        public string CopyOfV2(string name)
        {
            // An existing folder is returned as it stands, with whatever an earlier caller changed
            // in it, so each use needs its own name. A new copy includes v2's signature, which the
            // caller has to delete, replace or knowingly keep.
            var folder = Path.Combine(Packed, name);
            if (!Directory.Exists(folder)) CopyFolder(Path.Combine(Packed, "v2"), folder);
            return folder;
        }

        /// <summary>
        /// v2's files signed outside the studio's packed root (as whoever holds another key would), under
        /// <paramref name="name"/> in the served root: the tool's own rules for the studio's root do not apply.
        /// </summary>
        public void SignElsewhere(string name, params string[] signArguments)
        {
            // Sequence 1000 is far above the installed 2, so the player cannot refuse the result
            // for being older; the refusal then has to come from the key or the expiry under test.
            var elsewhere = Path.Combine(Root, "elsewhere-" + name);
            CopyFolder(Path.Combine(Packed, "v2"), Path.Combine(elsewhere, name));
            Tool(["sign", "--content", elsewhere, "--name", name, "--sequence", "1000", .. signArguments]);
            CopyFolder(Path.Combine(elsewhere, name), Path.Combine(Packed, name));
        }

        private readonly object _installing = new();
        private bool _installed;

        /// <summary>A data folder of its own with v2 installed under its signed manifest (installed once, copied after).</summary>
        public string InstalledDataFolder()
        {
            // The flag is set after the checks have passed, so a failed installation is tried
            // again by the next caller instead of handing out a half-filled folder.
            lock (_installing)
            {
                if (!_installed)
                {
                    var run = Run(Installed, "v2", Settings);
                    Assert.True(run.ExitCode == 0, run.ToString());
                    Assert.Contains(run.Lines, l => l.StartsWith("[Game] running content v2", StringComparison.Ordinal));
                    Assert.True(File.Exists(Path.Combine(Installed, "HotUpdateConfig.json.sig")), run.ToString());
                    _installed = true;
                }
            }
            // The copy can be made outside the lock because Installed is no longer written once
            // the flag is set. The new GUID keeps one test's changes away from the next.
            var copy = Path.Combine(Root, "data-" + Guid.NewGuid().ToString("N"));
            CopyFolder(Installed, copy);
            return copy;
        }

        /// <summary>The player on <paramref name="dataDir"/> against a dev server serving <paramref name="version"/> (or an address nobody answers).</summary>
        public PlayerRun Run(string dataDir, string? version, string settings, string answer = "cancel")
        {
            // Declared outside the try so that the finally block can stop the server even when
            // PlayerRun.Start throws on a timeout; it stays null when no version is served.
            DevServer? server = null;
            try
            {
                var address = "http://127.0.0.1:1";
                if (version is not null)
                {
                    // Blocking here keeps Run synchronous, which InstalledDataFolder needs: it
                    // calls Run inside a lock, where await is not allowed.
                    server = DevServer.StartAsync(new DevServerOptions { ContentRoot = Packed, ForcedVersion = version, Log = _ => { } }).GetAwaiter().GetResult();
                    address = server.BaseUrl;
                }
                return PlayerRun.Start(["--headless", "--exit-when-game-created", "--timeout", "60", "--fps", "0", "--answer", answer,
                    "--data-dir", dataDir, "--config", Config, "--settings", settings, "--hot-patch", address]);
            }
            finally
            {
                server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
    }

    /// <summary>
    /// The texts are the keys of the switch in Serve, so a new row needs a case there; an unknown
    /// text throws. The refusal is looked for both in the log line and in the question.
    /// </summary>
    public static TheoryData<string, ManifestRefusal> ServedAttacks => new()
    {
        { "old signed code served again", ManifestRefusal.Rollback },
        { "files of two versions mixed", ManifestRefusal.NotTheSignedManifest },
        { "an expired manifest", ManifestRefusal.Expired },
        { "a wrong key", ManifestRefusal.BadSignature },
        { "a rotation the build's key never signed", ManifestRefusal.BadSignature },
        { "no signature at all", ManifestRefusal.Unsigned },
    };

    [Theory]
    [MemberData(nameof(ServedAttacks))]
    public void A_hostile_server_is_refused_with_its_question_and_nothing_installed_is_lost(string attack, ManifestRefusal refusal)
    {
        var version = Serve(attack);
        var data = _content.InstalledDataFolder();
        // Taken after the folder is copied and before the player starts, so any difference found
        // later was made by this run.
        var before = Snapshot(data);

        var run = _content.Run(data, version, _content.Settings);

        Refused(run, refusal);
        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public void A_rotated_key_is_taken_and_the_key_it_retired_is_refused_after()
    {
        // One data folder serves both runs of this test. The second run depends on the rotation
        // that the first one stored in it.
        var data = _content.InstalledDataFolder();
        _content.CopyOfV2("rotated");
        _content.Tool("keygen", "--out", Path.Combine(_content.Keys, "second"));
        var chain = Path.Combine(_content.Keys, "chain.json");
        // Signs the second public key with the old private key and records that in the chain file.
        // The player's settings hold the old public key alone, so the chain is what leads it to
        // the new one.
        _content.Tool("rotate-key", "--key-chain", chain, "--old-key", _content.Key("manifest"), "--new-public-key", Path.Combine(_content.Keys, "second.pub.pem"));
        _content.Tool("sign", "--content", _content.Packed, "--name", "rotated", "--manifest-key", _content.Key("second"), "--key-chain", chain);

        var rotated = _content.Run(data, "rotated", _content.Settings);

        Assert.True(rotated.ExitCode == 0, rotated.ToString());
        // The build's own key counts as generation 0, so one rotation gives generation 1.
        Assert.Contains(rotated.Lines, l => l.Contains("the server manifest is signed: sequence", StringComparison.Ordinal) && l.Contains("key generation 1", StringComparison.Ordinal));
        Assert.Contains(rotated.Lines, l => l.StartsWith("[Game] running content v2", StringComparison.Ordinal));

        // The old key signs a newer sequence: it was retired by the rotation installed above.
        _content.SignElsewhere("old-key", "--manifest-key", _content.Key("manifest"));
        // Taken anew, because the rotated run has replaced the stored manifest and signature.
        var before = Snapshot(data);

        var retired = _content.Run(data, "old-key", _content.Settings);

        Refused(retired, ManifestRefusal.RetiredKey);
        Assert.Equal(before, Snapshot(data));
    }

    /// <summary>Changes an installed file and the stored manifest's MD5 of it together: only the signed manifest still knows the file.</summary>
    private static string ChangeInstalledFile(string data)
    {
        // The file is changed before its MD5 is computed, so the stored manifest agrees with the
        // changed file. The appended space leaves the JSON valid, and HotUpdateConfig.json.sig is
        // not touched.
        var file = Path.Combine(data, "Levels", "levels.json");
        File.AppendAllText(file, " ");
        var stored = Path.Combine(data, "HotUpdateConfig.json");
        var manifest = HotUpdateConfig.FromJson(File.ReadAllText(stored))!;
        manifest.GetAssetHotUpdateData("Levels")!.MD5Codes.Find(c => c.fileName == "levels.json")!.md5Code = ExtensionForMD5.GetMD5HashFromFile(file);
        File.WriteAllText(stored, manifest.ToJson());
        return file;
    }

    [Fact]
    public void A_changed_installed_file_is_found_at_start_without_the_network_and_left_as_it_is()
    {
        var data = _content.InstalledDataFolder();
        ChangeInstalledFile(data);
        var before = Snapshot(data);

        // With no version, Run starts no server and passes an address that does not answer, so the
        // change has to be found from local files.
        var run = _content.Run(data, version: null, _content.Settings);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(run.Lines, l => l.Contains("installed files differ from the signed manifest (sequence 2) in Levels", StringComparison.Ordinal));
        // The number 1 is the count of damaged packages: ChangeInstalledFile touches Levels and
        // nothing else.
        Assert.Contains(run.Lines, l => l.Contains("question: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, "已安装的资源文件被改动或已损坏（资源包数：{0}）", 1), StringComparison.Ordinal));
        // No bundle request was even prepared, which shows that the check comes before the update
        // asks the server.
        Assert.DoesNotContain(run.Lines, l => l.Contains("/getBunble", StringComparison.Ordinal) && l.Contains("ready to get", StringComparison.Ordinal));
        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public void A_changed_installed_package_is_downloaded_again_when_the_player_agrees()
    {
        var data = _content.InstalledDataFolder();
        // Must be computed before the file is changed; it is the digest that the repaired file has
        // to return to.
        var signed = ExtensionForMD5.GetMD5HashFromFile(Path.Combine(data, "Levels", "levels.json"));
        var file = ChangeInstalledFile(data);

        var run = _content.Run(data, "v2", _content.Settings, answer: "confirm");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(run.Lines, l => l.Contains("question: 已安装的资源文件被改动或已损坏", StringComparison.Ordinal));
        // Levels is fetched again while DataAssets, which is intact, is not: the repair works
        // package by package.
        Assert.Contains(run.Lines, l => l.Contains("download Levels success", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.Contains("download DataAssets success", StringComparison.Ordinal));
        Assert.Equal(signed, ExtensionForMD5.GetMD5HashFromFile(file));
        Assert.Contains(run.Lines, l => l.StartsWith("[Game] running content v2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_signs_nothing_still_serves_a_player_without_a_key()
    {
        var unsigned = _content.CopyOfV2("unsigned");
        File.Delete(Path.Combine(unsigned, ManifestSignature.FileName));
        // The folder does not exist yet, so this is a first installation with no stored signature
        // or sequence to compare against.
        var data = Path.Combine(_content.Root, "fresh-" + Guid.NewGuid().ToString("N"));

        var run = _content.Run(data, "unsigned", _content.NoKeySettings);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(run.Lines, l => l.StartsWith("[Game] running content v2", StringComparison.Ordinal));
        // Without a key the log must not mention signatures at all, and no signature file may be
        // stored.
        Assert.DoesNotContain(run.Lines, l => l.Contains("ManifestSignature", StringComparison.Ordinal) || l.Contains("is signed", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(data, "HotUpdateConfig.json.sig")));
    }

    /// <summary>Makes the packed version the attack serves and returns its name.</summary>
    private string Serve(string attack)
    {
        switch (attack)
        {
            case "old signed code served again":
                // v1 is correctly signed with the right key; what makes it refusable is its
                // sequence, which is below the installed one.
                return "v1";
            case "files of two versions mixed":
            {
                // v2's manifest and signature, with v1's code package in place of v2's.
                var mixed = _content.CopyOfV2("mixed");
                var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(mixed, "HotUpdateConfig.json")))!;
                var v1 = JsonNode.Parse(File.ReadAllText(Path.Combine(_content.Packed, "v1", "HotUpdateConfig.json")))!;
                var assets = manifest["AllNormalAssets"]!.AsArray();
                // Finds the position by name, so the replacement lands in the same place and the
                // order of packages stays as in v2.
                var code = assets.Select((a, i) => (a, i)).First(p => p.a!["AssetName"]!.GetValue<string>() == "HotUpdateDlls").i;
                // A JsonNode can have one parent only, and assigning a node that still belongs to
                // v1's array would throw, hence the clone.
                assets[code] = v1["AllNormalAssets"]!.AsArray().First(a => a!["AssetName"]!.GetValue<string>() == "HotUpdateDlls")!.DeepClone();
                // The signature file is left as it was, so it now belongs to a manifest with
                // different content.
                File.WriteAllText(Path.Combine(mixed, "HotUpdateConfig.json"), manifest.ToJsonString());
                return "mixed";
            }
            case "an expired manifest":
                // The key is the right one and the sequence is high, which leaves the expiry as
                // the single reason to refuse.
                _content.SignElsewhere("expired", "--manifest-key", _content.Key("manifest"), "--expires", "2020-01-01T00:00:00Z");
                return "expired";
            case "a wrong key":
                _content.Tool("keygen", "--out", Path.Combine(_content.Keys, "stranger"), "--force");
                // The version is properly signed, but with a key the player's settings do not know
                // and with no chain leading to it.
                _content.SignElsewhere("wrong-key", "--manifest-key", _content.Key("stranger"));
                return "wrong-key";
            case "a rotation the build's key never signed":
            {
                _content.Tool("keygen", "--out", Path.Combine(_content.Keys, "forger"), "--force");
                _content.Tool("keygen", "--out", Path.Combine(_content.Keys, "forged-next"), "--force");
                var chain = Path.Combine(_content.Keys, "forged-chain.json");
                // Starts the chain from nothing; File.Delete does not complain when the file is
                // absent.
                File.Delete(chain);
                // The chain is consistent in itself, but its first link is signed by "forger" and
                // not by the key in the player's settings, so the player has no reason to follow
                // it.
                _content.Tool("rotate-key", "--key-chain", chain, "--old-key", _content.Key("forger"), "--new-public-key", Path.Combine(_content.Keys, "forged-next.pub.pem"));
                _content.SignElsewhere("forged", "--manifest-key", _content.Key("forged-next"), "--key-chain", chain);
                return "forged";
            }
            case "no signature at all":
                File.Delete(Path.Combine(_content.CopyOfV2("bare"), ManifestSignature.FileName));
                return "bare";
            default:
                throw new ArgumentOutOfRangeException(nameof(attack));
        }
    }

    private static void Refused(PlayerRun run, ManifestRefusal refusal)
    {
        // Exit code 2 is the quit that follows the answer "cancel", which Run gives by default.
        Assert.True(run.ExitCode == 2, $"expected the quit of 退出 after the {refusal} question: {run}");
        Assert.Contains(run.Lines, l => l.Contains($"the server manifest is refused ({refusal})", StringComparison.Ordinal));
        // The question is taken from ManifestVerdict, so the test follows a change of wording
        // there without an edit.
        Assert.Contains(run.Lines, l => l.Contains("question: " + ManifestVerdict.Refuse(refusal, "").Question, StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("[Game]", StringComparison.Ordinal));
    }

    /// <summary>Every file the update owns in the data folder, with its digest.</summary>
    private static SortedDictionary<string, string> Snapshot(string dataDir)
    {
        // Ordinal sorting makes two snapshots comparable whatever order the file system lists the
        // files in.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(dataDir, path);
            var top = relative.Split(Path.DirectorySeparatorChar)[0];
            // && binds tighter than ||. Files under Temp are skipped, and so are files directly in
            // the data folder unless they are AllPackData.txt or start with "HotUpdateConfig".
            // Player.log and prefs.json thus drop out, since a refused run may rewrite them, while
            // Levels/levels.json stays in.
            if (top is "Temp" || !relative.Contains(Path.DirectorySeparatorChar) && !top.StartsWith("HotUpdateConfig", StringComparison.Ordinal) && top != "AllPackData.txt")
                continue;
            files[relative] = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));
        }
        // Guards the comparison itself: a folder without an installed signed manifest would make
        // two equal snapshots meaningless.
        Assert.Contains("HotUpdateConfig.json.sig", files.Keys);
        return files;
    }

    /// <summary>
    /// Merges into the target: files of the same name are overwritten and extra ones stay. Folders
    /// are made first because File.Copy does not create them.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
