using Stormkins.Engine;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Ui;

namespace Stormkins.Game;

/// <summary>
/// 风暴火花: sparks fall through the storm; tap them before they reach the ground. Three sparks lost end
/// the round; "再来一局" starts another. The first round begins on a tap ("点击开始"), and nothing moves
/// while a shell screen (an announcement) lies over the game. The waves come from the data package
/// "Levels", the sky from "Backdrop"; the screen says which content version runs.
/// </summary>
public sealed class SparkGame : Component
{
    public const int StartLives = 3;
    public const string BackdropPackage = "Backdrop";
    public const string BackdropFile = "storm.jpg";

    // Set by the template.
    public UiImage? Sky;
    public SceneObject? Field;
    public UiText? ScoreText;
    public UiText? LivesText;
    public UiText? WaveText;
    public UiText? VersionText;
    public SceneObject? GameOverPanel;
    public UiText? FinalScoreText;
    public Button? RestartButton;
    public SceneObject? StartPanel;
    public Button? StartButton;
    public UiText? BonusText;
    public UiText? StartText;
    public Texture? SparkPicture;
    public float SparkSize = 170f;

    private readonly Random _random = new();
    private LevelPlan _plan = LevelPlan.BuiltIn();
    private float _untilNextSpark;
    private int _best;
    private int _streak;
    private Task<Texture?>? _backdrop;

    public int Score { get; private set; }
    public int Lives { get; private set; }
    public bool IsOver { get; private set; }
    public int Round { get; private set; }
    public LevelPlan Plan => _plan;

    /// <summary>The first round has been started by a tap (at once when the template has no start prompt).</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True while the game holds still: before the first tap, or while a screen lies over it.</summary>
    public bool IsWaiting => !HasStarted || IsCovered;

    private bool IsCovered => GetComponent<Canvas>() is { } canvas && UiSystem.For(Owner.World)?.IsCovered(canvas) == true;

