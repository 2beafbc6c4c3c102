using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Java;
using Stormkins.Engine.Json;

namespace Bridge;

/// <summary>
/// Values fixed when the player is built: service addresses and their secrets, the archive password,
/// the analytics identity, the native SDK's Java class names, the SDK adapter to install and the
/// code-signing key. They ship as "settings.json" beside the player; a host may lay a second file over
/// them. <see cref="ToString"/> masks every secret, so a settings object can be logged safely.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>The file shipped beside the player.</summary>
    public const string FileName = "settings.json";

    public string HotPatchTestHost = "";
    public string HotPatchProductionHost = "";
    public string HotPatchEditorSecret = "";
    public string HotPatchProductionSecret = "";

    /// <summary>The studio's own game IDs, added to the four the hot-patch client knows (which they never replace).</summary>
    public List<HotPatchGame> HotPatchGames = new();

    /// <summary>Password of the package archives; must equal the one the packages were packed with.</summary>
    public string ArchivePassword = "";

    public string AnalyticsAppId = "";
    public string AnalyticsReceiverUrl = "";

    public string JavaPluginClass = "";
    public string JavaAdClass = "";
    public string JavaAccountUiClass = "";
    public string JavaLifeCycleClass = "";
    public string JavaPushClass = "";
    public string JavaPermissionPurposeClass = "";

    /// <summary>The marketing SDK's class, reached by the demo console through its single instance.</summary>
    public string JavaMarketingClass = "";

    /// <summary>The seven Java class names above, by role, for whoever registers or calls them.</summary>
    public SdkJavaClassNames JavaClassNames() =>
        new(JavaPluginClass, JavaAdClass, JavaAccountUiClass, JavaLifeCycleClass, JavaPushClass, JavaPermissionPurposeClass, JavaMarketingClass);

    /// <summary>Type name of the SDK adapter the facade installs ("SDK_Empty", "SDK_Android", "SDK_iOS").</summary>
    public string SdkAdapter = nameof(SDK_Empty);

    /// <summary>
    /// Public key (PEM) of the studio's production code-signing key: downloaded code must be signed with it.
    /// Empty: downloaded code is refused, unless <see cref="TrustDevCodeSigningKey"/> is on.
    /// </summary>
    public string CodeSigningPublicKey = "";

    /// <summary>Public key (PEM) of the dev-only signing key, whose private half is in the repository.</summary>
    public string DevCodeSigningPublicKey = "";

    /// <summary>Development only: downloaded code signed with the dev-only key is trusted too. The player turns it on when it serves the sample content itself.</summary>
    public bool TrustDevCodeSigningKey;

    /// <summary>
    /// Public key (PEM) of the studio's manifest-signing key. Set: every server manifest must come signed
    /// through it (its own signature or a rotation from it), with a sequence number not below the installed
    /// one's and an expiry still ahead; the installed content is checked against its signed manifest at start.
    /// Empty: manifests are taken as they come.
    /// </summary>
    public string ManifestPublicKey = "";

    /// <summary>The most bytes read of a hot-patch reply; a longer one fails the request.</summary>
    public long HotPatchReplyMaxBytes = 4 * 1024 * 1024;

    /// <summary>Bounds no real content reaches: a server manifest past one is invalid.</summary>
    public int ManifestMaxPackages = 10_000;
    public int ManifestMaxFilesPerPackage = 100_000;

    /// <summary>The most bytes the packages of a server manifest may declare together (1 TiB).</summary>
    public long ManifestMaxTotalSize = 1L << 40;

    /// <summary>A download that receives no byte for this long fails like a lost connection; 0 waits forever.</summary>
    public double DownloadIdleTimeoutSeconds = 60;

    /// <summary>
    /// Seconds the device start waits for the native SDK's initialisation to answer before it counts as
    /// failed and the player is asked to retry; 0 waits forever. Screens waiting for the player are not timed.
    /// </summary>
    public double SdkStartTimeLimitSeconds = 20;

    /// <summary>
    /// Whether a changed package whose folder holds its earlier version fetches only its changed files, by
    /// ranged reads of the new archive; off, every changed package downloads its whole archive.
    /// </summary>
    public bool PartialPackageUpdates = true;

    /// <summary>
    /// Unchanged bytes between two changed entries up to which both come in one request: a request costs
    /// about as much as that many bytes (bench/run-partial.sh measures it).
    /// </summary>
    public long PartialUpdateGapBytes = 32 * 1024;

    /// <summary>The share of a package's archive from which its whole archive is fetched instead of ranges (bench/run-partial.sh measures it).</summary>
    public double PartialUpdateWholeFromShare = 0.6;

    /// <summary>
    /// File names of the ahead-of-time assemblies whose metadata images the script update supplies, in
    /// loading order: core library, system library, core extensions, tweening, JSON, protocol buffers,
    /// the engine's particle module and the engine's core module. Images not shipped are skipped.
    /// </summary>
    public List<string> AotMetadataAssemblies = new()
    {
        "System.Private.CoreLib.dll",
        "System.dll",
        "System.Core.dll",
        "Stormkins.Engine.Tweening.dll",
        "System.Text.Json.dll",
        "Stormkins.Protocol.dll",
        "Stormkins.Engine.Particles.dll",
        "Stormkins.Engine.dll",
    };

    /// <summary>An announcement the editor adapter delivers before the update (none when absent), to see and try the screen.</summary>
    public SDKNotice? EditorNotice;

    /// <summary>Whether that announcement stops the boot (no close button).</summary>
    public bool EditorNoticeStuck;

    private static BuildSettings? _current;
    static BuildSettings() => ClassWideState.Register(typeof(BuildSettings), () => _current = null);

    /// <summary>
    /// The settings in force. The host sets them at start; until then the file beside the running
    /// program is read, or, when there is none, settings with every secret empty are used.
    /// </summary>
    public static BuildSettings Current
    {
        get => _current ??= LoadBesideProgram();
        set => _current = value;
    }

    /// <summary>Reads a settings file. Keys not in the file keep their defaults; an unknown key is an error.</summary>
    public static BuildSettings Load(string path) => Parse(File.ReadAllText(path, Encoding.UTF8));

    /// <summary>Reads the settings as a hand-written record: comments and trailing commas are fine, a key the settings lack is an error.</summary>
    public static BuildSettings Parse(string json) =>
        JsonRecord.FromHandWritten<BuildSettings>(json) ?? throw new JsonException("the settings are empty (null)");

    /// <summary>A copy with the keys of <paramref name="overridesJson"/> laid over these values.</summary>
    public BuildSettings WithOverrides(string overridesJson)
    {
        var merged = JsonNode.Parse(JsonRecord.ToJson(this))!.AsObject();
        var over = JsonNode.Parse(overridesJson, documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        }) as JsonObject ?? throw new JsonException("the overrides are not a JSON object");
        foreach (var (key, value) in over)
            merged[key] = value?.DeepClone();
        return Parse(merged.ToJsonString());
    }

    public override string ToString()
    {
        static string Secret(string s) => s.Length == 0 ? "(empty)" : "(set)";
        var parts = new[]
        {
            ("HotPatchTestHost", HotPatchTestHost),
            ("HotPatchProductionHost", HotPatchProductionHost),
            ("HotPatchEditorSecret", Secret(HotPatchEditorSecret)),
            ("HotPatchProductionSecret", Secret(HotPatchProductionSecret)),
            ("HotPatchGames", HotPatchGames.Count == 0 ? "(none)" : string.Join("|", HotPatchGames.Select(g => g.GameId + (g.Host.Length > 0 ? " at " + g.Host : "")))),
            ("ArchivePassword", Secret(ArchivePassword)),
            ("AnalyticsAppId", AnalyticsAppId),
            ("AnalyticsReceiverUrl", AnalyticsReceiverUrl),
            ("JavaPluginClass", JavaPluginClass),
            ("JavaAdClass", JavaAdClass),
            ("JavaAccountUiClass", JavaAccountUiClass),
            ("JavaLifeCycleClass", JavaLifeCycleClass),
            ("JavaPushClass", JavaPushClass),
            ("JavaPermissionPurposeClass", JavaPermissionPurposeClass),
            ("JavaMarketingClass", JavaMarketingClass),
            ("SdkAdapter", SdkAdapter),
            ("CodeSigningPublicKey", Secret(CodeSigningPublicKey)),
            ("DevCodeSigningPublicKey", Secret(DevCodeSigningPublicKey)),
            ("TrustDevCodeSigningKey", TrustDevCodeSigningKey ? "True" : "False"),
            ("ManifestPublicKey", Secret(ManifestPublicKey)),
            ("HotPatchReplyMaxBytes", HotPatchReplyMaxBytes.ToString(CultureInfo.InvariantCulture)),
            ("ManifestMaxPackages", ManifestMaxPackages.ToString(CultureInfo.InvariantCulture)),
            ("ManifestMaxFilesPerPackage", ManifestMaxFilesPerPackage.ToString(CultureInfo.InvariantCulture)),
            ("ManifestMaxTotalSize", ManifestMaxTotalSize.ToString(CultureInfo.InvariantCulture)),
            ("DownloadIdleTimeoutSeconds", DownloadIdleTimeoutSeconds.ToString(CultureInfo.InvariantCulture)),
            ("PartialPackageUpdates", PartialPackageUpdates ? "True" : "False"),
            ("PartialUpdateGapBytes", PartialUpdateGapBytes.ToString(CultureInfo.InvariantCulture)),
            ("PartialUpdateWholeFromShare", PartialUpdateWholeFromShare.ToString(CultureInfo.InvariantCulture)),
            ("AotMetadataAssemblies", string.Join("|", AotMetadataAssemblies)),
            ("EditorNotice", EditorNotice is null ? "(none)" : "\"" + EditorNotice.title + "\"" + (EditorNoticeStuck ? " (stuck)" : "")),
        };
        return string.Join(", ", parts.Select(p => p.Item1 + "=" + p.Item2));
    }

    private static BuildSettings LoadBesideProgram()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        return File.Exists(path) ? Load(path) : new BuildSettings();
    }
}
