/*
 * Runs the shipped announcement screen in a headless world and checks its layout, closing, picture
 * loading and camera pickup. `World` prepares resources, configuration, a scripted SDK and a
 * camera, `Show` creates the screen and gives it a notice, and the tests then step frames before
 * reading objects by path. Stepping matters because the fade, the layout, the scroll fit and the
 * picture fetch complete over later frames. The last test goes through the `Load` scene instead,
 * so there the boot sequence and the build settings decide whether a screen appears.
 */
using Bridge;
using Shell.Tests.Support;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Ui;
using static Shell.Tests.Support.ShippedScreens;

namespace Shell.Tests.Screens;

public class InnerAnnounceCanvasTests
{
    private const string Template = "Prefabs/InnerAnnounceCanvas";

    /// <summary>
    /// The device profile is applied before anything is created, so the first layout already uses
    /// it. The scripted SDK has to be in place, with its stuck flag set, before `SDK.Init` runs.
    /// The caller disposes the returned world.
    /// </summary>
    private static ShellWorld World(bool stuck = false, DeviceProfile? device = null)
    {
        var w = new ShellWorld();
        if (device is not null) w.World.Screen.Apply(device);
        Install(w);
        w.Config();
        ScriptedSdk.Install();
        ScriptedSdk.NoticeStuck = stuck;
        SDK.Init();
        new SceneObject("Main Camera").AddComponent<Camera>();
        return w;
    }

    /// <summary>
    /// The notice is loaded before any frame has run, so a caller sees the state straight after
    /// loading and must step the world to get a settled layout.
    /// </summary>
    private static (SceneObject Screen, InnerAnnounceCanvas Canvas) Show(SDKNotice notice)
    {
        var screen = Instantiate(Template);
        var canvas = screen.GetComponent<InnerAnnounceCanvas>()!;
        canvas.LoadNotice(notice);
        return (screen, canvas);
    }

    /// <summary>
    /// Forty paragraphs separated by blank lines make the body taller than its view, which the
    /// scroll and card height tests depend on. Without an address the notice carries a null
    /// picture.
    /// </summary>
    private static SDKNotice Notice(string? imageUrl = null) =>
        new() { type = "1", title = "更新公告", content = string.Join("\n\n", Enumerable.Repeat("维护期间无法登录游戏，敬请谅解。", 40)), imageUrl = imageUrl };

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_close_button_is_withheld_from_a_stuck_announcement(bool stuck, bool closable)
    {
        using var w = World(stuck);
        var (screen, _) = Show(Notice());
        w.Step();

        Assert.Equal(closable, screen.Find("Frame/CloseBtn")!.ActiveInHierarchy);
        Assert.Equal("更新公告", Get<UiText>(screen, "Frame/Content/DetailPanel/Title/TitleTxt").Text);
        Assert.StartsWith("维护期间", Get<UiText>(screen, "Frame/Content/DetailPanel/Mask/Content/Content").Text);
    }

    [Theory]
    [InlineData("CloseBtn")]
    [InlineData("ConfirmBtn")]
    public void Closing_fades_the_screen_out_and_hides_it_for_good_across_scene_loads(string button)
    {
        using var w = World();
        // The next scene brings its own camera and no announcement, so a screen found after the
        // load can only be the one that outlived the change.
        w.Resource("Scenes/Next", """{ "name": "Next", "children": [ { "name": "Main Camera", "components": [ { "type": "Stormkins.Engine.Ui.Camera" } ] } ] }""");
        var (screen, _) = Show(Notice());
        w.Step(30);

        Click(w, "InnerAnnounceCanvas/Frame/" + button);
        // Six frames after the click the fade must be under way: the screen is still active and
        // its alpha is strictly between the two ends.
        w.Step(6);
        Assert.True(screen.ActiveSelf);
        Assert.InRange(screen.GetComponent<CanvasGroup>()!.Alpha, 0.05f, 0.95f);
        // A second click in the middle of the fade must not bring the screen back or keep it from
        // ending hidden.
        Click(w, "InnerAnnounceCanvas/Frame/" + button);
        w.Step(30);
        Assert.False(screen.ActiveSelf);
        w.World.Scenes.LoadNow("Next");
        w.Step();

        // Both checks are needed: the object is still there after the load, and the load did not
        // switch it on again.
        Assert.True(screen.Exists());
        Assert.False(screen.ActiveSelf);
    }

