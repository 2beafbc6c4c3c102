/*
 * Signs small in-memory manifests with freshly generated keys and hands the resulting JSON to
 * ManifestTrust.Check, together with the build's public key, what is already installed and a fixed
 * time. Manifest, Sign and Chain produce the inputs, and each case spoils one of them, so the
 * verdict can be traced to that change. Other tests cover the questions shown for refusals, key
 * rotation and what ManifestDigest takes in. Key and chain files live in a temporary folder that
 * belongs to one test instance, and xUnit creates a new instance for each case.
 */
using Stormkins.Content.Packing;
using Stormkins.Content.Signing;

namespace Shell.Tests.Signing;

/// <summary>
/// The player's verdict on a manifest and its signature, with real keys and the content tool's signer:
/// each attack on the signed metadata gets its own refusal, and what the tool signs is accepted.
/// </summary>
public sealed class ManifestTrustTests : IDisposable
{
    /// <summary>
    /// Passed to Check as the current time, so the expiry results do not depend on the machine's
    /// clock.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 1, 2, 12, 0, 0, TimeSpan.Zero);
    private readonly TempDir _temp = new();
    /// <summary>
    /// In most tests _first is the key the build ships, _second its successor, and _stranger a key
    /// the build has no reason to accept.
    /// </summary>
    private readonly Key _first;
    private readonly Key _second;
    private readonly Key _stranger;

