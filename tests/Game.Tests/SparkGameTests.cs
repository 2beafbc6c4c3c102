/*
 * Plays the sample game from start to finish without a window: the constructor starts a world on a
 * manual clock, and Create packs the real template and picture into a bundle, instantiates it and
 * normally taps the start prompt. Tests then advance frames and look at the game object, the scene
 * tree, the log or the draw list. Level files and Application.Paths must be set up before Create,
 * because the plan is already chosen when it returns. The clock, world, temporary folder and log
 * lines are shared by the helpers within a test.
 */
using Stormkins.Engine;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Timing;
using Stormkins.Engine.Ui;
using Stormkins.Game;

namespace Game.Tests;

/// <summary>The sample game built from its real template and pictures, in a headless world stepped by hand.</summary>
public sealed class SparkGameTests : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly World _world;
    private readonly TempDir _temp = new();
    private readonly List<string> _log = new();

    public SparkGameTests()
    {
        _world = new EngineStart
        {
            Clock = _clock,
            Screen = new ScreenState(new DeviceProfile(1080, 1920)),
            Paths = new AppPaths(_temp.Path, _temp.Path, _temp.Path),
            UiFont = Fonts.LoadBundled(),
        }.Run();
        // Attached after the world has started, so the list holds what the game logs later and not
        // the lines of the start itself.
        EngineLog.LineWritten += OnLine;
    }

    public void Dispose()
    {
        EngineLog.LineWritten -= OnLine;
        _temp.Dispose();
    }

    private void OnLine(LogLevel level, string line)
    {
        lock (_log) _log.Add(line);
    }

    /// <summary>
    /// Pass false to get the game still waiting at its start prompt. Otherwise the prompt is tapped
    /// and three frames are stepped so the click is handled, and the round is running on return.
    /// </summary>
    private SparkGame Create(bool start = true)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Bundle");
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter()
            .AddTemplate("Game", File.ReadAllText(Path.Combine(folder, "Game.json")))
            .AddTexture("spark", File.ReadAllBytes(Path.Combine(folder, "spark.png")))
            .ToArray())!;
        var root = bundle.LoadTemplate("Game")!.InstantiateIn(_world);
        // One frame has to pass before the prompt is tapped, so that the new objects are part of
        // the UI by then.
        Step();
        var game = root.GetComponent<SparkGame>()!;
        if (start)
        {
            Assert.True(UiSystem.ClickPath("Game/Start"));
            Step(3);
            Assert.True(game.HasStarted);
        }
        return game;
    }

    private void Step(int frames = 1, double seconds = 1 / 60.0)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock moves first, so the world's step sees the new time.
            _clock.Advance(seconds);
            _world.Step();
        }
    }

    /// <summary>
    /// Tests the condition before each frame, so it steps nothing if it already holds. The default
    /// limit of 2000 frames is about 33 seconds of game time, and running out fails the test.
    /// </summary>
    private void StepUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !done(); i++) Step();
        Assert.True(done(), "did not happen within the frames given");
    }

    /// <summary>
    /// The path is relative to the "Game" root, unlike UiSystem.ClickPath, which takes the root's
    /// name as well.
    /// </summary>
    private SceneObject Find(string path) => _world.FindRoot("Game")!.Find(path)!;

    [Fact]
    public void The_game_says_which_content_runs_and_plays_the_waves_of_the_levels_package()
    {
        Directory.CreateDirectory(_temp["Levels"]);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Levels", "levels.json"), Path.Combine(_temp.Path, "Levels", "levels.json"));

        var game = Create();

        Assert.Equal("内容版本 v1", Find("Safe/Version").GetComponent<UiText>()!.Text);
        Assert.Contains("[Game] running content v1 (waves: 初夏风暴, backdrop: built-in)", _log);
        Assert.Equal("初夏风暴", game.Plan.Name);
        Assert.Equal((0, SparkGame.StartLives, false), (game.Score, game.Lives, game.IsOver));
        Assert.False(Find("GameOver").ActiveSelf);
        Assert.NotNull(game.SparkPicture);
    }

    /// <summary>
    /// The cases are no file at all, an empty wave list, JSON that breaks off, and a valid plan
    /// whose waves are out of order. In the last, the wave from score 0 is listed second but must
    /// come first in the plan, since a round starts at score 0.
    /// </summary>
    [Theory]
    [InlineData(null, "built-in")]
    [InlineData("{ \"Waves\": [] }", "built-in")]
    [InlineData("{ \"Waves\": ", "built-in")]
    [InlineData("{ \"Name\": \"x\", \"Waves\": [ { \"FromScore\": 5, \"Title\": \"b\" }, { \"FromScore\": 0, \"Title\": \"a\" } ] }", "x")]
    public void Missing_or_broken_level_data_falls_back_to_the_built_in_plan(string? levels, string plan)
    {
        if (levels is not null)
        {
            Directory.CreateDirectory(_temp["Levels"]);
            File.WriteAllText(Path.Combine(_temp.Path, "Levels", "levels.json"), levels);
        }

        var game = Create();

        Assert.Equal(plan, game.Plan.Name);
        Assert.Equal(0, game.Plan.Waves[0].FromScore);
    }

    [Theory]
    [InlineData(false, true, "shipped")]
    [InlineData(true, true, "downloaded")]
    [InlineData(true, false, "downloaded")]
    public void The_downloaded_levels_come_first_and_the_shipped_ones_stand_in_for_them(bool downloaded, bool shipped, string plan)
    {
        var streaming = _temp["shipped"];
        var persistent = _temp["persistent"];
        // Replaces the paths given in the constructor, where all three were the same folder, so
        // that downloaded and shipped levels can differ. The plan's name tells which file was
        // read.
        Application.Paths = new AppPaths(persistent, streaming, _temp.Path);
        foreach (var (root, has, name) in new[] { (persistent, downloaded, "downloaded"), (streaming, shipped, "shipped") })
        {
            if (!has) continue;
            Directory.CreateDirectory(Path.Combine(root, "Levels"));
            File.WriteAllText(Path.Combine(root, "Levels", "levels.json"), $$"""{ "Name": "{{name}}", "Waves": [ { "FromScore": 0, "Title": "a" } ] }""");
        }

        var game = Create();

        Assert.Equal(plan, game.Plan.Name);
    }

    [Fact]
    public void A_tapped_spark_scores_and_bursts_away()
    {
        var game = Create();
        StepUntil(() => game.Field!.Children.Count > 0);
        var spark = game.Field!.Children[0];

        Assert.True(UiSystem.ClickPath(spark.Path));
        Step(3);

        Assert.Equal(1, game.Score);
        Assert.Equal("得分 1", Find("Safe/Hud/Score").GetComponent<UiText>()!.Text);
        // The burst gets 60 frames, one second, to remove the spark. Lives stay at their starting
        // number, so a tapped spark is not also counted as lost.
        StepUntil(() => spark.IsDestroyed, 60);
        Assert.Equal(SparkGame.StartLives, game.Lives);
    }

    [Fact]
    public void Three_lost_sparks_end_the_round_and_restart_begins_a_new_one()
    {
        var game = Create();

        // Nobody taps, so sparks are lost one after another until no lives remain.
        StepUntil(() => game.IsOver);
        Assert.Equal(0, game.Lives);
        Assert.True(Find("GameOver").ActiveInHierarchy);
        Assert.Equal("得分 0　最高 0", Find("GameOver/Card/Final").GetComponent<UiText>()!.Text);
        var sparksLeft = game.Field!.Children.Count;
        // Two seconds in which a running round would go on; the count of live sparks must not
        // change after the end.
        Step(120);
        Assert.Equal(sparksLeft, game.Field.Children.Count(c => !c.IsDestroyed));

        Assert.True(UiSystem.ClickPath("Game/GameOver/Card/Restart"));
        Step(3);

        Assert.Equal((0, SparkGame.StartLives, false, 2), (game.Score, game.Lives, game.IsOver, game.Round));
        Assert.False(Find("GameOver").ActiveSelf);
        // The restart must clear the field, so any child still listed has to be a destroyed one
        // from the last round.
        Assert.All(game.Field.Children, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void The_game_waits_for_a_tap_and_holds_still_while_a_screen_lies_over_it()
    {
        var overlay = new SceneObject(_world, "Announcement");
        var canvas = overlay.AddComponent<Canvas>();
        canvas.SortingLayerName = "UI";
        // The later layer and high order put this canvas above the game's, so its full-screen card
        // takes the taps and covers the prompt.
        canvas.SortingOrder = 10000;
        var card = new SceneObject(_world, "Card");
        card.SetParent(overlay);
        card.Rect.Fill();
        card.AddComponent<UiImage>();
        var game = Create(start: false);

        // Under the announcement the start prompt cannot be tapped, and nothing falls.
        _world.Input.ScriptClick(new System.Numerics.Vector2(540, 960));
        // Five seconds, ample time for a spark to appear if the round had started by itself.
        Step(300);
        Assert.Equal((false, true, 0), (game.HasStarted, game.IsWaiting, game.Field!.Children.Count));
        Assert.Equal("点击开始", Find("Start/Pill/Text").GetComponent<UiText>()!.Text);

        // Closed, it still waits for the player's tap; the tap starts the round.
        overlay.SetActive(false);
        Step(300);
        Assert.Equal((false, 0), (game.HasStarted, game.Field.Children.Count));
        Assert.True(UiSystem.ClickPath("Game/Start"));
        Step(3);
        Assert.True(game.HasStarted);
        Assert.False(Find("Start").ActiveSelf);
        StepUntil(() => game.Field.Children.Count > 0);

        // Opened again mid-round, the sparks stop where they are and no new one comes.
        overlay.SetActive(true);
        Step(2);
        var spark = game.Field.Children[0];
        // Remembered before two seconds of frames, so that a moved spark, a new spark or a lost
        // life would each show in the comparison.
        var at = spark.Rect.AnchoredPosition;
        var count = game.Field.Children.Count;
        Step(120);
        Assert.Equal((at, count, SparkGame.StartLives), (spark.Rect.AnchoredPosition, game.Field.Children.Count, game.Lives));
    }

    [Fact]
    public void Sparks_are_drawn_under_the_score_bar_and_clipped_below_the_hint_line()
    {
        var game = Create();
        StepUntil(() => game.Field!.Children.Count > 0);
        var commands = _world.Draw.Commands.ToList();
        var firstSpark = commands.FindIndex(c => c.Tag?.StartsWith("Game/Safe/Field/", StringComparison.Ordinal) == true);
        var hud = commands.FindIndex(c => c.Tag == "Game/Safe/Hud");
        // Commands are painted in list order, so a lower index lies underneath. FindIndex gives -1
        // when nothing matches, and the lower bound of 0 makes a missing spark fail too.
        Assert.InRange(firstSpark, 0, hud - 1);
        // The last clip pushed before the first spark is taken as the one that bounds it. With y
        // pointing down, its top edge must be at or below the lowest edge of the hint.
        var clip = commands.Take(firstSpark).Last(c => c.Kind == Stormkins.Engine.Rendering.DrawKind.PushClip);
        var hint = commands.Where(c => c.Tag == "Game/Safe/Hint").Max(c => c.Bounds.YMax);
        Assert.True(clip.Bounds.Y >= hint, $"sparks appear from under the hint line ({clip.Bounds.Y} < {hint})");
    }

    [Fact]
    public void Taps_beside_the_sparks_never_reach_the_screens_underneath()
    {
        var below = new SceneObject(_world, "Below");
        below.AddComponent<Canvas>();
        var cover = new SceneObject(_world, "Cover");
        cover.SetParent(below);
        cover.Rect.Fill();
        cover.AddComponent<UiImage>();
        var clicks = 0;
        // Counts each tap that gets through to the covering button on the canvas beneath the game.
        cover.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Create();

        // The start prompt has already been dismissed by Create, so it cannot be what stops this
        // tap; the game's own screen has to.
        _world.Input.ScriptClick(new System.Numerics.Vector2(540, 1900));
        Step(3);

        Assert.Equal(0, clicks);
    }
}
