/*
 * Runs the shipped loading screen in a headless world and checks its progress lines, question
 * dialog, age hint and fit to different screens. `Open` builds the world, adds a camera, creates
 * the screen and steps one frame so that the layout is ready; tests then act through
 * `LoadingCanvas.Instance` or scripted clicks and read objects, rectangles and draw commands.
 * Layout rectangles are y-up while drawing and the pointer are y-down, so several tests convert
 * between them. The instance and the age hint flag are static, so they are reached through the
 * class and not through the screen object.
 */
using System.Numerics;
using Bridge;
using Shell.Tests.Support;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Ui;
using static Shell.Tests.Support.ShippedScreens;

namespace Shell.Tests.Screens;

public class LoadingCanvasTests
{
    private const string Template = "Prefabs/LoadingCanvas";
    /// <summary>
    /// Clicks and draw tags use full paths from the root object, as here, while `Active`, `Get` and
    /// `Find` on the screen take paths that start below it.
    /// </summary>
    private const string Question = "LoadingCanvas/Bg/Root/QuestionPanel";
    private const string Confirm = Question + "/BtnRoot/ConfirmBtn";
    private const string Cancel = Question + "/BtnRoot/CancelBtn";

    /// <summary>
    /// The profile is applied before the screen exists, so the first layout already has the right
    /// size. The world comes back inside a tuple, which is why each caller adds `using var _ = w`
    /// to have it disposed.
    /// </summary>
    private static (ShellWorld W, SceneObject Screen) Open(DeviceProfile? device = null)
    {
        var w = new ShellWorld();
        if (device is not null) w.World.Screen.Apply(device);
        Install(w);
        new SceneObject("Main Camera").AddComponent<Camera>();
        var screen = Instantiate(Template);
        w.Step();
        return (w, screen);
    }

    /// <summary>
    /// Looks at the whole parent chain, so a button that is switched on inside a hidden panel
    /// counts as inactive. A wrong path fails the test with a null reference.
    /// </summary>
    private static bool Active(SceneObject screen, string path) => screen.Find(path)!.ActiveInHierarchy;

    [Fact]
    public void A_fresh_screen_shows_a_full_bar_empty_lines_and_no_question()
    {
        var (w, screen) = Open();
        using var _ = w;

        Assert.Same(screen.GetComponent<LoadingCanvas>(), LoadingCanvas.Instance);
        Assert.Equal(1f, Get<UiImage>(screen, "Bg/Root/BottomInfo/HealthBar/HealthFill").FillAmount);
        Assert.Equal("", Get<UiText>(screen, "Bg/Root/BottomInfo/MainInfo").Text);
        Assert.Equal("", Get<UiText>(screen, "Bg/Root/BottomInfo/SupInfo").Text);
        Assert.False(Active(screen, "Bg/Root/QuestionPanel"));
        Assert.False(Active(screen, "Bg/Root/AgeHintContent"));
        Assert.False(LoadingCanvas.IsShowingAgeHint);
        // A fresh screen must not log anything above or below info level, which would reveal a
        // missing object or resource.
        Assert.DoesNotContain(w.Log.Lines, l => l.Level != Stormkins.Engine.Logging.LogLevel.Info);
    }

    [Fact]
    public void Progress_and_status_lines_reach_the_screen()
    {
        var (w, screen) = Open();
        using var _ = w;

        LoadingCanvas.Instance!.SetProgress(0.4f);
        LoadingCanvas.Instance.SetMainInfo("正在下载资源");
        LoadingCanvas.Instance.SetSupInfo("2.35 MB/s");
        w.Step();

        var fill = Get<UiImage>(screen, "Bg/Root/BottomInfo/HealthBar/HealthFill");
        Assert.Equal(0.4f, fill.FillAmount);
        // The drawn fill covers 40 % of the track.
        var bar = w.World.Draw.Commands.Last(c => c.Tag == fill.Owner.Path);
        // The fill amount alone does not prove what is drawn, so the width of the draw command is
        // compared with 40 % of the track, to half a pixel.
        Assert.Equal(fill.Owner.Rect.WorldRect.Width * 0.4f, bar.Bounds.Width, 0.5f);
        Assert.Contains(w.World.Draw.Commands, c => c.Text == "正在下载资源");
        Assert.Contains(w.World.Draw.Commands, c => c.Text == "2.35 MB/s");
    }