    /// <summary>The height sparks fall through, in reference pixels.</summary>
    public float FieldHeight
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            var height = Field?.Rect.WorldRect.Height ?? 0f;
            return height > 0 && canvas is { ScaleFactor: > 0 } ? height / canvas.ScaleFactor : 1920f;
        }
    }

    protected override void OnCreated()
    {
        if (PackageFile.Find(LevelPlan.PackageName, LevelPlan.FileName) is { } levels) _plan = LevelPlan.Load(levels);
        // The sky is decoded on a worker, so the frame that creates the game stays short; the built-in
        // gradient shows until it is ready (under the game's fade-in).
        var backdrop = PackageFile.Find(BackdropPackage, BackdropFile);
        var hasBackdrop = backdrop is not null;
        if (backdrop is not null) _backdrop = Task.Run(() => LoadBackdrop(backdrop));
        if (VersionText is not null) VersionText.Text = GameVersion.ScreenText;
        RestartButton?.OnClick.AddListener(Restart);
        StartButton?.OnClick.AddListener(Begin);
        HasStarted = StartButton is null;
        StartPanel?.SetActive(!HasStarted);
        BonusText?.Owner.SetActive(false);
        EngineLog.Info($"[Game] running content {GameVersion.Content} (waves: {_plan.Name}, backdrop: {(hasBackdrop ? BackdropPackage : "built-in")})");
        Restart();
    }

    /// <summary>The start prompt's tap: the first round begins, unless a screen still lies over the game.</summary>
    public void Begin()
    {
        if (HasStarted || IsCovered) return;
        HasStarted = true;
        StartPanel?.SetActive(false);
        _untilNextSpark = 0.6f;
        EngineLog.Info("[Game] first round started");
    }

    public void Restart()
    {
        if (Field is not null)
            foreach (var child in Field.Children.ToList()) SceneObject.Destroy(child);
        Score = 0;
        _streak = 0;
        Lives = StartLives;
        IsOver = false;
        Round++;
        _untilNextSpark = 0.6f;
        GameOverPanel?.SetActive(false);
        UpdateHud();
    }

    protected override void OnFrame()
    {
        if (_backdrop is { IsCompleted: true } decoded)
        {
            _backdrop = null;
            if (Sky is not null && decoded.IsCompletedSuccessfully && decoded.Result is { } sky)
            {
                Sky.Picture = sky;
                Sky.Color = Color.White;
                Sky.BottomColor = null;
            }
        }
        // The start prompt breathes while it waits for its tap.
        if (!HasStarted && StartText is not null)
            StartText.Color = StartText.Color.WithAlpha(0.7f + 0.3f * MathF.Cos((float)Owner.World.Time.GameTime * 3.5f));
        if (IsOver || Field is null || IsWaiting) return;
        _untilNextSpark -= Owner.World.Time.DeltaTime;
        if (_untilNextSpark > 0) return;
        var wave = _plan.WaveAt(Score);
        _untilNextSpark += MathF.Max(0.15f, wave.SpawnInterval * (0.8f + 0.4f * (float)_random.NextDouble()));
        Spawn(wave);
    }

    /// <summary>Drops one spark of the current wave at a random place along the top.</summary>
    public Spark Spawn(Wave wave)
    {
        var golden = _random.NextDouble() < wave.GoldenChance;
        var size = golden ? SparkSize * 1.15f : SparkSize;
        var obj = new SceneObject(Owner.World, golden ? "GoldenSpark" : "Spark");
        obj.SetParent(Field);
        var x = 0.12f + 0.76f * (float)_random.NextDouble();
        obj.Rect.AnchorMin = obj.Rect.AnchorMax = new(x, 1f);
        obj.Rect.SizeDelta = new(size, size);
        // Half out of the field: it slides in from under the hint line.
        obj.Rect.AnchoredPosition = new(0, 0);
        var image = obj.AddComponent<UiImage>();
        image.Picture = SparkPicture;
        image.Color = golden ? Color.FromHex("#ffb547") : (Color.TryParseHex(wave.SparkColor, out var c) ? c : Color.FromHex("#5fd4ff"));
        if (SparkPicture is null) image.CornerRadius = size / 2;
        var button = obj.AddComponent<Button>();
        button.HoverColor = Color.White;
        var spark = obj.AddComponent<Spark>();
        spark.Game = this;
        spark.Speed = wave.FallSpeed * (0.9f + 0.2f * (float)_random.NextDouble());
        spark.Value = golden ? Math.Max(1, wave.GoldenValue) : 1;
        spark.Phase = (float)(_random.NextDouble() * Math.PI * 2);
        button.OnClick.AddListener(spark.Catch);
        return spark;
    }

    internal void Caught(Spark spark)
    {
        Score += spark.Value;
        _streak++;
#if GAME_CONTENT_V2
        // Every fifth catch in a row is worth one more, and says so over the score.
        if (_streak % 5 == 0)
        {
            Score++;
            ShowBonus($"{_streak}连击 +1");
        }
#endif
        UpdateHud();
    }

    internal void Missed(Spark spark)
    {
        if (IsOver) return;
        _streak = 0;
        Lives = Math.Max(0, Lives - 1);
        UpdateHud();
        if (Lives == 0) EndRound();
    }

    private void EndRound()
    {
        IsOver = true;
        _best = Math.Max(_best, Score);
        if (FinalScoreText is not null) FinalScoreText.Text = $"得分 {Score}　最高 {_best}";
        GameOverPanel?.SetActive(true);
        EngineLog.Info($"[Game] round {Round} over: score {Score}");
    }

    /// <summary>The bonus line pops up over the score bar and fades.</summary>
    private void ShowBonus(string text)
    {
        if (BonusText is null) return;
        BonusText.Text = text;
        BonusText.Owner.SetActive(true);
        BonusText.Color = BonusText.Color.WithAlpha(1f);
        BonusText.Owner.Rect.Scale = 0.6f;
        Stormkins.Engine.Tweening.Tween.ScaleTo(BonusText.Owner, 1f, 0.25f);
        BonusText.FadeTo(0f, 1.2f);
    }

    private void UpdateHud()
    {
        if (ScoreText is not null) ScoreText.Text = $"得分 {Score}";
        if (LivesText is not null) LivesText.Text = $"生命 {Lives}";
        if (WaveText is not null) WaveText.Text = _plan.WaveAt(Score).Title;
    }

    private static Texture? LoadBackdrop(string path)
    {
        try
        {
            return ImageDecoder.TryDecode(File.ReadAllBytes(path), BackdropFile);
        }
        catch (IOException ex)
        {
            EngineLog.Warning($"[Game] {path} cannot be read: {ex.Message}");
            return null;
        }
    }
}
