using System.Diagnostics;
using Bridge;
using Stormkins.Engine;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Desktop;
using Stormkins.Engine.Gui;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Storage;
using Stormkins.Engine.Text;
using Stormkins.Engine.Timing;
using Stormkins.Engine.Ui;

namespace Stormkins.Player;

/// <summary>Sets the engine and the shell up from the command line and runs frames until the run ends.</summary>
public static class PlayerHost
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitTimeout = 3;

    /// <summary>Another player runs on the same data folder; this one did not start.</summary>
    public const int ExitDataFolderInUse = 4;

    /// <summary>The name of the game's root object; the run ends there with --exit-when-game-created.</summary>
    public const string GameRootName = "Game";

    private const string AppName = "Stormkins";

    // Held until the process ends, past the saves that run at its exit.
    private static DataFolderLock? _dataFolderLock;
    /// <summary>The loading screen's background, the largest picture of the first frames (about 35 ms to decode).</summary>
    internal const string LoadingBackground = "Textures/LoadingBg";

    /// <summary>The data folder --fresh made for this run; it is kept (its log with it), and the run's end says where.</summary>
    public static string? FreshDataFolder { get; private set; }

    /// <param name="warmUp">Started first thing in Main, before the command line is read.</param>
    internal static int Run(PlayerOptions options, StartWarmUp warmUp)
    {
        var appDir = AppContext.BaseDirectory;
        var dataDir = options.Fresh ? Path.Combine(Path.GetTempPath(), "stormkins-fresh-" + Guid.NewGuid().ToString("N")) : options.DataDir;
        AppPaths paths;
        try
        {
            paths = AppPaths.ForApp(appDir, AppName, dataDir);
            // Taken before the log is opened: a second player must not even rotate the first one's log.
            _dataFolderLock?.Dispose();
            _dataFolderLock = DataFolderLock.TryTake(paths.PersistentDataPath);
            if (_dataFolderLock is null)
            {
                EngineLog.Error($"another player is running on the data folder {paths.PersistentDataPath}; give this one another --data-dir (exit code {ExitDataFolderInUse})");
                return ExitDataFolderInUse;
            }
            EngineLog.AttachFile(Path.Combine(paths.PersistentDataPath, EngineLog.FileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"the data folder {Path.GetFullPath(dataDir ?? AppPaths.DefaultPersistentPath(AppName))} cannot be written: {ex.Message}");
            return ExitFailure;
        }
        EngineLog.Info($"persistent data: {paths.PersistentDataPath}" + (options.Fresh ? " (a fresh, empty one)" : ""));
        if (options.Fresh) FreshDataFolder = paths.PersistentDataPath;
        var resourcesRoot = Path.Combine(paths.DataPath, "Resources");
#if DEV_KIT
        // The embedded dev server takes longer to start than the boot takes to its first request, so it starts
        // first: whether it is needed is read from the configuration now (and read again once the engine runs).
        // A run that updates nothing asks no hot-patch service and starts no server of its own.
        var serverLeftOut = options.HotPatch is null && !WantsHotUpdate(resourcesRoot, options);
        using var devServer = options.HotPatch is null && !serverLeftOut ? StartEmbeddedDevServer(options.DevContent) : null;
#endif
        var headless = options.Headless;
        if (!headless && WhyNoDisplay() is { } noDisplay)
        {
            if (options.Screenshot is not null)
            {
                EngineLog.Error($"--screenshot needs a window, and there is no display ({noDisplay}); run under xvfb-run -a");
                return ExitFailure;
            }
            EngineLog.Warning($"no display ({noDisplay}): running headless");
            headless = true;
        }
        IClock clock = options.FixedStep ? new FixedStepClock(1.0 / (options.Fps > 0 ? options.Fps : 60)) : new SystemClock();
        var world = new EngineStart
        {
            Clock = clock,
            Screen = new ScreenState(options.Device),
            Paths = paths,
            ResourcesRoot = resourcesRoot,
            UiFont = warmUp.Font.GetAwaiter().GetResult(),
            Gui = true,
        }.Run();
        // Decoding since Main: the engine's start above forgets what was prefetched before it.
        if (warmUp.LoadingBackground is { } background) Resources.PrefetchTexture(LoadingBackground, background);

        Task.WaitAny(warmUp.ConfigShape); // a faulted warm-up leaves the fault to the real read
        if (Fail(LoadConfig(options))) return ExitFailure;
        var hotPatch = options.HotPatch;
#if DEV_KIT
        hotPatch ??= devServer?.BaseUrl;
        var embeddedServer = devServer?.BaseUrl;
#else
        if (options.DevContent is not null)
        {
            EngineLog.Error("--dev-content picks the embedded dev server's content, and a store build has none");
            return ExitFailure;
        }
        string? embeddedServer = null;
        var serverLeftOut = false;
#endif
        if (Fail(LoadSettings(warmUp.Settings, options, hotPatch, embeddedServer, serverLeftOut))) return ExitFailure;
        LaunchOptions.Answer = options.Answer;
        PlayerPreferences.Current = PlayerPreferences.Open(Application.PersistentDataPath);

#if DEVICE_SDK
        if (Fail(DeviceSdkSetup.Install(world, options, headless))) return ExitFailure;
#else
        if (options.DeviceSdk || options.Scene is "DemoConsole" or "DemoGame" || BuildSettings.Current.SdkAdapter is "SDK_Android" or "SDK_iOS")
        {
            EngineLog.Error("this store build carries neither the stand-in of the native SDK nor the demo scenes (tools/publish.sh --device-sdk adds them)");
            return ExitFailure;
        }
#endif

#if DEVICE_SDK
        SceneAssemblies.Load();
#endif
        if (!world.Scenes.LoadNow(options.Scene))
        {
            EngineLog.Error($"the first scene \"{options.Scene}\" is not in the resources folder ({Resources.Root})");
            return ExitFailure;
        }
#if DEVICE_SDK
        if (options.ConsolePresses.Count > 0) ConsolePresses.Start(world, options.ConsolePresses);
#endif

        if (options.Presses.Count > 0) ScenePresses.Start(world, options.Presses);
        var stop = StopCheck(world, options, headless);
        if (headless)
        {
            if (!options.ExitWhenGameCreated && options.ExitAfterFrames is null && options.TimeoutSeconds is null)
                EngineLog.Info("headless, this run goes on until it is stopped: Ctrl+C ends it (--exit-when-game-created or --exit-after-frames N end it by themselves)");
            using var signals = new QuitSignals(world);
            var loop = new FrameLoop(world, options.Fps) { StopCheck = stop, FrameTimes = options.FrameTimesFile is null ? null : new FrameTimeLog() };
            var exit = loop.Run();
            if (options.FrameTimesFile is { } file) loop.FrameTimes!.WriteTo(file);
            return exit;
        }
        return RunWindowed(world, options, stop);
    }

    // The probe never touches raylib, so a run without a display can still go on headless.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string? WhyNoDisplay() => DisplayProbe.WhyNoDisplay();

    // Kept out of Run so a headless run never loads the desktop assembly (or raylib with it).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunWindowed(World world, PlayerOptions options, Func<int?> stop)
    {
        var times = options.FrameTimesFile is null ? null : new FrameTimeLog();
        var exit = DesktopWindow.Run(world, new DesktopOptions
        {
            FramesPerSecond = options.Fps,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrame = options.ScreenshotFrame,
            ScreenshotCount = options.ScreenshotCount,
            ScreenshotEvery = options.ScreenshotEvery,
            ExitAfterFrames = options.ExitAfterFrames,
            FrameTimes = times,
        }, stop);
        if (options.FrameTimesFile is { } file) times!.WriteTo(file);
        return exit;
    }

    private static bool Fail(string? error)
    {
        if (error is null) return false;
        EngineLog.Error(error);
        return true;
    }

#if DEV_KIT
    /// <summary>
    /// Without --hot-patch the player serves the sample content itself, on 127.0.0.1 on a free port; the
    /// server lives until the run ends. Null, with an error line, when there is no packed content to serve.
    /// </summary>
    private static EmbeddedDevServerHandle? StartEmbeddedDevServer(string? version)
    {
        try
        {
            return EmbeddedDevServerHandle.Start(version);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            EngineLog.Error($"the embedded dev server did not start: {ex.Message}");
            return null;
        }
    }
#endif

    /// <param name="shipped">The settings file beside the program, being read on a pool thread.</param>
    /// <param name="hotPatch">The hot-patch service's address: the embedded dev server's when the player runs one.</param>
    /// <param name="embeddedServer">The embedded dev server's address, when the player runs one.</param>
    /// <param name="serverLeftOut">Whether the player would have run its dev server, were the hot update on.</param>
    private static string? LoadSettings(Task<BuildSettings> shipped, PlayerOptions options, string? hotPatch, string? embeddedServer,
        bool serverLeftOut)
    {
        try
        {
            var settings = shipped.GetAwaiter().GetResult();
            // A dev server, embedded or on this machine, has an analytics receiver: events go there unless the
            // settings file says otherwise, instead of to a production address it cannot reach.
            if (LoopbackAddress(hotPatch) is { } devServer) settings.AnalyticsReceiverUrl = devServer;
            else if (serverLeftOut)
            {
                // A development run's events would otherwise reach the production receiver. They are not sent;
                // --hot-patch of a dev server sends them there.
                settings.AnalyticsReceiverUrl = "";
                EngineLog.Info("analytics: not sent (no dev server runs with the hot update off; --hot-patch URL sends them to that server)");
            }
#if STORE_BUILD
            settings = StoreSettings.LayStudioSettings(settings, AppContext.BaseDirectory);
#endif
            if (options.SettingsFile is { } file) settings = settings.WithOverrides(File.ReadAllText(file));
            if (options.SdkAdapter is { } adapter) settings.SdkAdapter = adapter;
            if (hotPatch is { } url)
            {
                settings.HotPatchTestHost = url;
                settings.HotPatchProductionHost = url;
                foreach (var game in settings.HotPatchGames) game.Host = url;
            }
            // The embedded server hands out the sample content, signed with the dev-only key.
            if (embeddedServer is not null) settings.TrustDevCodeSigningKey = true;
#if STORE_BUILD
            // Its private half is public: no setting, file or option makes a store build trust it.
            settings.DevCodeSigningPublicKey = "";
            settings.TrustDevCodeSigningKey = false;
            if (StoreSettings.Problem(settings) is { } problem) return problem;
#endif
            if (SDK.ResolveAdapterType(settings.SdkAdapter) is null)
                return $"the build settings name the SDK adapter \"{settings.SdkAdapter}\", which this build does not have";
            BuildSettings.Current = settings;
            EngineLog.Info($"build settings: {settings}");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return $"the build settings cannot be read ({options.SettingsFile ?? Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName)}): {ex.Message}";
        }
    }

#if DEV_KIT
    /// <summary>Whether the configuration turns the hot update on; false when it does not read (the boot says why later).</summary>
    private static bool WantsHotUpdate(string resourcesRoot, PlayerOptions options)
    {
        Resources.Root = resourcesRoot;
        return LoadConfig(options) is null && ProjectSettings.Config.ActiveHotUpdate;
    }
#endif

    private static string? LoopbackAddress(string? url) =>
        url is not null && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback ? url : null;

    private static string? LoadConfig(PlayerOptions options)
    {
        var files = new List<string>();
#if STORE_BUILD
        if (StoreSettings.ConfigFile(AppContext.BaseDirectory) is { } studio) files.Add(studio);
#endif
        if (options.ConfigFile is { } given) files.Add(given);
        foreach (var file in files)
        {
            try { ProjectSettings.ConfigOverrides = StoreSettings.Merge(ProjectSettings.ConfigOverrides, File.ReadAllText(file)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                return $"the project configuration overrides cannot be read ({file}): {ex.Message}";
            }
        }
        return ProjectSettings.Diagnose();
    }

    private static Func<int?> StopCheck(World world, PlayerOptions options, bool headless)
    {
        var watch = Stopwatch.StartNew();
        long frames = 0;
        var gameSeen = false;
        return () =>
        {
            frames++;
            if (!gameSeen && world.FindRoot(GameRootName) is { } game)
            {
                gameSeen = true;
                EngineLog.Info($"game root object created: {Describe(game)}");
                if (options.ExitWhenGameCreated) return ExitOk;
            }
            if (headless && options.ExitAfterFrames is { } last && frames >= last) return ExitOk;
            if (options.TimeoutSeconds is { } limit && watch.Elapsed.TotalSeconds >= limit)
            {
                EngineLog.Error($"timed out after {limit} s of real time");
                return ExitTimeout;
            }
            return null;
        };
    }

    private static string Describe(Stormkins.Engine.Objects.SceneObject game) =>
        game.Children.Count == 0 ? game.Path : game.Path + " [" + string.Join(", ", game.Children.Select(c => c.Name)) + "]";
}
