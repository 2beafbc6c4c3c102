/*
 * Runs the shipped splash scene on a clock the tests move by hand, and checks when its icon
 * animation starts, how long it lasts and how it hands over to the Load scene. Splash builds a
 * world with the screen already set and the scene loaded, and Step then runs it frame by frame.
 * The timing tests count frames from the first portrait one, because a landscape screen holds the
 * animation back. The last test swaps in the real Load scene to compare the key art on both sides
 * of the scene change.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Bridge;
using Shell.Tests.Support;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Ui;
using static Shell.Tests.Support.ShippedScreens;

namespace Shell.Tests.Screens;

public class SplashScreenTests
{
    // A power of two, so 2.5 s is a whole number of frames with no rounding.
    private const double Frame = 1 / 64.0;

    /// <summary>
    /// The clock moves before the world steps, so each frame sees its own time; 64 frames make one
    /// second.
    /// </summary>
    private static void Step(ShellWorld w, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            w.Clock.Advance(Frame);
            w.World.Step();
        }
    }

    /// <summary>
    /// The screen is applied before the scene loads, so the splash's first frame already sees that
    /// shape. Load is registered as an empty scene, which lets the handover happen without starting
    /// anything else.
    /// </summary>
    private static ShellWorld Splash(DeviceProfile device)
    {
        var w = new ShellWorld();
        w.World.Screen.Apply(device);
        Install(w);
        w.Config();
        w.Resource("Scenes/Load", """{ "name": "Load" }""");
        ScriptedSdk.Install();
        w.World.Scenes.LoadNow("Splash");
        return w;
    }

    [Fact]
    public void Held_in_landscape_it_starts_the_adapters_but_waits_with_the_animation()
    {
        using var w = Splash(new DeviceProfile(1920, 1080));
        var icon = w.World.FindRoot("Splash")!.Find("SplashScreen/Icon")!;
        var image = icon.GetComponent<UiImage>()!;

        Step(w, 30);

        Assert.True(PrefsAdapter.IsEverCallInit && App.IsEverCallInit && SDK.IsEverCallInit);
        Assert.True(SDK.IsSDKInitSuccess);
        var screen = w.World.Screen;
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        Assert.True(screen.AutoRotateToPortrait);
        Assert.False(screen.AutoRotateToPortraitUpsideDown || screen.AutoRotateToLandscapeLeft || screen.AutoRotateToLandscapeRight);
        // Alpha 0 beside scale 1 is the state before the animation, whose first frame sets both to
        // 0.5.
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(1f, icon.Rect.Scale);
        Assert.Equal("Splash", w.World.Scenes.Active);

        screen.Apply(new DeviceProfile(1080, 1920));
        Step(w);
        Assert.Equal(0.5f, image.Color.A);
        Assert.Equal(0.5f, icon.Rect.Scale);
    }

    [Fact]
    public void From_the_first_portrait_frame_it_takes_two_and_a_half_seconds_to_load_the_entry_scene()
    {
        using var w = Splash(new DeviceProfile(1920, 1080));
        Step(w, 3);
        w.World.Screen.Apply(new DeviceProfile(1080, 2340, 90));
        Step(w);
        var first = w.World.Time;
        var icon = w.World.FindRoot("Splash")!.Find("SplashScreen/Icon")!;
        var image = icon.GetComponent<UiImage>()!;

        Step(w, 64);
        Assert.True(image.Color.A > 0.99f && icon.Rect.Scale > 0.99f, "grown and faded in after a second");
        // 159 frames after the first portrait one is a single frame short of 2.5 s, as 2.5 × 64 =
        // 160.
        Step(w, 159 - 64);
        Assert.Equal("Splash", w.World.Scenes.Active);
        Assert.True(image.Color.A < 0.05f, "faded out by the end");

        Step(w);
        Assert.Equal("Load", w.World.Scenes.Active);
        Assert.Equal(2.5, w.World.Time.GameTime - first.GameTime, 6);
        Assert.Null(w.World.FindRoot("Splash"));
        // The SDK's root object must outlive the scene that started it.
        Assert.NotNull(w.World.FindRoot(nameof(SDK)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Under_the_sdks_own_screens_the_key_art_shows_and_stays_up_through_the_scene_load(bool sdkScreensUp)
    {
        using var w = Splash(new DeviceProfile(1080, 1920));
        // The shipped entry scene without its boot, so only its backdrop comes up.
        var load = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Player", "Resources", "Scenes", "Load.json")),
            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var children = load["children"]!.AsArray();
        // Single throws unless exactly one child has this name, so renaming it in the shipped
        // scene fails here instead of booting the game.
        children.Remove(children.Single(c => (string?)c!["name"] == "GameEntry"));
        w.Resource("Scenes/Load", load.ToJsonString());
        ScriptedSdk.ShowsOwnScreens = sdkScreensUp;
        var keyArt = w.World.FindRoot("Splash")!.Find("SplashScreen/KeyArt")!.GetComponent<UiImage>()!;

        var splash = w.World.FindRoot("Splash")!.Find("SplashScreen")!.GetComponent<SplashScreen>()!;

        Step(w, 2);
        // Its picture is decoded on a worker, which a test's instant frames would outrun.
        Assert.Equal(sdkScreensUp, splash.KeyArtPicture is not null);
        splash.KeyArtPicture?.Wait(TimeSpan.FromSeconds(30));
        Step(w, 40);
        Assert.Equal(sdkScreensUp ? 1f : 0f, keyArt.Color.A);
        Assert.Equal(sdkScreensUp, keyArt.Picture is not null);
        // 2 + 40 + 120 = 162 frames: the first portrait frame, the 160 that follow it, and one
        // more in the loaded scene.
        Step(w, 162 - 42);
        Assert.Equal("Load", w.World.Scenes.Active);
        var loaded = w.World.FindRoot("Load")!.Find("Backdrop/KeyArt")!.GetComponent<CanvasGroup>()!;
        if (sdkScreensUp) Assert.Equal(1f, loaded.Alpha);
        else Assert.InRange(loaded.Alpha, 0f, 0.2f);
    }
}