    public ManifestTrustTests()
    {
        _first = NewKey("first");
        _second = NewKey("second");
        _stranger = NewKey("stranger");
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The signer and KeyChain take key files, while Check takes the public key as PEM text, so
    /// both forms are kept.
    /// </summary>
    private sealed record Key(string PrivateFile, string PublicFile, string PublicPem);

    private Key NewKey(string name)
    {
        var (privatePem, publicPem) = CodeSigner.GenerateKeyPair();
        var privateFile = Path.Combine(_temp.Path, name + ".pem");
        var publicFile = Path.Combine(_temp.Path, name + ".pub.pem");
        File.WriteAllText(privateFile, privatePem);
        File.WriteAllText(publicFile, publicPem);
        return new Key(privateFile, publicFile, publicPem);
    }

    /// <summary>
    /// Two calls with the same arguments give manifests with the same digest, which lets a test
    /// sign one and check another. HotUpdateDlls is added first, and the digest test relies on
    /// finding it at index 0.
    /// </summary>
    private static HotUpdateConfig Manifest(string codeVersion = "c2", string codeMd5 = "0123456789abcdef0123456789abcdef")
    {
        var manifest = new HotUpdateConfig { ShopVer = 1 };
        var code = manifest.AddNewAssetHotUpdateData("HotUpdateDlls");
        code.AssetVer = codeVersion;
        code.AssetSize = 4000;
        code.MD5Codes.Add(new File2MD5Code("HotUpdate.dll.bytes", codeMd5));
        code.MD5Codes.Add(new File2MD5Code("HotUpdate.dll.bytes.sig", "fedcba9876543210fedcba9876543210"));
        var levels = manifest.AddNewAssetHotUpdateData("Levels");
        levels.AssetVer = "l1";
        levels.MD5Codes.Add(new File2MD5Code("levels.json", "00112233445566778899aabbccddeeff"));
        return manifest;
    }

    /// <summary>
    /// What gets signed is the manifest's digest, the sequence and the expiry, not the manifest
    /// itself. Without an explicit expiry the signature outlasts Now by 30 days.
    /// </summary>
    private string Sign(HotUpdateConfig manifest, long sequence, Key key, string? chain = null, DateTimeOffset? expires = null) =>
        ManifestSigner.Sign(new ManifestStatement(ManifestDigest.Of(manifest), sequence, expires ?? Now.AddDays(30)), key.PrivateFile, chain).ToJson();

    /// <summary>
    /// Each rotation is made with the old key's private file and names the next public key, so the
    /// pairs must be given oldest first. The unique file name keeps two chains in one test from
    /// extending each other.
    /// </summary>
    private string Chain(params (Key Old, Key New)[] rotations)
    {
        var path = Path.Combine(_temp.Path, "chain-" + Guid.NewGuid().ToString("N") + ".json");
        foreach (var (old, next) in rotations) KeyChain.Rotate(path, old.PrivateFile, next.PublicFile);
        return path;
    }

    /// <summary>
    /// The names are matched word for word by the switch in the test, where an unknown one throws.
    /// A null refusal means the manifest must be accepted.
    /// </summary>
    public static TheoryData<string, ManifestRefusal?> Cases => new()
    {
        { "signed by the build's key", null },
        { "the same manifest again, same sequence", null },
        { "a newer sequence", null },
        { "signed by a rotated key", null },
        { "no signature", ManifestRefusal.Unsigned },
        { "not JSON", ManifestRefusal.BadSignature },
        { "signed by a stranger's key", ManifestRefusal.BadSignature },
        { "statement changed after signing", ManifestRefusal.BadSignature },
        { "a rotation the old key never signed", ManifestRefusal.BadSignature },
        { "a package of another version mixed in", ManifestRefusal.NotTheSignedManifest },
        { "one file's MD5 changed", ManifestRefusal.NotTheSignedManifest },
        { "an older sequence", ManifestRefusal.Rollback },
        { "the old key after a rotation was installed", ManifestRefusal.RetiredKey },
        { "expired", ManifestRefusal.Expired },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_attack_on_the_signed_manifest_is_refused_for_its_own_reason(string name, ManifestRefusal? expected)
    {
        var manifest = Manifest();
        // Sequence 5 at key generation 0 is installed, so 6 and 600 are newer, 5 is the same again
        // and 4 is a rollback.
        var installed = new InstalledSignature(5, 0);
        string? signature;
        switch (name)
        {
            case "signed by the build's key": signature = Sign(manifest, 6, _first); break;
            case "the same manifest again, same sequence": signature = Sign(manifest, 5, _first); break;
            case "a newer sequence": signature = Sign(manifest, 600, _first); break;
            case "signed by a rotated key": signature = Sign(manifest, 6, _second, Chain((_first, _second))); break;
            case "no signature": signature = null; break;
            case "not JSON": signature = "{\"statement\":"; break;
            case "signed by a stranger's key": signature = Sign(manifest, 6, _stranger); break;
            case "statement changed after signing":
                // The statement is stored as a JSON string inside the signature's JSON, so its
                // quotes appear with backslashes in the text being replaced.
                signature = Sign(manifest, 6, _first).Replace("\\\"sequence\\\":6", "\\\"sequence\\\":7", StringComparison.Ordinal);
                // Replace returns the text unchanged if it finds no match; without this check the
                // case would then be testing an untouched signature.
                Assert.Contains("\\\"sequence\\\":7", signature);
                break;
            // The chain is well formed, but it starts at the stranger's key, so nothing links
            // _second to the build's key.
            case "a rotation the old key never signed": signature = Sign(manifest, 6, _second, Chain((_stranger, _second))); break;
            case "a package of another version mixed in":
                // The signature itself is valid, but it covers code version c1 while Check is
                // given the manifest with c2.
                signature = Sign(Manifest(codeVersion: "c1", codeMd5: "99999999999999999999999999999999"), 6, _first);
                break;
            case "one file's MD5 changed": signature = Sign(Manifest(codeMd5: "0123456789abcdef0123456789abcdee"), 6, _first); break;
            case "an older sequence": signature = Sign(manifest, 4, _first); break;
            // With generation 1 installed, a signature by _first without a chain is refused even
            // though its sequence, 6, is newer than 5.
            case "the old key after a rotation was installed": installed = new InstalledSignature(5, 1); signature = Sign(manifest, 6, _first); break;
            case "expired": signature = Sign(manifest, 6, _first, expires: Now.AddSeconds(-1)); break;
            default: throw new ArgumentOutOfRangeException(nameof(name));
        }

        var verdict = ManifestTrust.Check(signature, manifest, _first.PublicPem, installed, Now);

        // Assert.True is used for its message, which shows the case and the verdict's reason when
        // a row fails.
        Assert.True(expected == verdict.Refusal, $"{name}: {verdict.Refusal} ({verdict.Reason})");
    }

    [Fact]
    public void Every_refusal_asks_its_own_question_and_says_nothing_installed_changed()
    {
        // Going through the enum's values means a newly added refusal is checked here too.
        var questions = Enum.GetValues<ManifestRefusal>().Select(r => ManifestVerdict.Refuse(r, "").Question).ToList();

        Assert.Equal(questions.Count, questions.Distinct().Count());
        Assert.All(questions, q => Assert.EndsWith("已拒绝本次更新，已安装的内容保持不变。是否重试？", q));
    }

    [Fact]
    public void A_build_that_ships_the_rotated_key_accepts_the_chain_from_its_own_key_on()
    {
        var third = NewKey("third");
        var chain = Chain((_first, _second), (_second, third));
        var manifest = Manifest();

        // The null stands for no installed signature, so neither sequence nor generation can cause
        // a refusal here.
        var fromFirst = ManifestTrust.Check(Sign(manifest, 9, third, chain), manifest, _first.PublicPem, null, Now);
        var fromSecond = ManifestTrust.Check(Sign(manifest, 9, third, chain), manifest, _second.PublicPem, null, Now);

        Assert.True(fromFirst.Accepted && fromSecond.Accepted, fromFirst.Reason + " / " + fromSecond.Reason);
        Assert.Equal(2, fromFirst.Generation);
        // The generation counts from the start of the chain, not from the build's key: only one
        // rotation follows _second, yet the result is still 2. Builds that ship different keys
        // thus agree on the number.
        Assert.Equal(2, fromSecond.Generation);
    }

    [Fact]
    public void The_content_tool_refuses_to_rotate_from_a_key_that_is_not_the_newest()
    {
        var chain = Chain((_first, _second));

        // The chain's newest key is _second, so _first may neither add a rotation nor sign a
        // manifest with this chain. ThrowsAny also accepts exceptions derived from the named type.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => KeyChain.Rotate(chain, _first.PrivateFile, _stranger.PublicFile));
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => Sign(Manifest(), 1, _first, chain));
    }

    [Fact]
    public void The_digest_covers_names_versions_sizes_and_codes_but_not_addresses()
    {
        var baseline = ManifestDigest.Of(Manifest());
        var moved = Manifest();
        moved.AllNormalAssets[0].DownloadUrl = "https://cdn.example/{0}.zip";
        moved.AllNormalAssets[0].FolderName = "elsewhere";
        var resized = Manifest();
        resized.AllNormalAssets[0].AssetSize++;
        // Length prefixes: moving a character from one name to the next is another manifest.
        var shifted = Manifest();
        // Joined without lengths, "HotUpdate.dll.bytes" + "0123…" and "HotUpdate.dll.byte" +
        // "s0123…" are the same characters, so only a digest that marks where fields end can tell
        // them apart.
        shifted.AllNormalAssets[0].MD5Codes[0].fileName = "HotUpdate.dll.byte";
        shifted.AllNormalAssets[0].MD5Codes[0].md5Code = "s" + shifted.AllNormalAssets[0].MD5Codes[0].md5Code;

        Assert.Equal(baseline, ManifestDigest.Of(moved));
        Assert.NotEqual(baseline, ManifestDigest.Of(resized));
        Assert.NotEqual(baseline, ManifestDigest.Of(shifted));
        // Writing the manifest to JSON and reading it back must not change the digest, or a
        // signature made before saving would fail after loading.
        Assert.Equal(baseline, ManifestDigest.Of(HotUpdateConfig.FromJson(Manifest().ToJson())!));
    }
}
