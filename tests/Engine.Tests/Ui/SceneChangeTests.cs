using System.Numerics;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>
/// The UI keeps what it found in the scene between frames; each kind of change made between two frames
/// must reach the very next frame's layout, hit-testing and drawing.
/// </summary>
public class SceneChangeTests
{
    private static readonly Vector2 Middle = new(540, 960);

    /// <summary>
    /// "Back" (order 0) and "Front" (order 10) canvases, each with a full-screen button panel; a hidden
    /// "Question" canvas (order 20) holding a "Late" canvas (order 30) in its panel; a "Spare" root
    /// that is no canvas, with a panel of its own.
    /// </summary>
    private sealed class Scene
    {
        public readonly UiWorld Ui = new();
        public readonly SceneObject Back, Front, Question, Spare;

        public Scene()
        {
            Back = CanvasWithPanel("Back", 0);
            Front = CanvasWithPanel("Front", 10);
            Question = CanvasWithPanel("Question", 20);
            Question.SetActive(false);
            Spare = Stretch(new SceneObject(Ui.World, "Spare"));
            Panel(Spare);
            CanvasWithPanel("Late", 30).SetParent(Question.Find("Panel"));
        }

        /// <summary>Full-screen, so it covers the middle wherever it is put.</summary>
        public SceneObject CanvasWithPanel(string name, int order)
        {
            var canvas = Stretch(Ui.Canvas(name, order: order));
            Panel(canvas);
            return canvas;
        }

        private static SceneObject Stretch(SceneObject o)
        {
            o.Rect.AnchorMin = Vector2.Zero;
            o.Rect.AnchorMax = Vector2.One;
            return o;
        }

        private static void Panel(SceneObject parent)
        {
            var panel = parent.AddChild("Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            panel.AddComponent<UiImage>();
            panel.AddComponent<Button>();
        }
    }

    public static TheoryData<string> CanvasChanges => new(Changes.Keys);

    private static readonly Dictionary<string, (Action<Scene> Change, string Topmost)> Changes = new()
    {
        ["a canvas moved out of a hidden one"] = (s => s.Question.Find("Panel/Late")!.SetParent(s.Spare), "Spare/Late/Panel"),
        ["a canvas added"] = (s => s.CanvasWithPanel("New", 30), "New/Panel"),
        ["a canvas shown"] = (s => s.Question.SetActive(true), "Question/Panel/Late/Panel"),
        ["the front canvas hidden"] = (s => s.Front.SetActive(false), "Back/Panel"),
        ["the front canvas destroyed"] = (s => SceneObject.DestroyNow(s.Front), "Back/Panel"),
        ["the front canvas component disabled"] = (s => s.Front.GetComponent<Canvas>()!.Enabled = false, "Back/Panel"),
        ["the front canvas component destroyed"] = (s => SceneObject.DestroyNow(s.Front.GetComponent<Canvas>()), "Back/Panel"),
        ["the back canvas ordered in front"] = (s => s.Back.GetComponent<Canvas>()!.SortingOrder = 15, "Back/Panel"),
        ["the back canvas on a later layer"] = (s => s.Back.GetComponent<Canvas>()!.SortingLayerName = "UI", "Back/Panel"),
        ["the back canvas put inside the front one"] = (s => s.Back.SetParent(s.Front), "Front/Back/Panel"),
        ["a panel off the canvases moved onto the front one"] = (s => s.Spare.SetParent(s.Front), "Front/Spare/Panel"),
        ["a new canvas put under a hidden one, then that one shown"] = (s =>
        {
            s.CanvasWithPanel("New", -5).SetParent(s.Question);
            s.Question.SetActive(true);
        }, "Question/New/Panel"),
    };

    [Theory]
    [MemberData(nameof(CanvasChanges))]
    public void The_next_frame_lays_out_hit_tests_and_draws_after_a_change_of_canvases(string change)
    {
        var s = new Scene();
        s.Ui.Step(2);
        Assert.Equal("Front/Panel", s.Ui.Ui.HitTest(Middle)?.Path);

        var (act, topmost) = Changes[change];
        act(s);
        s.Ui.Step();

        Assert.Equal(topmost, s.Ui.Ui.HitTest(Middle)?.Path);
        Assert.Equal(topmost, TopDrawnAt(s.Ui.Draw, Middle));
    }

    /// <summary>A masked 600 x 400 viewport in the middle over three 400-high rows: scrolled to the bottom it shows Row2.</summary>
    [Theory]
    [InlineData(false, true, "Row2")]   // a scroll view added, at the bottom
    [InlineData(true, false, "Row0")]   // the scroll view disabled: the content sits where its anchors put it
    public void The_next_frame_follows_a_scroll_view_added_or_disabled(bool scrollAtFirst, bool scrollAfter, string shown)
    {
        var ui = new UiWorld();
        var viewport = UiWorld.Box(ui.Canvas(), "Viewport", 540, 960, 600, 400);
        viewport.AddComponent<Mask>();
        var content = viewport.AddChild("Content", new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        content.AddComponent<VerticalLayout>();
        content.AddComponent<ContentSizeFitter>();
        for (var i = 0; i < 3; i++)
        {
            var row = UiWorld.Box(content, $"Row{i}", 0, 0, 600, 400);
            row.AddComponent<UiImage>();
            row.AddComponent<Button>();
        }
        void ScrollToBottom() => (viewport.GetComponent<ScrollView>() ?? viewport.AddComponent<ScrollView>()).VerticalPosition = 0;
        if (scrollAtFirst) ScrollToBottom();
        ui.Step(2);
        var before = scrollAtFirst ? "Row2" : "Row0";
        Assert.Equal($"Canvas/Viewport/Content/{before}", ui.Ui.HitTest(Middle)?.Path);

        if (scrollAfter) ScrollToBottom();
        else viewport.GetComponent<ScrollView>()!.Enabled = false;
        ui.Step();

        Assert.Equal($"Canvas/Viewport/Content/{shown}", ui.Ui.HitTest(Middle)?.Path);
        Assert.Equal($"Canvas/Viewport/Content/{shown}", TopDrawnAt(ui.Draw, Middle));
    }

    private static string? TopDrawnAt(DrawList draw, Vector2 point) =>
        draw.Commands.LastOrDefault(c => c.Tag is not null && c.Bounds.Contains(point)).Tag;
}
