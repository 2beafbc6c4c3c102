using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// The real-name form. On the desktop it comes filled in with a sample identity (its opener makes one);
/// submitting reports it, and a refusal shows on the form.
/// </summary>
internal sealed class RealNameForm : SdkScreen
{
    private UiText _hint = null!;

    /// <summary>The identity the form comes filled in with: a name and an ID card number.</summary>
    public string RealName { get; set; } = "";
    public string IdNumber { get; set; } = "";

    /// <summary>The player submitted the identity: why it is refused, or null when it is verified (the form then closes).</summary>
    public Func<string, string, string?> Submitted { get; set; } = (_, _) => null;

    internal Button SubmitButton { get; private set; } = null!;
    internal Button Later { get; private set; } = null!;

    protected override void Build()
    {
        var card = SdkUi.Card(Safe, 920, 980);
        SdkUi.Brand(card);
        SdkUi.Label(card, "Title", 104, 76, "实名认证", SdkLook.Title, SdkLook.Ink, UiAlignment.Center);
        SdkUi.Label(card, "Intro", 210, 150,
            "根据国家新闻出版署相关规定，网络游戏用户需使用有效身份证件进行实名注册。未成年人仅可在规定时间内进行游戏。",
            SdkLook.BodySize, SdkLook.Body, left: 64, right: 64, lineSpacing: 1.4f);
        Field(card, "NameField", 390, "姓名", RealName[..1] + "*" + RealName[2..]);
        Field(card, "NumberField", 530, "身份证号", IdNumber[..6] + "********" + IdNumber[^4..]);
        _hint = SdkUi.Label(card, "Hint", 672, 90, "您的信息仅用于实名认证，我们将严格保护您的隐私。",
            SdkLook.Small, SdkLook.Muted, left: 64, right: 64, lineSpacing: 1.3f);
        (var later, SubmitButton) = SdkUi.Buttons(card, 60, "稍后再说", Close, "提交认证", OnSubmit);
        Later = later!;
    }

    private static void Field(Stormkins.Engine.Objects.SceneObject card, string name, float top, string label, string value)
    {
        var row = SdkUi.Row(card, name, top, 116, 60, 60);
        SdkUi.Panel(row, SdkLook.Field, 20);
        SdkUi.Text(SdkUi.Fill(row, "Label", 36), label, SdkLook.BodySize, SdkLook.Muted, UiAlignment.Left);
        SdkUi.Text(SdkUi.Fill(row, "Value", 220, 0, 36), value, SdkLook.Heading, SdkLook.Ink, UiAlignment.Left);
    }

    protected override void Plan(DeviceScript script) => Then(() => Press(script.RealName == "submit" ? SubmitButton : Later));

    private void OnSubmit()
    {
        if (Submitted(RealName, IdNumber) is { } refusal)
        {
            _hint.Text = refusal;
            _hint.Color = SdkLook.Danger;
            return;
        }
        Close();
    }
}
