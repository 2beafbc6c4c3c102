using System.Collections;
using System.Numerics;
using Bridge;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;
using Stormkins.Engine.Ui;

/// <summary>
/// The loading screen of the update phase: progress bar, main and secondary status lines, a question
/// dialog with one or two buttons, and the age-rating hint, during which the boot holds the game back.
/// It registers itself as <see cref="Instance"/> when created; the updates drive it from there.
/// </summary>
public class LoadingCanvas : Component
{
    public const string RootPath = "Bg/Root";
    public const string BottomInfoPath = "Bg/Root/BottomInfo";
    public const string QuestionPanelPath = "Bg/Root/QuestionPanel";
    public const string AgeHintPath = "Bg/Root/AgeHint";
    public const string AgeHintContentPath = "Bg/Root/AgeHintContent";

    /// <summary>The most a question shows: characters and lines; past either the text is cut.</summary>
    public const int MaxQuestionChars = 800;
    public const int MaxQuestionLines = 8;

    /// <summary>The loading screen created last; never cleared.</summary>
    public static LoadingCanvas? Instance { get; private set; }

    /// <summary>True while the age-hint panel is open; class-wide, so a new screen does not reset it.</summary>
    public static bool IsShowingAgeHint { get; set; }
    static LoadingCanvas() => ClassWideState.Register(typeof(LoadingCanvas), ResetState);

    // A template that lacks some of these (a test's bare one) leaves them null; those parts are skipped.
    private Canvas? m_Canvas;
    private SceneObject? ageHintContentPanel;
    private ScrollView? ageHintContentRect;
    private UiImage? progressBarImg;
    private UiText? mainInfoText;
    private UiText? supInfoText;
    private SceneObject? questionPanel;
    private UiText? ques_ContentText;
    private QuestionPanelLayout? questionLayout;
    private Button? ques_ConfirmBtn;
    private UiText? ques_ConfirmText;
    private Button? ques_CancelBtn;
    private UiText? ques_CancelText;
    private Action? confirmAction;
    private Action? cancelAction;

    // Drawn over the fill with the same amount, so the bar's highlight ends where the fill does.
    private UiImage? progressGloss;
    private TaskHandle? autoAnswer;

    protected override void OnCreated()
    {
        var parts = new TemplateParts(Owner);
        Instance = this;
        if (parts.Find(RootPath) is { } root) FitRootToSafeArea(root);

        m_Canvas = parts.Lookup<Canvas>("");
        progressBarImg = parts.Lookup<UiImage>(BottomInfoPath + "/HealthBar/HealthFill");
        progressGloss = Owner.Find(BottomInfoPath + "/HealthBar/HealthFill/Gloss")?.GetComponent<UiImage>();
        mainInfoText = parts.Lookup<UiText>(BottomInfoPath + "/MainInfo");
        supInfoText = parts.Lookup<UiText>(BottomInfoPath + "/SupInfo");
        SetProgress(1f);
        SetMainInfo("");
        SetSupInfo("");

        questionPanel = parts.Find(QuestionPanelPath);
        questionPanel?.SetActive(false);
        ques_ContentText = parts.Lookup<UiText>(QuestionPanelPath + "/Content");
        if (questionPanel is not null && ques_ContentText is not null) questionLayout = QuestionPanelLayout.TryCreate(questionPanel, ques_ContentText);
        ques_ConfirmBtn = parts.Lookup<Button>(QuestionPanelPath + "/BtnRoot/ConfirmBtn");
        ques_CancelBtn = parts.Lookup<Button>(QuestionPanelPath + "/BtnRoot/CancelBtn");
        ques_ConfirmBtn?.OnClick.AddListener(OnClickConfirm);
        ques_CancelBtn?.OnClick.AddListener(OnClickCancel);
        ques_ConfirmText = parts.Lookup<UiText>(QuestionPanelPath + "/BtnRoot/ConfirmBtn/Text");
        ques_CancelText = parts.Lookup<UiText>(QuestionPanelPath + "/BtnRoot/CancelBtn/Text");

        ageHintContentPanel = parts.Find(AgeHintContentPath);
        ageHintContentRect = parts.Lookup<ScrollView>(AgeHintContentPath + "/Bg");
        if (ageHintContentRect is not null) KeepAboveBottomInfo(ageHintContentRect.Owner.Rect);
        parts.Lookup<Button>(AgeHintPath)?.OnClick.AddListener(OnClickAgeHint);
        parts.Lookup<Button>(AgeHintContentPath)?.OnClick.AddListener(OnClickAgeHintContent);
        parts.WarnIfMissing("the loading screen");
    }

    protected override void OnFrame()
    {
        if (!CanvasCamera.TryAttach(m_Canvas, Owner.World)) return;
        m_Canvas.SortingLayerName = "Default";
    }

    public void SetProgress(float rate)
    {
        if (progressBarImg is not null) progressBarImg.FillAmount = rate;
        if (progressGloss is not null) progressGloss.FillAmount = rate;
    }

    public void SetMainInfo(string mainInfo)
    {
        if (mainInfoText is not null) mainInfoText.Text = mainInfo;
    }

    public void SetSupInfo(string supInfo)
    {
        if (supInfoText is not null) supInfoText.Text = supInfo;
    }

