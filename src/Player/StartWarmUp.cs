using Bridge;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Json;
using Stormkins.Engine.Net;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;
using Stormkins.Engine.Ui;

namespace Stormkins.Player;

/// <summary>
/// Work the boot needs soon, started first thing in Main on pool threads while the main thread reads the
/// command line, starts the log and builds the world: the HTTP stack's first request, the first frame's font,
/// the shipped build settings, and the first use of the record JSON with the records the start reads and
/// writes next (tens of milliseconds of first use, on whichever thread comes first).
/// What crosses threads: the settings, the font and the loading background, handed to the main thread through
/// their tasks (which also carry their exceptions), and the record JSON's thread-safe caches.
/// </summary>
internal sealed class StartWarmUp
{
    private StartWarmUp(Task<BuildSettings> settings, Task<Font> font, Task<Texture>? loadingBackground, Task configShape)
    {
        Settings = settings;
        ConfigShape = configShape;
        Font = font;
        LoadingBackground = loadingBackground;
    }

    /// <summary>The loading screen's background being decoded (its largest picture); null when there is none.</summary>
    public Task<Texture>? LoadingBackground { get; }

    /// <summary>The settings file beside the program, read.</summary>
    public Task<BuildSettings> Settings { get; }

    /// <summary>
    /// The project configuration's record read once (its faults left to the real read): joined before that
    /// read, so the main thread does not compile the same first use alongside it.
    /// </summary>
    public Task ConfigShape { get; }

    /// <summary>The bundled font with its bold face, loaded.</summary>
    public Task<Font> Font { get; }

    /// <summary>Starts the warm-up for the program in <paramref name="appDir"/>.</summary>
    public static StartWarmUp Begin(string appDir)
    {
        HttpWarmUp.Start();
        var font = Task.Run(() =>
        {
            var loaded = Fonts.LoadWithBold(Path.Combine(appDir, "Assets", "Fonts", Fonts.BundledFileName));
            loaded.ReserveAtlas();
            return loaded;
        });
        var resources = Path.Combine(appDir, "Assets", "Resources");
        var background = Resources.DecodeInBackground(resources, PlayerHost.LoadingBackground);
        var configAsset = Path.Combine(resources, ProjectSettings.AssetPath + ".json");
        // The settings on a thread of their own, so they are read by the time the main thread joins them (right
        // after the project configuration, whose shape another thread warms); after them, what the boot's
        // first frames read and write.
        var settings = Task.Run(() => BuildSettings.Load(Path.Combine(appDir, BuildSettings.FileName)));
        var configShape = Task.Run(() => WarmUpJson(() => JsonRecord.Overwrite("{}", JsonRecord.FromJson<ProjectConfig>(File.ReadAllText(configAsset))!)));
        settings.ContinueWith(read => WarmUpJson(() =>
        {
            if (read.IsCompletedSuccessfully) read.Result.WithOverrides("{}");
            JsonRecord.ToJson(new HotPatchReq());
            JsonRecord.FromJson<HotPatchApiResult>("{}");
            JsonRecord.FromJson<HotUpdateConfig>("{}", ignoreCase: true);
        }), TaskScheduler.Default);
        Task.Run(() => WarmCrypto(configAsset, settings));
        return new StartWarmUp(settings, font, background, configShape);
    }

    // The first digest and signature check load the system's crypto library: the update's file checks and the
    // downloaded code's signature check come within a few frames of the start.
    private static void WarmCrypto(string anyFile, Task<BuildSettings> settings)
    {
        try
        {
            ExtensionForMD5.GetMD5HashFromFile(anyFile);
            var shipped = settings.GetAwaiter().GetResult();
            var key = string.IsNullOrWhiteSpace(shipped.CodeSigningPublicKey) ? shipped.DevCodeSigningPublicKey : shipped.CodeSigningPublicKey;
            // A well-formed signature (r = s = 1) that does not match: the check runs all the way, as a real one does.
            if (!string.IsNullOrWhiteSpace(key)) CodeSignature.Verify([0], [0x30, 0x06, 0x02, 0x01, 0x01, 0x02, 0x01, 0x01], key);
        }
        catch (Exception ex) when (ex is System.Security.Cryptography.CryptographicException or IOException or UnauthorizedAccessException
                                       or System.Text.Json.JsonException)
        {
            // Only a warm-up: the real checks report their own errors.
        }
    }

    private static void WarmUpJson(Action reads)
    {
        try
        {
            reads();
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            // Only a warm-up: the real reads report their own errors.
        }
    }
}
