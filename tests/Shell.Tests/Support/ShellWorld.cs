using System.Diagnostics;
using Bridge;
using Stormkins.Engine;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Json;
using Stormkins.Engine.Storage;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Text;
using Stormkins.Engine.Timing;

namespace Shell.Tests.Support;

/// <summary>
/// A fresh engine world on a manual clock with application folders in a temp folder, the shell's
/// class-wide state reset, and the log captured.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    private static readonly Lazy<Font> PlayerFont = new(() => Font.Load(Path.Combine(AppContext.BaseDirectory, "Player", "Fonts", "WenQuanYiMicroHei.ttf")));

    /// <param name="gui">Install the UI and the immediate-mode GUI with the player's font.</param>
    /// <param name="resourcesDir">The resources folder (default: an empty one of the test's own).</param>
    /// <param name="screen">The screen (default: the engine's, 1080x1920).</param>
    public ShellWorld(bool gui = false, string? resourcesDir = null, ScreenState? screen = null)
    {
        Directory.CreateDirectory(PersistentDir);
        Directory.CreateDirectory(StreamingDir);
        Directory.CreateDirectory(ResourcesDir);
        World = new EngineStart
        {
            Clock = Clock,
            Screen = screen,
            Paths = new AppPaths(PersistentDir, StreamingDir, DataDir),
            ResourcesRoot = resourcesDir ?? ResourcesDir,
            UiFont = gui ? PlayerFont.Value : null,
            Gui = gui,
        }.Run();
        PlayerPreferences.Current = new PlayerPreferences(null);
        BuildSettings.Current = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName));
        Log = new LogCapture();
    }

    public TempDir Dir { get; } = new();
    public ManualClock Clock { get; } = new();
    public World World { get; }
    public LogCapture Log { get; }

    public string PersistentDir => Path.Combine(Dir.Path, "persistent");
    public string DataDir => Path.Combine(Dir.Path, "Assets");
    public string StreamingDir => Path.Combine(DataDir, "StreamingAssets");
    public string ResourcesDir => Path.Combine(DataDir, "Resources");

    /// <summary>Writes a resources asset, for example ("Configs/ProjectConfig", "{...}").</summary>
    public void Resource(string path, string json) => Dir.File(Path.Combine("Assets", "Resources", path + ".json"), json);

    /// <summary>Writes the project configuration asset with these fields over a small default.</summary>
    public void Config(string fieldsJson = "{}")
    {
        var config = JsonRecord.FromJson<ProjectConfig>(DefaultConfig)!;
        JsonRecord.Overwrite(fieldsJson, config);
        Resource(ProjectSettings.AssetPath, JsonRecord.ToJson(config));
    }

    public const string DefaultConfig = """
        { "GameNameInApp": "风暴精灵", "GameName": "quorlane_stormkins", "BuildTarget": 2, "PlatformEnv": 200,
          "GameVersion_L": 1, "GameVersion_M": 2, "GameVersion_R": 3, "HotUpdateBaseVer": 0, "ShopVer": 0,
          "ActiveHotUpdate": false, "ResourceLoadType": 0 }
        """;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(1 / 60.0);
            World.Step();
        }
    }

    /// <summary>Steps frames until the condition holds; for work that waits on real I/O, bounded by a few seconds.</summary>
    public int StepUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the condition never held");
            Step();
            frames++;
            Thread.Yield();
        }
        return frames;
    }

    public void Dispose()
    {
        Log.Dispose();
        ClassWideState.ResetAll();
        Dir.Dispose();
    }
}