    /// <summary>
    /// Puts a question in front of the player, replacing any shown one. Without the cancel button the
    /// cancel action stored by an earlier question is kept.
    /// </summary>
    public void ShowQuestion(string content, string confirmTxt, Action? confirmAction, bool isShowCancel = false,
        string cancelTxt = "", Action? cancelAction = null)
    {
        content = Shorten(content);
        // The log says what the player was asked, for whoever reads it after a support call.
        EngineLog.Info("question: " + content + " [" + confirmTxt + (isShowCancel ? " | " + cancelTxt : "") + "]");
        questionPanel?.SetActive(true);
        if (questionLayout is not null) questionLayout.Fit(content, QuestionRoom(), CanvasScale());
        else if (ques_ContentText is not null) ques_ContentText.Text = content;
        this.confirmAction = confirmAction;
        if (ques_ConfirmText is not null) ques_ConfirmText.Text = confirmTxt;
        PlaceButtons(isShowCancel);
        if (isShowCancel)
        {
            ques_CancelBtn?.Owner.SetActive(true);
            if (ques_CancelText is not null) ques_CancelText.Text = cancelTxt;
            this.cancelAction = cancelAction;
        }
        else ques_CancelBtn?.Owner.SetActive(false);
        ScheduleAutoAnswer(isShowCancel);
    }

    /// <summary>
    /// A dialog shows a few lines: a longer text (a server's whole reply, say) is cut with an ellipsis before
    /// any layout measures it, however long it is.
    /// </summary>
    private static string Shorten(string content)
    {
        var end = Math.Min(content.Length, MaxQuestionChars);
        var lines = 1;
        for (var i = 0; i < end; i++)
        {
            if (content[i] != '\n' || ++lines <= MaxQuestionLines) continue;
            end = i;
            break;
        }
        return end == content.Length ? content : content[..end].TrimEnd() + "…";
    }

    public void OnClickConfirm()
    {
        confirmAction?.Invoke();
        HideQuestion();
    }

    public void OnClickCancel()
    {
        cancelAction?.Invoke();
        HideQuestion();
    }

    public void OnClickAgeHint()
    {
        ageHintContentPanel?.SetActive(true);
        IsShowingAgeHint = true;
        if (ageHintContentRect is not null) ageHintContentRect.VerticalPosition = 1f;
    }

    public void OnClickAgeHintContent()
    {
        ageHintContentPanel?.SetActive(false);
        IsShowingAgeHint = false;
    }

    // Runs after the action, so a question the action raised is hidden again as well.
    private void HideQuestion()
    {
        questionPanel?.SetActive(false);
        StopAutoAnswer();
    }

    /// <summary>Moves the root's vertical offsets inside the safe area.</summary>
    private void FitRootToSafeArea(SceneObject root) => SafeAreaOffsets.Apply(root.Rect, Owner.World.Screen, CanvasScale());

    /// <summary>Bottom margin of the age-hint card inside the root (reference pixels), clear of the status lines.</summary>
    public const float AgeHintCardBottomMargin = 360f;

    // The card hangs from the top at the size of its text; on a short screen it shrinks and its text scrolls.
    private void KeepAboveBottomInfo(LayoutRect card)
    {
        var screen = Owner.World.Screen;
        var rootHeight = screen.SafeArea.Height / CanvasScale();
        var room = rootHeight + card.OffsetMax.Y - AgeHintCardBottomMargin;
        if (card.SizeDelta.Y > room) card.OffsetMin = new Vector2(card.OffsetMin.X, card.OffsetMax.Y - MathF.Max(0, room));
    }

    /// <summary>
    /// The question dialog grows with its text up to this height (reference pixels), and on a short screen
    /// keeps at least <see cref="QuestionMargin"/> from the safe area's top and bottom.
    /// </summary>
    public const float QuestionMaxHeight = 1440f;
    public const float QuestionMargin = 160f;

    private float QuestionRoom() =>
        MathF.Min(QuestionMaxHeight, Owner.World.Screen.SafeArea.Height / CanvasScale() - 2 * QuestionMargin);

    private float CanvasScale()
    {
        var screen = Owner.World.Screen;
        var scaler = Owner.GetComponent<CanvasScaler>();
        return scaler is { Enabled: true } ? scaler.ScaleFor(screen.Width, screen.Height) : 1f;
    }

    // Two buttons sit side by side, cancel on the left; one sits centred.
    private void PlaceButtons(bool two)
    {
        var half = two ? ButtonPairOffset : 0f;
        if (ques_ConfirmBtn?.Owner.Rect is { } confirm) confirm.AnchoredPosition = new Vector2(half, confirm.AnchoredPosition.Y);
        if (ques_CancelBtn?.Owner.Rect is { } cancel) cancel.AnchoredPosition = new Vector2(-half, cancel.AnchoredPosition.Y);
    }

    /// <summary>Distance of each button's centre from the middle when two are shown (reference pixels).</summary>
    public const float ButtonPairOffset = 190f;

    // Unattended runs (--answer) press the chosen button after a second, through the pointer as a person would.
    private void ScheduleAutoAnswer(bool hasCancel)
    {
        StopAutoAnswer();
        if (LaunchOptions.Answer is not { } answer) return;
        var button = answer == "cancel" && hasCancel ? ques_CancelBtn : ques_ConfirmBtn;
        if (button is not null) autoAnswer = StartTask(AutoAnswer_IE(button));
    }

    private IEnumerator AutoAnswer_IE(Button button)
    {
        yield return Wait.RealSeconds(1);
        autoAnswer = null;
        if (!UiSystem.ClickPath(button.Owner.Path)) button.Click();
    }

    private void StopAutoAnswer()
    {
        if (autoAnswer is { } handle) StopTask(handle);
        autoAnswer = null;
    }

    internal static void ResetState()
    {
        Instance = null;
        IsShowingAgeHint = false;
    }
}