    /// <summary>
    /// The rows leave out cancel without a cancel button, since there would be nothing to press.
    /// </summary>
    [Theory]
    [InlineData(false, "confirm")]
    [InlineData(true, "confirm")]
    [InlineData(true, "cancel")]
    public void A_question_shows_its_buttons_runs_the_pressed_action_and_closes(bool withCancel, string press)
    {
        var (w, screen) = Open();
        using var _ = w;
        var ran = new List<string>();

        LoadingCanvas.Instance!.ShowQuestion("网络连接失败", "重试", () => ran.Add("confirm"), withCancel, "退出", () => ran.Add("cancel"));
        w.Step();

        Assert.True(Active(screen, "Bg/Root/QuestionPanel"));
        Assert.Equal("网络连接失败", Get<UiText>(screen, "Bg/Root/QuestionPanel/Content").Text);
        Assert.Equal("重试", Get<UiText>(screen, "Bg/Root/QuestionPanel/BtnRoot/ConfirmBtn/Text").Text);
        Assert.Equal(withCancel, Active(screen, "Bg/Root/QuestionPanel/BtnRoot/CancelBtn"));
        var confirmRect = screen.Find("Bg/Root/QuestionPanel/BtnRoot/ConfirmBtn")!.Rect.WorldRect;
        // A lone button has its own centre here; with two, the outer edges of the pair must lie
        // evenly around it, so the average of the left edge of cancel and the right edge of
        // confirm is compared.
        var middle = w.World.Screen.Width / 2f;
        if (withCancel)
        {
            Assert.Equal("退出", Get<UiText>(screen, "Bg/Root/QuestionPanel/BtnRoot/CancelBtn/Text").Text);
            var cancelRect = screen.Find("Bg/Root/QuestionPanel/BtnRoot/CancelBtn")!.Rect.WorldRect;
            Assert.True(cancelRect.XMax < confirmRect.X, "the two buttons sit side by side, cancel on the left");
            Assert.Equal(middle, (cancelRect.X + confirmRect.XMax) / 2, 1f);
        }
        else Assert.Equal(middle, confirmRect.Center.X, 1f);
        Assert.True(confirmRect.Height >= 96, "buttons are big enough to tap");

        Click(w, press == "confirm" ? Confirm : Cancel);

        // Both actions write to the same list, so this also shows that the other one did not run
        // and that the pressed one ran once.
        Assert.Equal([press], ran);
        Assert.False(Active(screen, "Bg/Root/QuestionPanel"));
    }

    private const string ServerError = "读取资源更新配置表失败！ err: 1001 - 服务器正在维护中，预计将于今日 18:00 恢复服务。"
        + "维护期间无法下载更新资源，请您耐心等待，维护结束后重新启动游戏即可继续。如有疑问请联系客服邮箱 support@example.com，"
        + "或关注官方公告获取最新的维护进度与补偿说明。感谢您的理解与支持！";

    /// <summary>
    /// `short` and `long` must be shown in full, while `huge`, eight copies of the long message, is
    /// more than the screen can hold and has to be cut with an ellipsis.
    /// </summary>
    private static readonly Dictionary<string, string> QuestionTexts = new()
    {
        ["short"] = "设备磁盘空间不足，清理磁盘后再重试",
        ["long"] = ServerError,
        ["huge"] = string.Concat(Enumerable.Repeat(ServerError, 8)),
    };

