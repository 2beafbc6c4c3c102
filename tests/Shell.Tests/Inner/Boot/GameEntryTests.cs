/*
 * Runs the GameEntry boot in a simulated shell world and checks how far it gets under different
 * conditions. Boot prepares the config, the prefabs, a Load scene and a scripted SDK, but does not
 * load the scene, so a test can still replace any of them first. Loading the scene and stepping
 * frames then drives the boot through SDK initialisation, the gameStart event and the resource
 * update to the creation of the Game object. Tests read their progress from the SDK's recorded
 * events, the log and the presence of that root object.
 */
using Bridge;
using Shell.Tests.Support;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Objects;

namespace Shell.Tests.Boot;

public class GameEntryTests
{
    private const string GameStart = "<b>[GameEntry]</b> : game start!";

    /// <summary>
    /// Returns a world that is ready but not started; the caller owns it and must dispose it. The
    /// default config is an empty object and the default SDK answer is success, so a test names
    /// just what differs.
    /// </summary>
    private static ShellWorld Boot(string configFields = "{}", ScriptedSdk.Answer answer = ScriptedSdk.Answer.Success)
    {
        var w = new ShellWorld();
        w.Config(configFields);
        w.Resource("Prefabs/Init/Game", """{ "name": "Game", "children": [ { "name": "FromResources" } ] }""");
        w.Resource("Prefabs/InnerAnnounceCanvas", """{ "name": "InnerAnnounceCanvas", "components": [ { "type": "InnerAnnounceCanvas" } ] }""");
        w.Resource("Scenes/Load", """{ "name": "Load", "children": [ { "name": "GameEntry", "components": [ { "type": "GameEntry" } ] } ] }""");
        ScriptedSdk.Install(answer);
        return w;
    }

    /// <summary>
    /// Null means the boot has not created the game, which the tests use as the sign that it is
    /// waiting or has stopped.
    /// </summary>
    private static SceneObject? Game(ShellWorld w) => w.World.FindRoot("Game");

    [Fact]
    public void The_boot_creates_the_game_from_the_resources_folder_in_order()
    {
        using var w = Boot();
        w.World.Scenes.LoadNow("Load");
        w.Step();

        Assert.True(PrefsAdapter.IsEverCallInit && App.IsEverCallInit && SDK.IsEverCallInit);
        Assert.True(TallixSDK.Instance.ISEverCallInit);
        Assert.Equal(["gameStart(0)"], ScriptedSdk.Last!.Events);
        Assert.Equal("FromResources", Assert.Single(Game(w)!.Children).Name);
        // Compares the whole log, so an extra, missing or reordered message fails the test.
        Assert.Equal(
            ["scene 'Load' loaded", GameStart, "<b>[SDKManager]</b> : init sdk success."],
            w.Log.Texts);
        Assert.Equal(1, PlayerPrefsInt("CanSave"));
    }

    [Fact]
    public void A_second_entry_does_nothing()
    {
        using var w = Boot("""{ "ResourceLoadType": 7 }""");
        w.World.Scenes.LoadNow("Load");
        w.Step();
        w.World.Scenes.LoadNow("Load");
        // The repeat is tried in two ways: by loading the scene again and by adding the component
        // directly to a new object.
        new SceneObject("Another").AddComponent<GameEntry>();
        w.Step(3);

        Assert.Equal(1, w.Log.Count(GameStart));
        Assert.Equal(1, ScriptedSdk.Last!.InitCalls);
        Assert.Single(ScriptedSdk.Last.Events);
    }

    [Fact]
    public void A_failed_SDK_stops_the_boot_before_gameStart()
    {
        using var w = Boot(answer: ScriptedSdk.Answer.Failure);
        w.World.Scenes.LoadNow("Load");
        w.Step(5);

        var sdk = ScriptedSdk.Last!;
        Assert.Equal(1, sdk.FailureHandled);
        Assert.Empty(sdk.Events);
        Assert.False(TallixSDK.Instance.ISEverCallInit);
        Assert.Null(Game(w));
        Assert.Contains("<b>[SDKManager]</b> : init sdk failed, error - no network", w.Log.Texts);
    }

