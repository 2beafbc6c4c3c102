using System.Collections;
using Bridge;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Stormkins.Player;

/// <summary>
/// Puts the start-up screens in a fixed state for screenshots and look checks (the "Showcase/..."
/// scenes; tools/screenshots.sh). Not part of a launch.
/// </summary>
public sealed class ScreenShowcase : Component
{
    /// <summary>"loading", "question", "question-one", "question-long", "question-huge", "agehint" or "notice".</summary>
    public string State = "loading";

    /// <summary>Frames to wait before scrolling a long text down (0 keeps it at the top).</summary>
    public int ScrollAfterFrames = 20;

    /// <summary>How far the text is scrolled down, in reference pixels.</summary>
    public float ScrollBy = 160f;

    // A failure text with a message from the server in it, as long as such messages get.
    private const string ServerError = "读取资源更新配置表失败！ err: 1001 - 服务器正在维护中，预计将于今日 18:00 恢复服务。"
        + "维护期间无法下载更新资源，请您耐心等待，维护结束后重新启动游戏即可继续。如有疑问请联系客服邮箱 support@example.com，"
        + "或关注官方公告获取最新的维护进度与补偿说明。感谢您的理解与支持！";

    protected override void OnStarted()
    {
        SDK.Init();
        var loading = Resources.LoadTemplate("Prefabs/LoadingCanvas")?.Instantiate().GetComponent<LoadingCanvas>()
            ?? throw new InvalidOperationException("the loading screen template is missing");
        loading.SetProgress(0.4f);
        loading.SetMainInfo("正在下载资源（3/8）");
        loading.SetSupInfo("2.35 MB/s　　46.8 MB / 117.0 MB");
        switch (State)
        {
            case "question":
                loading.ShowQuestion("网络连接失败，请检查网络设置后重试。", "重试", null, true, "退出", null);
                break;
            case "question-one":
                loading.ShowQuestion("设备磁盘空间不足，清理磁盘后再重试", "退出", null);
                break;
            case "question-long":
                loading.ShowQuestion(ServerError, "重试", null, true, "退出", null);
                break;
            case "question-huge":
                loading.ShowQuestion(string.Concat(Enumerable.Repeat(ServerError, 8)), "重试", null, true, "退出", null);
                break;
            case "agehint":
                loading.OnClickAgeHint();
                if (ScrollAfterFrames > 0) StartTask(Scroll_IE(loading.Owner.Find(LoadingCanvas.AgeHintContentPath + "/Bg")!.GetComponent<ScrollView>()!));
                break;
            case "notice":
                ShowNotice();
                break;
        }
    }

    private void ShowNotice()
    {
        var notice = BuildSettings.Current.EditorNotice ?? new SDKNotice { title = "公告", content = "（在设置文件的 EditorNotice 中写入公告）" };
        var canvas = Resources.LoadTemplate(GameEntry.NoticeTemplatePath)?.Instantiate().GetComponent<InnerAnnounceCanvas>()
            ?? throw new InvalidOperationException("the announcement template is missing");
        canvas.LoadNotice(notice);
        if (ScrollAfterFrames > 0) StartTask(Scroll_IE(canvas.Owner.Find("Frame/Content/DetailPanel/Mask")!.GetComponent<ScrollView>()!));
    }

    private IEnumerator Scroll_IE(ScrollView view)
    {
        for (var i = 0; i < ScrollAfterFrames; i++) yield return null;
        var canvas = view.Owner.Root.GetComponent<Canvas>();
        view.ScrollBy(ScrollBy * (canvas?.ScaleFactor ?? 1f));
    }
}