    /// <summary>
    /// A device reads as width x height, then the top and bottom insets: `1080x2340+90,0` has 90
    /// pixels taken at the top and none at the bottom. The 1080x1500 row is the tightest in height
    /// for the huge text.
    /// </summary>
    [Theory]
    [InlineData("1080x1920", "short", false)]
    [InlineData("1080x2340+90,0", "short", true)]
    [InlineData("1080x1920", "long", true)]
    [InlineData("1080x2340+90,0", "long", false)]
    [InlineData("720x1280", "long", true)]
    [InlineData("1080x1920", "huge", true)]
    [InlineData("1080x2340+90,0", "huge", true)]
    [InlineData("1080x1500", "huge", false)]
    public void A_question_of_any_length_keeps_its_text_between_title_and_buttons_on_the_screen(string device, string length, bool withCancel)
    {
        var (w, screen) = Open(DeviceProfile.Parse(device));
        using var _ = w;
        var ran = new List<string>();
        var full = QuestionTexts[length];
        LoadingCanvas.Instance!.ShowQuestion(full, "重试", () => ran.Add("confirm"), withCancel, "退出", () => ran.Add("cancel"));
        w.Step();

        RectF At(string part) => screen.Find("Bg/Root/QuestionPanel/" + part)!.Rect.WorldRect;
        var (frame, title, divider) = (At("Frame"), At("Title"), At("Divider"));
        var buttons = withCancel ? [At("BtnRoot/ConfirmBtn"), At("BtnRoot/CancelBtn")] : new[] { At("BtnRoot/ConfirmBtn") };
        // The glyphs as drawn (y-down), turned to the layout's y-up.
        var h = w.World.Screen.Height;
        // The drawn glyphs are measured instead of the text object's rectangle, because text can
        // spill out of its box. On a screen 1920 high, a glyph drawn from 800 down to 840 becomes
        // a top of 1120 and a bottom of 1080.
        var glyphs = w.World.Draw.Commands.Where(c => c.Tag == Question + "/Content").ToList();
        Assert.NotEmpty(glyphs);
        var (textTop, textBottom) = (glyphs.Max(c => h - c.Bounds.Y), glyphs.Min(c => h - c.Bounds.YMax));

        // From top to bottom the order is title, divider, text, buttons; in y-up terms each lower
        // edge must be at or above the next upper edge.
        Assert.True(title.Y >= divider.YMax && textTop <= divider.Y, $"text top {textTop} under the divider {divider}");
        Assert.True(textBottom >= buttons.Max(b => b.YMax), $"text bottom {textBottom} over the buttons");
        Assert.True(glyphs.All(c => c.Bounds.X >= frame.X && c.Bounds.XMax <= frame.XMax), "text inside the frame's sides");
        Assert.True(title.YMax <= frame.YMax && buttons.All(b => b.Y >= frame.Y && b.X >= frame.X && b.XMax <= frame.XMax), "title and buttons inside the frame");
        var safe = w.World.Screen.SafeArea;
        Assert.True(frame.Y >= safe.Y && frame.YMax <= safe.YMax, $"frame {frame} inside the safe area {safe}");
        // The frame is centred in the safe area and not on the screen: on `1080x2340+90,0` the
        // area runs from 0 to 2250, so the centre is at 1125 and not 1170.
        Assert.Equal(safe.Center.Y, frame.Center.Y, 1f);
        var shown = Get<UiText>(screen, "Bg/Root/QuestionPanel/Content").Text;
        // Only the huge text may be shortened; for the other two the text on screen must equal the
        // input, so a needless cut fails here.
        if (length == "huge") Assert.EndsWith("…", shown);
        else Assert.Equal(full, shown);
        // The limit is 520 at the design width of 1080. Without it, a frame that always took its
        // largest size would pass all the other checks.
        if (length == "short") Assert.True(frame.Height <= 520 * w.World.Screen.Width / 1080f, $"a short question keeps a small frame, not {frame.Height}");

        // The click goes through the pointer, so it also proves that the buttons can still be hit
        // wherever this layout placed them.
        Click(w, withCancel ? Cancel : Confirm);
        Assert.Equal([withCancel ? "cancel" : "confirm"], ran);
    }

