/*
 * Shows progress and status text and asks the player questions, through UI parts that OnCreated
 * looks up once and keeps. The setters write straight to those parts and do nothing for a part
 * that was not found. ShowQuestion stores the callbacks and opens the panel; a button click then
 * reaches OnConfirm or OnCancel, which runs the stored callback and closes the panel. One set of
 * callbacks is held at a time, so a second question replaces the first instead of queuing behind
 * it.
 */
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

/// <summary>
/// The loading screen: progress bar, main and supplementary status lines and a question dialog, found
/// by their object paths when the component is created. It registers itself when created; the boot waits
/// while its age hint is open. Objects the template lacks are skipped.
/// </summary>
public class LoadingCanvas : Component
{
    /// <summary>
    /// Each new screen overwrites this, so it refers to the one created last until ResetState
    /// clears it.
    /// </summary>
    public static LoadingCanvas? Instance { get; private set; }

    /// <summary>True while the age-hint panel is open.</summary>
    public static bool IsShowingAgeHint { get; set; }

    private UiImage? progressBarImg;
    private UiText? mainInfoText;
    private UiText? supInfoText;
    private SceneObject? questionPanel;
    private UiText? ques_ContentText;
    private Button? ques_ConfirmBtn;
    private UiText? ques_ConfirmText;
    private Button? ques_CancelBtn;
    private UiText? ques_CancelText;
    private Action? confirmAction;
    private Action? cancelAction;

    protected override void OnCreated()
    {
        Instance = this;
        var bottom = Owner.Find("Bg/Root/BottomInfo");
        progressBarImg = bottom?.Find("HealthBar/HealthFill")?.GetComponent<UiImage>();
        mainInfoText = bottom?.Find("MainInfo")?.GetComponent<UiText>();
        supInfoText = bottom?.Find("SupInfo")?.GetComponent<UiText>();
        // The setters skip null fields, so these initial values take effect only after the lookups
        // above.
        SetProgress(1);
        SetMainInfo("");
        SetSupInfo("");

        questionPanel = Owner.Find("Bg/Root/QuestionPanel");
        questionPanel?.SetActive(false);
        ques_ContentText = questionPanel?.Find("Content")?.GetComponent<UiText>();
        ques_ConfirmBtn = questionPanel?.Find("BtnRoot/ConfirmBtn")?.GetComponent<Button>();
        ques_ConfirmText = questionPanel?.Find("BtnRoot/ConfirmBtn/Text")?.GetComponent<UiText>();
        ques_CancelBtn = questionPanel?.Find("BtnRoot/CancelBtn")?.GetComponent<Button>();
        ques_CancelText = questionPanel?.Find("BtnRoot/CancelBtn/Text")?.GetComponent<UiText>();
        ques_ConfirmBtn?.OnClick.AddListener(OnConfirm);
        ques_CancelBtn?.OnClick.AddListener(OnCancel);
    }

    public void SetProgress(float rate)
    {
        if (progressBarImg is not null) progressBarImg.FillAmount = rate;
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
    /// Returns at once; the answer arrives later through the callbacks. A null callback makes its
    /// button just close the panel.
    /// </summary>
    public void ShowQuestion(string content, string confirmTxt, Action? confirmAction, bool isShowCancel, string cancelTxt, Action? cancelAction)
    {
        questionPanel?.SetActive(true);
        if (ques_ContentText is not null) ques_ContentText.Text = content;
        this.confirmAction = confirmAction;
        if (ques_ConfirmText is not null) ques_ConfirmText.Text = confirmTxt;
        if (!isShowCancel)
        {
            // Returning here leaves the cancel text and cancelAction as the previous question set
            // them.
            ques_CancelBtn?.Owner.SetActive(false);
            return;
        }
        ques_CancelBtn?.Owner.SetActive(true);
        if (ques_CancelText is not null) ques_CancelText.Text = cancelTxt;
        this.cancelAction = cancelAction;
    }

    private void OnConfirm()
    {
        // The callback runs before the panel is hidden, so a question it opens synchronously is
        // hidden too.
        confirmAction?.Invoke();
        questionPanel?.SetActive(false);
    }

    private void OnCancel()
    {
        cancelAction?.Invoke();
        questionPanel?.SetActive(false);
    }

    /// <summary>
    /// Static values outlive the component, so they need an explicit reset.
    /// </summary>
    internal static void ResetState()
    {
        Instance = null;
        IsShowingAgeHint = false;
    }
}