    [Theory]
    [InlineData(1080, 1920, 0)]
    [InlineData(1080, 2340, 90)]
    public void The_card_takes_the_height_its_content_needs_within_the_room_above_the_status_line(int width, int height, int notch)
    {
        using var w = World(device: new DeviceProfile(width, height, notch, 0));
        var (shortOne, _) = Show(new SDKNotice { title = "更新公告", content = "维护期间无法登录游戏，敬请谅解。" });
        var (longOne, _) = Show(Notice());
        w.Step(3);

        // Lengths are designed for a width of 1080, so the scale is 1 in both rows. On 1080x1920
        // the long card runs from 360 to 1920 - 262 = 1658; on 1080x2340 with a notch of 90 it
        // ends at 2340 - 90 - 262 = 1988.
        var scale = width / 1080f;
        RectF Card(SceneObject s) => s.Find("Frame")!.Rect.WorldRect;
        var (small, full) = (Card(shortOne), Card(longOne));
        // World rectangles are y-up from the screen's bottom: the long card fills the room, clear of the
        // status line below and of the notch and age badge above; the short one is centred in it.
        Assert.Equal(360 * scale, full.Y, 1f);
        Assert.Equal(height - notch - 262 * scale, full.YMax, 1f);
        Assert.InRange(small.Height, 300 * scale, 700 * scale);
        // The long card fills the available room, so its middle is the middle of the room and
        // serves as the reference for the short card.
        Assert.Equal(full.Y + full.Height / 2, small.Y + small.Height / 2, 1f);
        var body = shortOne.Find("Frame/Content/DetailPanel/Mask/Content/Content")!.Rect.WorldRect;
        Assert.True(body.Y > shortOne.Find("Frame/ConfirmBtn")!.Rect.WorldRect.YMax, "the body sits above the confirm button");
    }

    [Fact]
    public void Without_a_picture_address_the_picture_is_hidden_and_nothing_is_fetched()
    {
        using var w = World();
        var (screen, _) = Show(Notice(imageUrl: ""));

        // Read before the first step, so the picture must be hidden while the notice loads and not
        // a frame later.
        Assert.False(screen.Find("Frame/Content/DetailPanel/Mask/Content/Img")!.ActiveSelf);
        // A picture fetch would show up as a second task.
        Assert.Equal(1, w.World.Tasks.Count); // only the scroll fit
        w.Step(2);
        Assert.Equal(0, w.World.Tasks.Count);
    }

    [Theory]
    [InlineData("banner.png", true)]
    [InlineData("missing.png", false)]
    [InlineData("broken.png", false)]
    public void The_picture_is_fetched_and_a_failed_one_leaves_the_area_empty(string file, bool shown)
    {
        using var w = World();
        // A real picture is copied for the good row, `missing.png` is never created, and
        // `broken.png` exists but holds markup that does not decode as an image. The two failing
        // rows thus cover reading and decoding.
        File.Copy(Path.Combine(w.ResourcesDir, "Textures", "Icon.png"), w.Dir["banner.png"]);
        w.Dir.File("broken.png", "<html>not found</html>");
        var url = new Uri(w.Dir[file]).AbsoluteUri;
        var (screen, _) = Show(Notice(url));
        var img = Get<RawImage>(screen, "Frame/Content/DetailPanel/Mask/Content/Img");
        // The area stays active while the fetch is pending, and the texture alone tells success
        // from failure later.
        Assert.True(img.Owner.ActiveSelf);

        w.StepUntil(() => w.World.Tasks.Count == 0);
        // One more frame lets the layout take up the size of the texture that has just arrived.
        w.Step();

        Assert.Equal(shown, img.Texture is not null);
        if (shown)
        {
            Assert.Equal((420, 420), (img.Texture!.Width, img.Texture.Height));
            // The picture takes the body's full width at its own aspect, above the text.
            var rect = img.Owner.Rect.WorldRect;
            // The picture is 420 by 420, so at its own aspect the drawn width and height must
            // agree whatever the width of the body.
            Assert.Equal(rect.Width, rect.Height, 1f);
            var text = screen.Find("Frame/Content/DetailPanel/Mask/Content/Content")!.Rect.WorldRect;
            Assert.True(rect.Y > text.YMax);
        }
    }

    [Theory]
    [InlineData("/banner.png", true)]
    [InlineData("/gone.png", false)]
    [InlineData("/page.png", false)]
    public async Task The_picture_comes_from_a_web_address(string path, bool shown)
    {
        await using var server = await TestHttpServer.StartAsync();
        using var w = World();
        // One path serves a real picture, one a 404, and one a successful reply whose bytes are
        // not an image, so a good status alone must not count as a picture.
        server.ServeBytes("/banner.png", File.ReadAllBytes(Path.Combine(w.ResourcesDir, "Textures", "Icon.png")), contentType: "image/png");
        server.ServeStatus("/gone.png", 404, "not here");
        server.ServeBytes("/page.png", "<html></html>"u8.ToArray(), contentType: "text/html");
        var (screen, _) = Show(Notice(server.Url(path)));
        var img = Get<RawImage>(screen, "Frame/Content/DetailPanel/Mask/Content/Img");

        w.StepUntil(() => w.World.Tasks.Count == 0);

        Assert.Equal(shown, img.Texture is not null);
        Assert.True(img.Owner.ActiveSelf);
        // Exactly one request in every row: a failed picture is not asked for again.
        Assert.Equal([path], server.Requests.Select(r => r.Path));
    }

