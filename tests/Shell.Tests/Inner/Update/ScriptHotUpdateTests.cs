/*
 * Runs the loading of script code at boot with small real assemblies and checks which of them
 * reach the runtime. A test sets the build settings, writes images to the shipped or the
 * downloaded folder, signs them if needed and calls Run, which steps the world until
 * ScriptHotUpdate.Start has finished. The outcome is read from the types found in the loaded
 * assemblies and from the log lines with the tag. Shipped images load without a signature, while
 * downloaded ones need one made with a trusted key. Settings and files must be in place before
 * Run.
 */
using System.Reflection;
using System.Reflection.Emit;
using Bridge;
using Shell.Tests.Support;
using Stormkins.Content.Packing;
using Stormkins.Engine.Runtime;

namespace Shell.Tests.Update;

public sealed class ScriptHotUpdateTests : IDisposable
{
    private const string Tag = "<b>[ScriptHotUpdate]</b> : ";
    /// <summary>
    /// The closing line of the run. It is expected even after an image was refused or could not be
    /// loaded, because the boot goes on.
    /// </summary>
    private const string Over = Tag + "HotUpdate dll assembly load over.";
    private readonly ShellWorld _w = new();
    private readonly LoadingScreen _screen;
    /// <summary>
    /// A fresh type name for each test, so an assembly that another test loaded into the same
    /// process cannot make Loaded return true.
    /// </summary>
    private readonly string _marker = "Marker" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// The world is made by its field initializer before this body runs, so the configuration and
    /// the screen are both set up inside it.
    /// </summary>
    public ScriptHotUpdateTests()
    {
        _w.Config("""{ "ActiveHotUpdate": true }""");
        // The shipped settings trust no key for downloaded code; the cases that sign set their own.
        BuildSettings.Current.CodeSigningPublicKey = "";
        _screen = LoadingScreen.Create();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>A small real assembly named <paramref name="name"/> holding one public type <paramref name="type"/>.</summary>
    private static byte[] Assembly(string name, string type)
    {
        // The type has to be completed with CreateType before Save writes the image. The type name
        // is free while the assembly name stays fixed, which lets two versions of "HotUpdate" be
        // told apart after loading.
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        builder.DefineDynamicModule(name).DefineType(type, TypeAttributes.Public | TypeAttributes.Class).CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// The image is stored with an extra ending, so "m1.dll" becomes "m1.dll.bytes". The returned
    /// path is the one a signature file is named after.
    /// </summary>
    private string Shipped(string dll, byte[] bytes) => _w.Dir.File(Path.Combine("Assets", "StreamingAssets", "HotUpdateDlls", dll + ".bytes"), bytes);

    /// <summary>
    /// Same file name as the shipped copy under another root, so both can exist at once and the
    /// loader has to choose.
    /// </summary>
    private string Downloaded(string dll, byte[] bytes) => _w.Dir.File(Path.Combine("persistent", "HotUpdateDlls", dll + ".bytes"), bytes);

    private void Run()
    {
        var task = TaskRunner.Run(ScriptHotUpdate.Start());
        _w.StepUntil(() => task.IsDone);
        // An exception that escapes the loader fails the test here, so each test that calls Run
        // also checks that bad input does not break the boot.
        Assert.Null(task.Fault);
    }

    /// <summary>
    /// GetType returns null for a name the assembly does not hold, so this asks whether any loaded
    /// assembly defines the type.
    /// </summary>
    private bool Loaded(string typeName) => IlRuntime.LoadedAssemblies.Any(a => a.GetType(typeName) is not null);

    /// <summary>
    /// Evaluated anew at each use, so it covers what was logged up to that moment.
    /// </summary>
    private IEnumerable<string> ScriptLines => _w.Log.Texts.Where(t => t.StartsWith(Tag, StringComparison.Ordinal));

    [Fact]
    public void Metadata_images_load_in_list_order_a_missing_one_is_skipped_then_the_hot_update_assembly()
    {
        string[] names = ["m1.dll", "m2.dll", "m3.dll", "m4.dll", "m5.dll", "m6.dll", "m7.dll", "m8.dll"];
        BuildSettings.Current.AotMetadataAssemblies = names.ToList();
        // m4.dll is never written and m6.dll gets three bytes that are no assembly. Both have
        // valid neighbours after them, which shows whether the loop carries on.
        foreach (var name in names.Where(n => n != "m4.dll"))
            Shipped(name, name == "m6.dll" ? [1, 2, 3] : Assembly(Path.GetFileNameWithoutExtension(name), "T"));
        Shipped("HotUpdate.dll", Assembly("HotUpdate", _marker));

        Run();

        Assert.Equal("初始化资源", _screen.MainInfo);
        // The whole list is compared, so the order counts too. The missing m4.dll leaves no line,
        // the bad m6.dll is reported, and m7.dll and m8.dll still follow.
        Assert.Equal(
        [
            Tag + "LoadMetadataFroAOTAssembly : m1.dll, result : OK",
            Tag + "LoadMetadataFroAOTAssembly : m2.dll, result : OK",
            Tag + "LoadMetadataFroAOTAssembly : m3.dll, result : OK",
            Tag + "LoadMetadataFroAOTAssembly : m5.dll, result : OK",
            Tag + "LoadMetadataFroAOTAssembly : m6.dll, result : BAD_IMAGE",
            Tag + "LoadMetadataFroAOTAssembly : m7.dll, result : OK",
            Tag + "LoadMetadataFroAOTAssembly : m8.dll, result : OK",
            Over,
        ], ScriptLines);
        Assert.True(Loaded(_marker));
    }

    [Fact]
    public void The_default_list_has_eight_names_and_the_hot_update_list_one()
    {
        Assert.Equal(8, ScriptHotUpdate.AOTMetaAssemblyNames.Count);
        Assert.All(ScriptHotUpdate.AOTMetaAssemblyNames, n => Assert.EndsWith(".dll", n));
        Assert.Equal(["HotUpdate.dll"], ScriptHotUpdate.HotUpdateDlls);
    }

    /// <summary>Signs the image with a new key and makes that key the production key.</summary>
    private static void SignWithProductionKey(string image)
    {
        // Each call makes a new pair and replaces the trusted key, so an image signed by an
        // earlier call would no longer match.
        var (privateKey, publicKey) = CodeSigner.GenerateKeyPair();
        BuildSettings.Current.CodeSigningPublicKey = publicKey;
        using var signer = CodeSigner.FromPem(privateKey);
        File.WriteAllBytes(image + CodeSignature.FileExtension, signer.Sign(File.ReadAllBytes(image)));
    }

    [Fact]
    public void A_downloaded_copy_wins_over_the_shipped_one()
    {
        BuildSettings.Current.AotMetadataAssemblies = [];
        Shipped("HotUpdate.dll", Assembly("HotUpdate", _marker + "Shipped"));
        // The downloaded copy must carry a valid signature, otherwise it would be refused and the
        // test would say nothing about which copy is preferred.
        SignWithProductionKey(Downloaded("HotUpdate.dll", Assembly("HotUpdate", _marker + "Downloaded")));

        Run();

        Assert.True(Loaded(_marker + "Downloaded"));
        // Checked as well because both assemblies have the same name: the shipped copy must not be
        // loaded beside the downloaded one.
        Assert.False(Loaded(_marker + "Shipped"));
    }

    [Fact]
    public void With_the_hot_update_off_nothing_is_read_or_shown()
    {
        _w.Config("""{ "ActiveHotUpdate": false }""");
        // Installed before the run so that its reads are recorded. A loadable assembly is in place
        // too, so an empty record cannot come from a missing file.
        var fs = RecordingFileSystem.Install();
        Shipped("HotUpdate.dll", Assembly("HotUpdate", _marker));

        Run();

        Assert.Empty(fs.Reads);
        Assert.Equal("", _screen.MainInfo);
        Assert.Empty(ScriptLines);
    }

    [Fact]
    public void An_image_that_is_not_an_assembly_is_reported_and_the_boot_goes_on()
    {
        BuildSettings.Current.AotMetadataAssemblies = [];
        // Shipped, so no signature is asked for and the failure comes from loading the four bytes
        // themselves.
        Shipped("HotUpdate.dll", [0x4d, 0x5a, 0, 0]);

        Run();

        Assert.Contains(ScriptLines, l => l.StartsWith(Tag + "HotUpdate.dll cannot be loaded: ", StringComparison.Ordinal));
        Assert.Equal(Over, ScriptLines.Last());
    }

    /// <summary>
    /// The states a signature file can be in. Missing writes no file at all, and the other four
    /// write one.
    /// </summary>
    public enum Signature { Valid, Missing, OfOtherBytes, ByOtherKey, Garbage }

    [Theory]
    [InlineData(Signature.Valid, true)]
    [InlineData(Signature.Missing, false)]
    [InlineData(Signature.OfOtherBytes, false)]
    [InlineData(Signature.ByOtherKey, false)]
    [InlineData(Signature.Garbage, false)]
    public void With_a_signing_key_set_only_images_signed_with_it_reach_the_runtime(Signature signature, bool loaded)
    {
        var (privateKey, publicKey) = CodeSigner.GenerateKeyPair();
        BuildSettings.Current.CodeSigningPublicKey = publicKey;
        BuildSettings.Current.AotMetadataAssemblies = ["meta.dll"];
        var meta = Assembly("meta", "T");
        var code = Assembly("HotUpdate", _marker);
        var images = new[] { Downloaded("meta.dll", meta), Downloaded("HotUpdate.dll", code) };
        using var signer = CodeSigner.FromPem(privateKey);
        // A properly made key pair that the settings do not trust, so its signatures are well
        // formed but must still be refused.
        using var stranger = CodeSigner.FromPem(CodeSigner.GenerateKeyPair().PrivatePem);
        foreach (var image in images)
        {
            var bytes = File.ReadAllBytes(image);
            byte[]? sig = signature switch
            {
                Signature.Valid => signer.Sign(bytes),
                Signature.OfOtherBytes => signer.Sign([.. bytes, 0]),
                Signature.ByOtherKey => stranger.Sign(bytes),
                Signature.Garbage => [1, 2, 3],
                _ => null,
            };
            if (sig is not null) File.WriteAllBytes(image + ".sig", sig);
        }
        // Installed after the images and signatures are prepared, so the recorded reads belong to
        // the run.
        var fs = RecordingFileSystem.Install();

        Run();

        Assert.Equal(loaded, Loaded(_marker));
        Assert.Equal(loaded, ScriptLines.Contains(Tag + "LoadMetadataFroAOTAssembly : meta.dll, result : OK"));
        var refusals = _w.Log.Lines.Where(l => l.Level == Stormkins.Engine.Logging.LogLevel.Error).Select(l => l.Text).ToList();
        // The slice takes the text from the end of the tag to the next space, which is the image
        // name: "meta.dll refused, ..." gives "meta.dll". Both images must be refused, the
        // metadata first.
        if (loaded) Assert.Empty(refusals);
        else Assert.Equal(["meta.dll", "HotUpdate.dll"], refusals.Select(r => r[(Tag.Length)..r.IndexOf(' ', Tag.Length)]));
        Assert.All(refusals, r => Assert.Contains(" refused, not loaded: ", r));
        // Each image is read once: the bytes checked are the bytes handed over.
        Assert.All(images, image => Assert.Single(fs.Reads, r => r == image));
        Assert.Equal(Over, ScriptLines.Last());
    }

    [Fact]
    public void A_signing_key_that_cannot_be_used_refuses_every_image_and_says_so()
    {
        BuildSettings.Current.CodeSigningPublicKey = "-----BEGIN PUBLIC KEY-----\nAAAA\n-----END PUBLIC KEY-----";
        BuildSettings.Current.AotMetadataAssemblies = [];
        var image = Downloaded("HotUpdate.dll", Assembly("HotUpdate", _marker));
        // A signature file is present, so the refusal cannot be put down to a missing one and has
        // to come from the key.
        File.WriteAllBytes(image + ".sig", [1]);

        Run();

        Assert.False(Loaded(_marker));
        Assert.Contains(ScriptLines, l => l.StartsWith(Tag + "HotUpdate.dll refused, not loaded: the code-signing key cannot be used", StringComparison.Ordinal));
    }

    public enum Trust { None, DevKeyTurnedOn, OtherProductionKey, OtherProductionKeyAndDevKey }

    [Theory]
    [InlineData(Trust.None, false)]
    [InlineData(Trust.DevKeyTurnedOn, true)]
    [InlineData(Trust.OtherProductionKey, false)]
    [InlineData(Trust.OtherProductionKeyAndDevKey, true)]
    public void Downloaded_code_signed_with_the_repository_dev_key_loads_only_where_the_dev_key_is_turned_on(Trust trust, bool loaded)
    {
        // The test signs with the private key from the repository, so the public key in the
        // settings must be its partner. Trimming ignores line ends around the text.
        Assert.Equal(File.ReadAllText(Repository.DevKeyPublic).Trim(), BuildSettings.Current.DevCodeSigningPublicKey.Trim());
        BuildSettings.Current.TrustDevCodeSigningKey = trust is Trust.DevKeyTurnedOn or Trust.OtherProductionKeyAndDevKey;
        // Only the public half is kept, so nothing here is signed for this key. It stands for a
        // production key that does not match the image.
        if (trust is Trust.OtherProductionKey or Trust.OtherProductionKeyAndDevKey)
            BuildSettings.Current.CodeSigningPublicKey = CodeSigner.GenerateKeyPair().PublicPem;
        BuildSettings.Current.AotMetadataAssemblies = [];
        var image = Downloaded("HotUpdate.dll", Assembly("HotUpdate", _marker));
        using var signer = CodeSigner.FromFile(Repository.DevKeyPrivate);
        File.WriteAllBytes(image + CodeSignature.FileExtension, signer.Sign(File.ReadAllBytes(image)));

        Run();

        Assert.Equal(loaded, Loaded(_marker));
        // With no key trusted the log says that none is set, and with only the other production
        // key it says that the signature does not match. In the two loading cases the second text
        // must be absent.
        var expected = trust == Trust.None ? "no code-signing key is set for downloaded code" : "its signature does not match the code-signing key";
        Assert.Equal(loaded, !ScriptLines.Any(l => l.Contains(" refused, not loaded: " + expected, StringComparison.Ordinal)));
    }

    [Fact]
    public void Shipped_code_loads_unsigned_whatever_keys_are_trusted()
    {
        // A trusted key is set and no signature is written. A downloaded image would be refused in
        // this state.
        BuildSettings.Current.CodeSigningPublicKey = CodeSigner.GenerateKeyPair().PublicPem;
        BuildSettings.Current.AotMetadataAssemblies = [];
        Shipped("HotUpdate.dll", Assembly("HotUpdate", _marker));

        Run();

        Assert.True(Loaded(_marker));
    }
}
