using System.Collections;
using Bridge;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Ui;

/// <summary>
/// The announcement screen, created from "Prefabs/InnerAnnounceCanvas" and filled once by
/// <see cref="LoadNotice"/>: title, scrollable body, an optional picture from a web address, and a
/// close button that a stuck announcement withholds. It survives scene loads; closing only hides it.
/// </summary>
public class InnerAnnounceCanvas : Component
{
    public const string TitlePath = "Frame/Content/DetailPanel/Title/TitleTxt";
    public const string ContentTextPath = "Frame/Content/DetailPanel/Mask/Content/Content";
    public const string ImagePath = "Frame/Content/DetailPanel/Mask/Content/Img";
    public const string ScrollbarPath = "Frame/Content/DetailPanel/Mask/Scrollbar";
    public const string CloseButtonPath = "Frame/CloseBtn";
    public const string ContentPath = "Frame/Content/DetailPanel/Mask/Content";

    /// <summary>Below this height-to-width ratio (16:9) the screen is short: fit the height instead of the width.</summary>
    public const float TallScreenRatio = 1.7777778f;

    private Canvas m_Canvas = null!;
    private UiText titleText = null!;
    private UiText contentText = null!;
    private RawImage hintImg = null!;
    private Scrollbar m_Scrollbar = null!;
    private Button closeBtn = null!;
    private LayoutRect contentRect = null!;
    private CanvasScaler m_CanvasScaler = null!;

    protected override void OnCreated()
    {
        m_Canvas = Required<Canvas>("");
        titleText = Required<UiText>(TitlePath);
        contentText = Required<UiText>(ContentTextPath);
        hintImg = Required<RawImage>(ImagePath);
        m_Scrollbar = Required<Scrollbar>(ScrollbarPath);
        closeBtn = Required<Button>(CloseButtonPath);
        contentRect = Find(ContentPath).Rect;
        m_CanvasScaler = Required<CanvasScaler>("");
        closeBtn.OnClick.AddListener(OnClickCloseBtn);
        Owner.MarkSurviveSceneLoads();
    }

    protected override void OnStarted()
    {
        var screen = Owner.World.Screen;
        m_CanvasScaler.MatchWidthOrHeight = MatchFor(screen.Width, screen.Height);
    }

    protected override void OnFrame()
    {
        if (m_Canvas.Camera.Exists()) return;
        var cameras = Owner.World.FindAll<Camera>();
        if (cameras.Count == 0) return;
        m_Canvas.Camera = cameras[0];
        m_Canvas.SortingLayerName = "UI";
        m_Canvas.SortingOrder = 10000;
    }

    /// <summary>The canvas scaler's match factor for a screen: 1 (height) when shorter than 16:9, else 0 (width).</summary>
    public static float MatchFor(int width, int height) => (float)height / width < TallScreenRatio ? 1f : 0f;

    public void LoadNotice(SDKNotice? notice)
    {
        closeBtn.Owner.SetActive(!SDK.Current.IsNoticeStuckGameContinue());
        titleText.Text = notice?.title ?? "";
        contentText.Text = notice?.content ?? "";
        var url = notice?.imageUrl;
        if (string.IsNullOrEmpty(url)) hintImg.Owner.SetActive(false);
        else
        {
            hintImg.Owner.SetActive(true);
            StartTask(LoadImg_IE(url));
        }
        UiSystem.RebuildLayout(contentRect);
        StartTask(ScrollFit_IE());
    }

    public void OnClickCloseBtn() => Owner.SetActive(false);

    /// <summary>Fetches the picture; a failed download or a body that is no picture leaves the area empty.</summary>
    private IEnumerator LoadImg_IE(string url)
    {
        var request = ShippedFileRequest.Get(url);
        yield return request;
        if (request.Data is not { } data) yield break;
        Texture? texture = Stormkins.Engine.Assets.ImageDecoder.TryDecode(data, url);
        if (texture is not null) hintImg.Texture = texture;
    }

    // The layout settles in the frame after the texts change; only then does the bar know its range.
    private IEnumerator ScrollFit_IE()
    {
        yield return null;
        m_Scrollbar.Value = 1f;
    }

    private SceneObject Find(string path) =>
        Owner.Find(path) ?? throw new InvalidOperationException($"the announcement template has no object \"{path}\"");

    private T Required<T>(string path) where T : class
    {
        var obj = path.Length == 0 ? Owner : Find(path);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"the announcement object \"{obj.Path}\" has no {typeof(T).Name}");
    }
}
