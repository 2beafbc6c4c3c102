using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// The guide page: the agreement the player accepts before the SDK starts. "同意" reports agreement;
/// "不同意" asks once more, and leaving from there reports that the player left.
/// </summary>
internal sealed class GuidePage : SdkScreen
{
    /// <summary>The agreement's text, naming the game.</summary>
    public static string Agreement(string game) =>
        (game.Length > 0 ? $"欢迎来到《{game}》！\n\n" : "欢迎！\n\n") +
        "在您开始游戏之前，请仔细阅读并充分理解《用户协议》《隐私政策》与《儿童个人信息保护规则》。\n\n" +
        "为向您提供账号登录、充值、客服与安全风控等服务，我们会在您同意后收集设备标识、网络状态与登录记录等必要信息；" +
        "未经您的同意，我们不会向第三方提供您的个人信息。\n\n" +
        "您可以在「账号中心」中查看、更正或删除您的个人信息，也可以随时撤回授权。\n\n" +
        "点击「同意」即表示您已阅读并同意上述协议的全部内容。";

    private SceneObject _main = null!, _confirm = null!;

    /// <summary>The player agreed (the page has closed).</summary>
    public Action Agreed { get; set; } = () => { };

    /// <summary>The player declined and confirmed leaving (the page has closed).</summary>
    public Action Left { get; set; } = () => { };

    internal Button Agree { get; private set; } = null!;
    internal Button Decline { get; private set; } = null!;
    internal Button Leave { get; private set; } = null!;
    internal Button Back { get; private set; } = null!;

    protected override void Build()
    {
        _main = SdkUi.Card(Safe, 920, 1180);
        SdkUi.Brand(_main);
        SdkUi.Label(_main, "Title", 110, 80, "用户协议与隐私保护", SdkLook.Title, SdkLook.Ink, UiAlignment.Center);
        SdkUi.Panel(SdkUi.Row(_main, "Rule", 214, 2, 60, 60), SdkLook.Rule);
        SdkUi.Label(_main, "Content", 250, 700, Agreement(GameName), SdkLook.BodySize, SdkLook.Body, left: 64, right: 64, lineSpacing: 1.4f);
        (var decline, Agree) = SdkUi.Buttons(_main, 60, "不同意", ShowConfirm, "同意", OnAgree);
        Decline = decline!;

        _confirm = SdkUi.Card(Safe, 860, 560);
        SdkUi.Label(_confirm, "Title", 64, 72, "温馨提示", SdkLook.Title, SdkLook.Ink, UiAlignment.Center);
        SdkUi.Label(_confirm, "Content", 168, 160,
            "您需要同意《用户协议》与《隐私政策》后才能使用我们的服务。若不同意，将无法进入游戏。",
            SdkLook.BodySize, SdkLook.Body, UiAlignment.Top, 70, 70, 1.4f);
        (var leave, Back) = SdkUi.Buttons(_confirm, 56, "退出游戏", OnLeave, "返回查看", () => Swap(confirm: false));
        Leave = leave!;
        // Each card fades in when the other gives way to it.
        _main.AddComponent<FadeIn>().Duration = 0.2f;
        _confirm.AddComponent<FadeIn>().Duration = 0.2f;
        _confirm.SetActive(false);
    }

    protected override void Plan(DeviceScript script)
    {
        // Any value other than exactly "agree", null included, takes the refusing path. Decline
        // has to come first, because its press is what shows the card that holds Leave.
        if (script.Guide == "agree") Then(() => Press(Agree));
        else
        {
            Then(() => Press(Decline));
            Then(() => Press(Leave));
        }
    }

    private void ShowConfirm() => Swap(confirm: true);

    /// <summary>
    /// Sets both cards from one flag, so exactly one of them is active after each call.
    /// </summary>
    private void Swap(bool confirm)
    {
        _main.SetActive(!confirm);
        _confirm.SetActive(confirm);
    }

    private void OnAgree()
    {
        Close();
        Agreed();
    }

    private void OnLeave()
    {
        Close();
        Left();
    }
}
