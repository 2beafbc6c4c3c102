/*
 * Runs the content tool as a separate process for each command and judges it by exit code, output
 * and the files left in the temp folder. Keys come first from keygen, then Pack makes a source and
 * packs it, and later commands sign, roll back or rotate against the same packed root. Statement
 * reads back the signature file beside a version's manifest, so the tests can follow its sequence
 * number.
 */
using Content.Tests.Support;

namespace Content.Tests.Signing;

/// <summary>
/// The signing commands as a publishing job runs them: sequence numbers only grow across a packed root, a
/// roll-back lands above every version, and the signature names the manifest it was made for.
/// </summary>
public sealed class ManifestSigningCommandTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The temp folder is the working directory, so the relative paths in the arguments resolve
    /// inside it.
    /// </summary>
    private (int ExitCode, string Output, string Error) Tool(params string[] arguments) => ContentTool.Run(_temp.Path, arguments);

    /// <summary>
    /// Unwraps the signature file and then the statement it carries. No key is involved, so this
    /// shows what was signed, not whether the signature holds. Each call reads the file afresh.
    /// </summary>
    private ManifestStatement Statement(string version) =>
        ManifestStatement.Parse(ManifestSignature.Parse(File.ReadAllText(_temp[$"packed/{version}/HotUpdateConfig.json.sig"])).Statement);

    /// <summary>
    /// The source folder bears the version's name, and the tool takes the version name from it, so
    /// the result lands in packed/&lt;version&gt;. The assertion carries the tool's output so that
    /// a failed pack explains itself.
    /// </summary>
    private void Pack(string version, params string[] more)
    {
        SampleSource.Make(_temp, version);
        var pack = Tool(["pack", "--source", version, "--out", "packed", "--base-url", "http://127.0.0.1:9", "--password", SampleSource.Password, .. more]);
        Assert.True(pack.ExitCode == 0, pack.Error + pack.Output);
    }

    [Fact]
    public void Sequence_numbers_grow_across_the_packed_root_and_a_rollback_lands_above_them_all()
    {
        Assert.Equal(0, Tool("keygen", "--out", "keys/manifest").ExitCode);
        Pack("v1", "--manifest-key", "keys/manifest.pem");
        Pack("v2", "--manifest-key", "keys/manifest.pem", "--expires", "2h");
        // Read before the rollback, which signs v1 again and replaces its signature file.
        var (v1, v2) = (Statement("v1"), Statement("v2"));

        // v1 itself holds sequence 1, so 2 would be higher for that version alone. It is refused
        // because v2 already has 2: the limit is the highest number in the whole root.
        var lower = Tool("sign", "--content", "packed", "--name", "v1", "--manifest-key", "keys/manifest.pem", "--sequence", "2");
        var rollback = Tool("rollback", "--content", "packed", "--to", "v1", "--manifest-key", "keys/manifest.pem");

        Assert.Equal((1L, 2L), (v1.Sequence, v2.Sequence));
        Assert.NotEqual(0, lower.ExitCode);
        Assert.Contains("not above 2", lower.Error);
        Assert.True(rollback.ExitCode == 0, rollback.Error);
        // The highest number was 2 and the refused signing used none up, so the rollback takes 3.
        Assert.Equal(3, Statement("v1").Sequence);
        Assert.Contains("sequence 3", rollback.Output);
        // The expiry was set to two hours at packing time, so slightly under 120 minutes remain.
        // The lower bound leaves ten minutes for a slow run.
        Assert.InRange(v2.Expires - DateTimeOffset.UtcNow, TimeSpan.FromMinutes(110), TimeSpan.FromMinutes(121));
        var manifest = HotUpdateConfig.FromJson(File.ReadAllText(_temp["packed/v1/HotUpdateConfig.json"]))!;
        Assert.Equal(ManifestDigest.Of(manifest), Statement("v1").ManifestDigest);
        // The check is made against an installed sequence of 2, the highest before the rollback.
        // Old content is accepted only because its new signature carries 3.
        var verdict = ManifestTrust.Check(File.ReadAllText(_temp["packed/v1/HotUpdateConfig.json.sig"]), manifest,
            File.ReadAllText(_temp["keys/manifest.pub.pem"]), new InstalledSignature(2, 0), DateTimeOffset.UtcNow);
        Assert.True(verdict.Accepted, verdict.Reason);
    }

    [Fact]
    public void Once_the_key_is_rotated_signing_without_the_key_chain_is_refused()
    {
        Assert.Equal(0, Tool("keygen", "--out", "keys/manifest").ExitCode);
        Assert.Equal(0, Tool("keygen", "--out", "keys/second").ExitCode);
        Pack("v1", "--manifest-key", "keys/manifest.pem");
        // The old private key vouches for the new public key, and the result is kept in the chain
        // file that later signings must pass.
        var rotate = Tool("rotate-key", "--key-chain", "keys/chain.json", "--old-key", "keys/manifest.pem", "--new-public-key", "keys/second.pub.pem");
        Assert.True(rotate.ExitCode == 0, rotate.Error);
        var rotated = Tool("sign", "--content", "packed", "--name", "v1", "--manifest-key", "keys/second.pem", "--key-chain", "keys/chain.json");
        Assert.True(rotated.ExitCode == 0, rotated.Error);

        // After the rotation neither key is enough alone: the new one is refused for want of the
        // chain, the old one because it has been replaced.
        var newKeyAlone = Tool("sign", "--content", "packed", "--name", "v1", "--manifest-key", "keys/second.pem");
        var oldKey = Tool("sign", "--content", "packed", "--name", "v1", "--manifest-key", "keys/manifest.pem");

        Assert.NotEqual(0, newKeyAlone.ExitCode);
        Assert.Contains("--key-chain", newKeyAlone.Error);
        Assert.NotEqual(0, oldKey.ExitCode);
        // Packing took 1 and signing with the chain took 2. Still reading 2 shows that neither
        // refused command replaced the signature.
        Assert.Equal(2, Statement("v1").Sequence);
    }

    [Fact]
    public void Pack_without_a_manifest_key_signs_nothing_and_sign_needs_a_packed_version()
    {
        Pack("v1");
        Assert.Equal(0, Tool("keygen", "--out", "keys/manifest").ExitCode);

        var missing = Tool("sign", "--content", "packed", "--name", "v9", "--manifest-key", "keys/manifest.pem");
        // This version exists and the key is good, so the unreadable expiry is the only cause of
        // failure, and it must leave no signature file behind.
        var badExpiry = Tool("sign", "--content", "packed", "--name", "v1", "--manifest-key", "keys/manifest.pem", "--expires", "soon");

        Assert.False(File.Exists(_temp["packed/v1/HotUpdateConfig.json.sig"]));
        Assert.NotEqual(0, missing.ExitCode);
        Assert.Contains("no packed manifest", missing.Error);
        Assert.NotEqual(0, badExpiry.ExitCode);
        Assert.Contains("expiry 'soon'", badExpiry.Error);
        Assert.False(File.Exists(_temp["packed/v1/HotUpdateConfig.json.sig"]));
    }
}
