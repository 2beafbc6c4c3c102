using System.Collections;
using System.Numerics;
using Bridge;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tweening;
using Stormkins.Engine.Net;
using Stormkins.Engine.Ui;

/// <summary>
/// The announcement screen, created from "Prefabs/InnerAnnounceCanvas" and filled once by
/// <see cref="LoadNotice"/>: title, scrollable body, an optional picture from a web address, and a
/// close button (with a confirm button under the body) that a stuck announcement withholds. It survives
/// scene loads; closing fades it out and then only hides it. The card takes the height its content needs,
/// up to the room between the age badge and the loading screen's status line.
/// </summary>
public class InnerAnnounceCanvas : Component
{
    public const string TitlePath = "Frame/Content/DetailPanel/Title/TitleTxt";
    public const string ContentTextPath = "Frame/Content/DetailPanel/Mask/Content/Content";
    public const string ImagePath = "Frame/Content/DetailPanel/Mask/Content/Img";
    public const string ScrollbarPath = "Frame/Content/DetailPanel/Mask/Scrollbar";
    public const string CloseButtonPath = "Frame/CloseBtn";
    public const string FramePath = "Frame";
    public const string ContentPath = "Frame/Content/DetailPanel/Mask/Content";
    public const string ConfirmButtonPath = "Frame/ConfirmBtn";
    public const string MaskPath = "Frame/Content/DetailPanel/Mask";

    /// <summary>Seconds of real time the screen takes to fade out when closed.</summary>
    public const float CloseFadeSeconds = 0.25f;

    /// <summary>Below this height-to-width ratio (16:9) the screen is short: fit the height instead of the width.</summary>
    public const float TallScreenRatio = 1.7777778f;

    // A template that lacks some of these (a test's bare one) leaves them null; those parts are skipped.
    private Canvas? m_Canvas;
    private UiText? titleText;
    private UiText? contentText;
    private RawImage? hintImg;
    private Scrollbar? m_Scrollbar;
    private Button? closeBtn;
    private LayoutRect? contentRect;
    private CanvasScaler? m_CanvasScaler;
    private LayoutRect? frame;
    private Button? confirmBtn;
    private LayoutRect? mask;
    private CanvasGroup? group;
    // The band the card may fill (its offsets once fitted to the safe area); the card is centred in it.
    private float bandBottom, bandTop;
    private float closing = -1;

    /// <summary>The announcement last given to <see cref="LoadNotice"/>.</summary>
    public SDKNotice? Notice { get; private set; }

    protected override void OnCreated()
    {
        var parts = new TemplateParts(Owner);
        m_Canvas = parts.Lookup<Canvas>("");
        titleText = parts.Lookup<UiText>(TitlePath);
        contentText = parts.Lookup<UiText>(ContentTextPath);
        hintImg = parts.Lookup<RawImage>(ImagePath);
        m_Scrollbar = parts.Lookup<Scrollbar>(ScrollbarPath);
        closeBtn = parts.Lookup<Button>(CloseButtonPath);
        contentRect = parts.Find(ContentPath)?.Rect;
        m_CanvasScaler = parts.Lookup<CanvasScaler>("");
        frame = parts.Find(FramePath)?.Rect;
        confirmBtn = Owner.Find(ConfirmButtonPath)?.GetComponent<Button>();
        mask = Owner.Find(MaskPath)?.Rect;
        closeBtn?.OnClick.AddListener(OnClickCloseBtn);
        confirmBtn?.OnClick.AddListener(OnClickCloseBtn);
        Owner.MarkSurviveSceneLoads();
        parts.WarnIfMissing("the announcement screen");
    }

    protected override void OnStarted()
    {
        var screen = Owner.World.Screen;
        if (m_CanvasScaler is not null) m_CanvasScaler.MatchWidthOrHeight = MatchFor(screen.Width, screen.Height);
        // The card keeps clear of a notch, and so of the loading screen's age badge below the notch.
        if (frame is not null)
        {
            SafeAreaOffsets.Apply(frame, screen, m_CanvasScaler is { Enabled: true } s ? s.ScaleFor(screen.Width, screen.Height) : 1f);
            (bandBottom, bandTop) = (frame.OffsetMin.Y, frame.OffsetMax.Y);
        }
    }