    /// <summary>
    /// The two rows strain different limits: 200,000 characters without a break test the character
    /// limit, and 600 characters with a break at every fortieth place, 15 in all, test the line
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(200_000, 0)]   // one endless line
    [InlineData(600, 40)]      // many short lines
    public void A_question_shows_a_few_lines_of_a_text_of_any_size(int length, int lineEvery)
    {
        var (w, screen) = Open();
        using var _ = w;
        // The test for a positive `lineEvery` comes first, which keeps the row with 0 from
        // dividing by zero. With 40 the breaks fall at indexes 39, 79 and so on up to 599.
        var text = string.Concat(Enumerable.Range(0, length).Select(i => lineEvery > 0 && i % lineEvery == lineEvery - 1 ? "\n" : "字"));

        // Both actions are null here, so showing a question must not depend on having them.
        LoadingCanvas.Instance!.ShowQuestion("读取资源更新配置表失败！ err: -1 - json could nbt match to object" + text, "重试", null, true, "退出", null);
        w.Step();

        var shown = Get<UiText>(screen, "Bg/Root/QuestionPanel/Content").Text;
        Assert.EndsWith("…", shown);
        // The extra one is the ellipsis, which is added after the text has been cut to the limit.
        Assert.InRange(shown.Length, 1, LoadingCanvas.MaxQuestionChars + 1);
        // Lines are counted as breaks plus one, so a text without any break counts as a single
        // line.
        Assert.InRange(shown.Count(c => c == '\n') + 1, 1, LoadingCanvas.MaxQuestionLines);
        // The cut takes the end and keeps the beginning, where the error code stands.
        Assert.StartsWith("读取资源更新配置表失败！ err: -1 - ", shown);
    }

    [Fact]
    public void A_short_question_after_a_long_one_gets_the_small_frame_back()
    {
        var (w, screen) = Open();
        using var _ = w;
        var canvas = LoadingCanvas.Instance!;
        var frame = screen.Find("Bg/Root/QuestionPanel/Frame")!.Rect;
        canvas.ShowQuestion("网络连接失败", "重试", null);
        w.Step();
        var small = frame.WorldRect;

        // No question is closed in between, so each call must work out the frame size afresh and
        // not build on the size left by the one before.
        canvas.ShowQuestion(QuestionTexts["huge"], "重试", null);
        w.Step();
        Assert.True(frame.WorldRect.Height > small.Height * 2);
        canvas.ShowQuestion("网络连接失败", "重试", null);
        w.Step();

        Assert.Equal(small, frame.WorldRect);
    }

    [Fact]
    public void An_action_that_asks_again_has_its_new_question_hidden_too()
    {
        var (w, screen) = Open();
        using var _ = w;
        var canvas = LoadingCanvas.Instance!;
        // The action opens a new question while the press is still being handled. The panel is
        // hidden after the action has run, so the new text is in place but the panel ends up
        // closed; an action that wants its question seen has to ask later.
        canvas.ShowQuestion("下载失败", "重试", () => canvas.ShowQuestion("再次失败", "重试", null, false, "", null), false, "", null);
        w.Step();

        Click(w, Confirm);

        Assert.Equal("再次失败", Get<UiText>(screen, "Bg/Root/QuestionPanel/Content").Text);
        Assert.False(Active(screen, "Bg/Root/QuestionPanel"));
    }

    /// <summary>
    /// In the last row the chosen answer is cancel but the question has no such button, so the
    /// press falls back to confirm.
    /// </summary>
    [Theory]
    [InlineData("confirm", true, "confirm")]
    [InlineData("cancel", true, "cancel")]
    [InlineData("cancel", false, "confirm")]
    public void Unattended_runs_press_the_chosen_button_after_a_second(string answer, bool withCancel, string expected)
    {
        var (w, screen) = Open();
        using var _ = w;
        // Set before the question is shown, as the unattended answer is meant for the question
        // that follows.
        LaunchOptions.Answer = answer;
        var ran = new List<string>();
        LoadingCanvas.Instance!.ShowQuestion("空间不足", "确定", () => ran.Add("confirm"), withCancel, "退出", () => ran.Add("cancel"));

        // Nothing may happen in the first 55 steps and the press must have come by step 65, which
        // brackets one second at about 60 steps per second.
        w.Step(55);
        Assert.Empty(ran);
        w.Step(10);

        Assert.Equal([expected], ran);
        Assert.False(Active(screen, "Bg/Root/QuestionPanel"));
    }

    [Fact]
    public void The_age_hint_opens_at_the_top_and_a_tap_anywhere_on_it_closes_it()
    {
        var (w, screen) = Open();
        using var _ = w;
        var scroll = Get<ScrollView>(screen, "Bg/Root/AgeHintContent/Bg");
        // Left at the bottom on purpose, so that a position of 1 after opening shows that the hint
        // itself went back to the top.
        scroll.VerticalPosition = 0;

        Click(w, "LoadingCanvas/Bg/Root/AgeHint");
        Assert.True(LoadingCanvas.IsShowingAgeHint);
        Assert.True(Active(screen, "Bg/Root/AgeHintContent"));
        Assert.Equal(1f, scroll.VerticalPosition);
        // The card's rectangle is y-up and the pointer y-down, so the click below subtracts the
        // centre from the screen height.
        var card = screen.Find("Bg/Root/AgeHintContent/Bg")!.Rect.WorldRect;

        // A tap on the card's text, not on any button of its own.
        w.World.Input.ScriptClick(new Vector2(card.Center.X, w.World.Screen.Height - card.Center.Y));
        w.Step(2);

        Assert.False(LoadingCanvas.IsShowingAgeHint);
        Assert.False(Active(screen, "Bg/Root/AgeHintContent"));
    }

    [Fact]
    public void On_a_short_screen_the_age_hint_card_keeps_clear_of_the_status_lines_and_its_text_scrolls()
    {
        // At 1500 high the screen is short enough that the card has to shrink and its text no
        // longer fits; both checks before the drag confirm this, since without overflow the drag
        // would move nothing.
        var (w, screen) = Open(new DeviceProfile(1080, 1500));
        using var _ = w;
        Click(w, "LoadingCanvas/Bg/Root/AgeHint");
        var card = screen.Find("Bg/Root/AgeHintContent/Bg")!.Rect.WorldRect;
        var status = screen.Find("Bg/Root/BottomInfo/MainInfo")!.Rect.WorldRect;
        var scroll = Get<ScrollView>(screen, "Bg/Root/AgeHintContent/Bg");
        Assert.True(card.Y > status.YMax, "the card ends above the main status line");
        Assert.True(scroll.Overflow > 0, "the text is longer than the card");

        // A drag on the text scrolls it and leaves the hint open.
        var at = new Vector2(card.Center.X, w.World.Screen.Height - card.Center.Y);
        // The pointer is pressed, moved up by 60 and then by 200 pixels from the start, and
        // released. Smaller y is higher on the screen, so the text moves up and the view goes
        // down.
        w.World.Input.Script(
            s => { s.MovePointer(at); s.SetPointerDown(true); },
            s => s.MovePointer(at - new Vector2(0, 60)),
            s => s.MovePointer(at - new Vector2(0, 200)),
            s => s.SetPointerDown(false));
        w.Step(5);

        // A position of 1 is the top, so anything below it means the text has scrolled.
        Assert.True(scroll.VerticalPosition < 1f);
        // The same spot closes the hint when tapped, so the release at the end of a drag must not
        // be taken for a tap.
        Assert.True(LoadingCanvas.IsShowingAgeHint);
    }

    [Fact]
    public void The_boot_creates_the_game_only_once_the_age_hint_is_closed()
    {
        // `Open` is not used because the boot scene has to run here; the small `Game` prefab gives
        // the boot something to create that can be found by name.
        using var w = new ShellWorld();
        Install(w);
        w.Config("""{ "ResourceLoadType": 0 }""");
        w.Resource("Prefabs/Init/Game", """{ "name": "Game" }""");
        ScriptedSdk.Install();
        w.World.Scenes.LoadNow("Load");
        // Opened before the boot reaches its test (the flag is class-wide), the hint holds the game back.
        Instantiate(Template).GetComponent<LoadingCanvas>()!.OnClickAgeHint();
        // Five steps give the boot time to reach its wait, so a missing `Game` means that it is
        // held back and not merely late.
        w.Step(5);
        Assert.Null(w.World.FindRoot("Game"));

        Click(w, "LoadingCanvas/Bg/Root/AgeHintContent");
        Assert.False(LoadingCanvas.IsShowingAgeHint);
        // A single step after closing is enough, so the boot looks at the flag again each frame
        // while it waits.
        w.Step();
        Assert.NotNull(w.World.FindRoot("Game"));
    }

    [Theory]
    [InlineData("1080x1920", 0f, 0f)]
    [InlineData("1080x2340", 0f, 0f)]
    [InlineData("1080x2340+90,0", 0f, -90f)]
    [InlineData("1080x2340+90,60", 60f, -90f)]
    // Insets are screen pixels and the offsets reference pixels: on a 720-wide screen 60 px are 90.
    [InlineData("720x1560+60,30", 45f, -90f)]
    public void The_root_keeps_inside_the_safe_area(string device, float bottom, float top)
    {
        var (w, screen) = Open(DeviceProfile.Parse(device));
        using var _ = w;

        var root = screen.Find("Bg/Root")!.Rect;
        // The bottom inset raises the lower edge and the top inset lowers the upper one, hence the
        // negative sign. On the 720-wide screen the factor is 1080 / 720 = 1.5, so insets of 60
        // and 30 become -90 and 45.
        Assert.Equal(new Vector2(0, bottom), root.OffsetMin);
        Assert.Equal(new Vector2(0, top), root.OffsetMax);
        var safe = w.World.Screen.SafeArea;
        // The same edges checked in screen pixels, which shows that the converted offsets land
        // back on the safe area after scaling.
        Assert.Equal(safe.Y, root.WorldRect.Y, 0.5f);
        Assert.Equal(safe.YMax, root.WorldRect.YMax, 0.5f);
        Assert.Equal(safe.Width, root.WorldRect.Width, 0.5f);
    }

    [Theory]
    [InlineData("1080x1920")]
    [InlineData("1080x2400+90,0")]
    [InlineData("720x1280")]
    [InlineData("1536x2048")]
    public void The_key_art_covers_the_whole_screen_at_its_own_aspect(string device)
    {
        var (w, screen) = Open(DeviceProfile.Parse(device));
        using var _ = w;

        var art = screen.Find("Bg/KeyArt")!;
        var rect = art.Rect.WorldRect;
        var picture = art.GetComponent<UiImage>()!.Picture!;
        var s = w.World.Screen;
        // Half a pixel of slack on each side allows for rounding in the layout; the art may reach
        // past the edges but must not leave a gap.
        Assert.True(rect.X <= 0.5f && rect.Y <= 0.5f && rect.XMax >= s.Width - 0.5f && rect.YMax >= s.Height - 0.5f, $"{rect} covers {s.Width}x{s.Height}");
        Assert.Equal((float)picture.Width / picture.Height, rect.Width / rect.Height, 3);
        // At least one side has to equal the screen's. Together with the cover and aspect checks,
        // this makes it the smallest size that still covers everything.
        Assert.True(MathF.Abs(rect.Width - s.Width) < 1 || MathF.Abs(rect.Height - s.Height) < 1, "no bigger than it must be");
    }

    [Fact]
    public void The_screen_takes_the_first_camera_that_appears()
    {
        using var w = new ShellWorld();
        Install(w);
        var screen = Instantiate(Template);
        var canvas = screen.GetComponent<Canvas>()!;
        // Set to another layer so that the final check shows the screen writing `Default` itself
        // once it has a camera.
        canvas.SortingLayerName = "UI";
        // Without a camera the screen must keep looking over several frames and not give up after
        // the first.
        w.Step(3);
        Assert.Null(canvas.Camera);

        var first = new SceneObject("Main Camera").AddComponent<Camera>();
        // Both cameras appear before the next step, so the screen sees two at once and has to
        // settle on the one created first.
        new SceneObject("Second Camera").AddComponent<Camera>();
        w.Step();

        Assert.Same(first, canvas.Camera);
        Assert.Equal("Default", canvas.SortingLayerName);
    }
}