    [Fact]
    public void The_body_starts_at_the_top_once_the_layout_has_settled()
    {
        using var w = World();
        var (screen, _) = Show(Notice());
        var bar = Get<Scrollbar>(screen, "Frame/Content/DetailPanel/Mask/Scrollbar");
        var view = Get<ScrollView>(screen, "Frame/Content/DetailPanel/Mask");
        // Moved away from the top on purpose; without this, a position of 1 at the end could be
        // just the starting value and would not prove that the scroll fit ran.
        view.VerticalPosition = 0.2f;
        w.Step(2);

        // Checked first because a body that fits its view has nothing to scroll, and the position
        // checks would then mean little.
        Assert.True(view.Overflow > 0, "the long body overflows");
        Assert.Equal(1f, bar.Value);
        Assert.Equal(1f, view.VerticalPosition);
    }

    /// <summary>
    /// The limit is a height of 16/9 of the width: 1920/1080 is exactly that and still matches the
    /// width (0), 1800/1080 is about 1.67 and matches the height (1), and 2340/1080 is about 2.17
    /// and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 1800, 1f)]
    [InlineData(1080, 2340, 0f)]
    public void The_scaler_fits_the_width_unless_the_screen_is_shorter_than_16_by_9(int width, int height, float match)
    {
        using var w = World(device: new DeviceProfile(width, height));
        var (screen, _) = Show(Notice());
        w.Step();

        Assert.Equal(match, screen.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Equal(match, InnerAnnounceCanvas.MatchFor(width, height));
    }

    [Fact]
    public void The_screen_takes_the_first_camera_and_sorts_in_front()
    {
        // Built by hand because the `World` helper adds a camera, and this test needs a stretch of
        // frames without one.
        using var w = new ShellWorld();
        Install(w);
        w.Config();
        ScriptedSdk.Install();
        SDK.Init();
        var (screen, _) = Show(Notice());
        var canvas = screen.GetComponent<Canvas>()!;
        // Layer and order are set to other values first, so the final check proves that the screen
        // writes them itself when it takes the camera.
        canvas.SortingLayerName = "Default";
        canvas.SortingOrder = 0;
        w.Step(2);
        Assert.Null(canvas.Camera);

        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        w.Step();

        Assert.Same(camera, canvas.Camera);
        Assert.Equal(("UI", 10000), (canvas.SortingLayerName, canvas.SortingOrder));
    }

    /// <summary>
    /// The rows are no announcement, one that can be closed, and one that blocks the game. Stuck
    /// without an announcement is left out.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_editor_adapter_delivers_the_announcement_of_the_build_settings(bool configured, bool stuck)
    {
        using var w = new ShellWorld();
        Install(w);
        w.Config("""{ "ResourceLoadType": 0 }""");
        w.Resource("Prefabs/Init/Game", """{ "name": "Game" }""");
        BuildSettings.Current.SdkAdapter = "SDK_Empty";
        // Doubled braces insert values in this raw string, so the single ones are plain JSON.
        if (configured) BuildSettings.Current = BuildSettings.Current.WithOverrides(
            $$"""{ "EditorNotice": { "title": "停服公告", "content": "维护中" }, "EditorNoticeStuck": {{(stuck ? "true" : "false")}} }""");
        w.World.Scenes.LoadNow("Load");
        w.Step(2);

        var screen = w.World.FindRoot("InnerAnnounceCanvas");
        Assert.Equal(configured, screen is not null);
        Assert.Equal(configured && stuck, SDK.Current.IsNoticeStuckGameContinue());
        // Only a stuck announcement holds back the game; with none, or with one that can be
        // closed, the boot creates it within the two steps.
        Assert.Equal(!stuck, w.World.FindRoot("Game") is not null);
        if (screen is null)
        {
            // With nothing configured the adapter must hold no notice at all, and there is no
            // screen left to inspect.
            Assert.Null(SDK.Current.Notice);
            return;
        }
        Assert.Equal("停服公告", Get<UiText>(screen, "Frame/Content/DetailPanel/Title/TitleTxt").Text);
        Assert.Equal(!stuck, screen.Find("Frame/CloseBtn")!.ActiveSelf);
        Assert.Equal(!stuck, screen.Find("Frame/ConfirmBtn")!.ActiveSelf);
    }
}