    [Fact]
    public void The_boot_waits_frame_by_frame_for_the_SDK_and_the_age_hint()
    {
        using var w = Boot();
        // Takes the place of the successful answer set up by Boot. It must come before the scene
        // loads, because the boot starts the SDK from there.
        ScriptedSdk.Install(ScriptedSdk.Answer.Later);
        LoadingCanvas.IsShowingAgeHint = true;
        w.World.Scenes.LoadNow("Load");
        w.Step(10);
        Assert.Empty(ScriptedSdk.Last!.Events);

        ScriptedSdk.Last.Succeed();
        w.Step(10);
        Assert.Equal(["gameStart(0)"], ScriptedSdk.Last.Events);
        Assert.True(ResourceHotUpdate.IsUpdateOver);
        // The SDK has answered and the update is over, so the age hint is all that still holds the
        // game back; clearing it lets one frame finish the boot.
        Assert.Null(Game(w));

        LoadingCanvas.IsShowingAgeHint = false;
        w.Step();
        Assert.NotNull(Game(w));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_announcement_is_shown_and_stops_the_boot_only_when_stuck(bool stuck, bool gameExpected)
    {
        using var w = Boot();
        ScriptedSdk.NoticeToShow = new SDKNotice { title = "维护公告", content = "今晚维护" };
        ScriptedSdk.NoticeStuck = stuck;
        w.World.Scenes.LoadNow("Load");
        w.Step(3);

        var screen = Assert.Single(w.World.FindAll<InnerAnnounceCanvas>());
        Assert.Same(ScriptedSdk.NoticeToShow, screen.Notice);
        Assert.Equal(gameExpected, Game(w) is not null);
    }

    [Fact]
    public void Destroying_the_entry_stops_the_boot_where_it_is()
    {
        using var w = Boot();
        ScriptedSdk.Install(ScriptedSdk.Answer.Later);
        w.World.Scenes.LoadNow("Load");
        w.Step();
        // The entry goes while the SDK answer is still pending. The late success that follows must
        // not resume the boot, so neither gameStart nor the game may appear.
        SceneObject.DestroyNow(w.World.FindFirst<GameEntry>()!.Owner);
        ScriptedSdk.Last!.Succeed();
        w.Step(5);
        Assert.Empty(ScriptedSdk.Last.Events);
        Assert.Null(Game(w));
    }

    [Fact]
    public void The_loading_screen_is_created_when_the_hot_update_is_on()
    {
        using var w = Boot("""{ "ActiveHotUpdate": true }""");
        w.Resource("Prefabs/LoadingCanvas", """{ "name": "LoadingCanvas", "components": [ { "type": "LoadingCanvas" } ] }""");
        // Registers the scene under the same path as Boot did, now with the loading canvas
        // template set on the entry. This has to happen before LoadNow.
        w.Resource("Scenes/Load", """
            { "name": "Load", "children": [ { "name": "GameEntry",
              "components": [ { "type": "GameEntry", "fields": { "LoadingCanvasTemplate": "Prefabs/LoadingCanvas" } } ] } ] }
            """);
        w.World.Scenes.LoadNow("Load");
        w.Step(2);
        Assert.NotNull(LoadingCanvas.Instance);
        // The resource update has begun on it; the game waits for that update.
        Assert.Contains("beginLoadConfig", ScriptedSdk.Last!.Events);
        Assert.Null(Game(w));
    }

    [Theory]
    [InlineData(true, "FromDownloadedBundle")]
    [InlineData(false, "FromShippedBundle")]
    public void In_bundle_mode_a_downloaded_bundle_wins_over_the_shipped_one(bool downloaded, string expectedChild)
    {
        using var w = Boot("""{ "ResourceLoadType": 1 }""");
        WriteBundle(Path.Combine(w.StreamingDir, "DataAssets", "res_prefabs_init.abpak"), "FromShippedBundle");
        // The shipped bundle exists in both cases. With downloaded true both files are present
        // under the same name, and the differing child name tells which one was loaded.
        if (downloaded) WriteBundle(Path.Combine(w.PersistentDir, "DataAssets", "res_prefabs_init.abpak"), "FromDownloadedBundle");
        w.World.Scenes.LoadNow("Load");

        // Steps until the object appears instead of a fixed number of frames, so the test does not
        // depend on how many frames the bundle load takes.
        w.StepUntil(() => Game(w) is not null);

        Assert.Equal(expectedChild, Assert.Single(Game(w)!.Children).Name);
    }

    [Fact]
    public void In_bundle_mode_a_missing_bundle_is_reported_and_creates_nothing()
    {
        using var w = Boot("""{ "ResourceLoadType": 1 }""");
        w.World.Scenes.LoadNow("Load");
        // Waiting for the error message first gives the null check below its meaning; before that,
        // the game could be absent just because loading was still under way.
        w.StepUntil(() => w.Log.Texts.Any(t => t.Contains("cannot be loaded", StringComparison.Ordinal)));
        Assert.Null(Game(w));
        Assert.Contains(w.Log.Texts, t => t.StartsWith("<b>[GameEntry]</b> : the game object \"Game\" cannot be loaded from", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two dollar signs make single braces literal JSON and double braces the interpolation.
    /// The template is named "Game" to match the root the tests look for, while childName marks the
    /// bundle's origin.
    /// </summary>
    private static void WriteBundle(string path, string childName) =>
        new AssetBundleWriter()
            .AddTemplate("Game", $$"""{ "name": "Game", "children": [ { "name": "{{childName}}" } ] }""")
            .WriteTo(path);

    /// <summary>
    /// A missing key reads as 0, so an expected 1 proves that the value was stored.
    /// </summary>
    private static int PlayerPrefsInt(string key) => Stormkins.Engine.Storage.PlayerPreferences.Current.GetInt(key, 0);
}