    protected override void OnFrame()
    {
        FitFrameToContent();
        if (closing >= 0) FadeOut();
        if (!CanvasCamera.TryAttach(m_Canvas, Owner.World)) return;
        m_Canvas.SortingLayerName = "UI";
        m_Canvas.SortingOrder = 10000;
    }

    /// <summary>The canvas scaler's match factor for a screen: 1 (height) when shorter than 16:9, else 0 (width).</summary>
    public static float MatchFor(int width, int height) => (float)height / width < TallScreenRatio ? 1f : 0f;

    public void LoadNotice(SDKNotice? notice)
    {
        Notice = notice;
        var closable = !SDK.Current.IsNoticeStuckGameContinue();
        closeBtn?.Owner.SetActive(closable);
        confirmBtn?.Owner.SetActive(closable);
        if (titleText is not null) titleText.Text = notice?.title ?? "";
        if (contentText is not null) contentText.Text = notice?.content ?? "";
        var url = notice?.imageUrl;
        if (string.IsNullOrEmpty(url)) hintImg?.Owner.SetActive(false);
        else if (hintImg is not null)
        {
            hintImg.Owner.SetActive(true);
            StartTask(LoadImg_IE(hintImg, url));
        }
        if (contentRect is not null) UiSystem.RebuildLayout(contentRect);
        StartTask(ScrollFit_IE());
    }

    /// <summary>Fades the screen out, then deactivates it; presses while it fades do nothing more.</summary>
    public void OnClickCloseBtn()
    {
        if (closing >= 0 || !Owner.ActiveSelf) return;
        closing = 0;
        group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        Tween.Kill(group);
    }

    private void FadeOut()
    {
        closing += Owner.World.Time.UnscaledDeltaTime;
        var t = Math.Clamp(closing / CloseFadeSeconds, 0f, 1f);
        if (group is not null) group.Alpha = MathF.Min(group.Alpha, 1 - t * t);
        if (t < 1) return;
        closing = -1;
        if (group is not null) group.Alpha = 1;
        Owner.SetActive(false);
    }

    // The card's height: the title bar, the body's own height and the button row, within the band.
    private void FitFrameToContent()
    {
        if (frame is null || contentRect is null || mask is null || frame.WorldRect.Height <= 0 || m_Canvas is null) return;
        var scale = MathF.Max(m_Canvas.ScaleFactor, 1e-6f);
        var parentHeight = Owner.Rect.WorldRect.Height / scale;
        var bandHeight = parentHeight - bandBottom + bandTop;
        // The body's bottom fade covers the last line unless the view has that much room to spare.
        const float underFade = 48;
        var chrome = -mask.OffsetMax.Y + mask.OffsetMin.Y + underFade;
        var height = MathF.Min(bandHeight, chrome + contentRect.SizeDelta.Y);
        var middle = (bandBottom + parentHeight + bandTop) / 2;
        frame.OffsetMin = new Vector2(frame.OffsetMin.X, middle - height / 2);
        frame.OffsetMax = new Vector2(frame.OffsetMax.X, middle + height / 2 - parentHeight);
    }

    /// <summary>Fetches the picture; a failed download or a body that is no picture leaves the area empty.</summary>
    private static IEnumerator LoadImg_IE(RawImage hintImg, string url)
    {
        var request = WebRequest.GetTexture(url).Send();
        yield return request;
        if (request.Result == WebRequestResult.Success && request.Texture is { } texture) hintImg.Texture = texture;
    }

    // The layout settles in the frame after the texts change; only then does the bar know its range.
    private IEnumerator ScrollFit_IE()
    {
        yield return null;
        if (m_Scrollbar is not null) m_Scrollbar.Value = 1f;
    }
}
