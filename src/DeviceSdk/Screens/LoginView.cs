using System.Globalization;
using System.Numerics;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// The SDK's login view: this phone's number or e-mail address with a verification code (the code fills
/// itself in, as a phone reads its text message), or a visitor account. Opened for binding, it asks to link
/// the number or address to the logged-in account instead. Whoever opens it sends the codes and does the
/// login or the link; a refusal shows on the view.
/// </summary>
internal sealed class LoginView : SdkScreen
{
    /// <summary>
    /// Seconds between sending a code and its appearance in the field.
    /// </summary>
    private const float CodeArrivesAfter = 1.2f;
    private const int ResendSeconds = 60;

    private bool _email;
    /// <summary>
    /// The code last sent to the current target, held from the moment of sending; null until one is
    /// sent and again after a tab switch. The field shows it only later, so the two differ for a
    /// while.
    /// </summary>
    private string? _code;
    /// <summary>
    /// Seconds since the last code was sent; a negative value means no code is pending and Tick has
    /// nothing to do.
    /// </summary>
    private float _sinceSent = -1;
    private UiText _number = null!, _codeText = null!, _hint = null!, _phoneTab = null!, _emailTab = null!, _title = null!;
    private SceneObject _underline = null!;

    public enum Purpose { Login, BindPhone, BindEmail }

    /// <summary>Set before the view is built: log in, or bind a phone number or an e-mail address.</summary>
    public Purpose Binding { get; set; }

    /// <summary>This phone's number and the player's e-mail address, which the view offers.</summary>
    public string Phone { get; set; } = "";
    public string Email { get; set; } = "";

    /// <summary>Sends a verification code to the number (phone: true) or address; the code sent, or null when it is refused.</summary>
    public Func<string, bool, string?> SendCodeTo { get; set; } = (_, _) => null;

    /// <summary>The player submitted the phone (email: false) or e-mail with its code: why it is refused, or null
    /// when it is done (the view then closes).</summary>
    public Func<bool, string?> Submitted { get; set; } = _ => null;

    /// <summary>The player chose a visitor account (the view has closed).</summary>
    public Action VisitorChosen { get; set; } = () => { };

    private bool LogsIn => Binding == Purpose.Login;

    internal Button GetCode { get; private set; } = null!;
    internal Button Submit { get; private set; } = null!;
    internal Button? Visitor { get; private set; }
    internal Button PhoneTab { get; private set; } = null!;
    internal Button EmailTab { get; private set; } = null!;

    private string Target => _email ? Email : Phone;

    protected override void Build()
    {
        _email = Binding == Purpose.BindEmail;
        var card = SdkUi.Card(Safe, 920, LogsIn ? 1240 : 1000);
        SdkUi.Brand(card);
        _title = SdkUi.Label(card, "Title", 104, 76, "", SdkLook.Title, SdkLook.Ink, UiAlignment.Center);

        var tabs = SdkUi.Row(card, "Tabs", 206, 80, 60, 60);
        PhoneTab = SdkUi.Button(SdkUi.At(tabs, "PhoneTab", -170, 0, 320, 80), "手机号登录", SdkLook.Card, SdkLook.Ink, () => SwitchTab(false), SdkLook.Heading);
        EmailTab = SdkUi.Button(SdkUi.At(tabs, "EmailTab", 170, 0, 320, 80), "邮箱登录", SdkLook.Card, SdkLook.Muted, () => SwitchTab(true), SdkLook.Heading);
        _phoneTab = SdkUi.LabelOf(PhoneTab);
        _emailTab = SdkUi.LabelOf(EmailTab);
        _underline = SdkUi.At(tabs, "Underline", -170, -44, 120, 6);
        SdkUi.Panel(_underline, SdkLook.Primary, 3);
        tabs.SetActive(LogsIn);

        var numberField = SdkUi.Row(card, "NumberField", 320, 120, 60, 60);
        SdkUi.Panel(numberField, SdkLook.Field, 20);
        _number = SdkUi.Text(SdkUi.Fill(numberField, "Value", 36, 0, 36, 0), "", SdkLook.Heading, SdkLook.Ink, UiAlignment.Left);

        var codeField = SdkUi.Row(card, "CodeField", 466, 120, 60, 60);
        SdkUi.Panel(codeField, SdkLook.Field, 20);
        _codeText = SdkUi.Text(SdkUi.Fill(codeField, "Value", 36, 0, 300, 0), "请输入验证码", SdkLook.Heading, SdkLook.Muted, UiAlignment.Left);
        GetCode = SdkUi.Button(codeField.AddChild("GetCodeBtn", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-284, -42), new Vector2(-18, 42)),
            "获取验证码", SdkLook.Card, SdkLook.AccentDeep, SendCode, SdkLook.Small, 18);

        _hint = SdkUi.Label(card, "Hint", 600, 44, "", SdkLook.Small, SdkLook.Muted, left: 64, right: 64);
        Submit = SdkUi.Button(SdkUi.Row(card, "SubmitBtn", 660, SdkLook.ButtonHeight, 60, 60), LogsIn ? "登录" : "绑定",
            SdkLook.Primary, SdkLook.PrimaryText, OnSubmit);

        if (LogsIn)
        {
            var other = SdkUi.Row(card, "Other", 826, 40, 60, 60);
            SdkUi.Panel(other.AddChild("RuleL", new Vector2(0, 0.5f), new Vector2(0.3f, 0.5f), new Vector2(0, -1), new Vector2(0, 1)), SdkLook.Rule);
            SdkUi.Panel(other.AddChild("RuleR", new Vector2(0.7f, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -1), new Vector2(0, 1)), SdkLook.Rule);
            SdkUi.Text(SdkUi.Fill(other, "Text"), "其他登录方式", SdkLook.Small, SdkLook.Muted, UiAlignment.Center);
            Visitor = SdkUi.Button(SdkUi.Row(card, "VisitorBtn", 894, SdkLook.ButtonHeight, 60, 60), "游客登录", SdkLook.Secondary, SdkLook.Body, OnVisitor);
            SdkUi.Text(card.AddChild("Footer", new Vector2(0, 0), new Vector2(1, 0), new Vector2(40, 48), new Vector2(-40, 96)),
                "登录即表示同意《用户协议》和《隐私政策》", SdkLook.Tiny, SdkLook.Muted, UiAlignment.Center);
        }
        else
        {
            SdkUi.CloseCross(card, Close);
        }
        Refresh();
    }

    protected override void Plan(DeviceScript script)
    {
        if (LogsIn && script.Login == "visitor")
        {
            Then(() => Press(Visitor!));
            return;
        }
        if (LogsIn && script.Login == "email") Then(() => Press(EmailTab));
        Then(() => Press(GetCode));
        Then(() => Press(Submit), () => _codeText.Text == _code);
    }

    private void SwitchTab(bool email)
    {
        // Pressing the tab already in use must not throw away a code that was sent or filled in.
        if (_email == email) return;
        _email = email;
        _code = null;
        _sinceSent = -1;
        _codeText.Text = "请输入验证码";
        _codeText.Color = SdkLook.Muted;
        _hint.Text = "";
        Refresh();
    }

    private void Refresh()
    {
        _title.Text = Binding switch
        {
            Purpose.BindPhone => "绑定手机号",
            Purpose.BindEmail => "绑定邮箱",
            _ => "欢迎登录",
        };
        _number.Text = (_email ? "邮箱　" : "+86　") + ContactAddress.Mask(Target);
        _phoneTab.Color = _email ? SdkLook.Muted : SdkLook.Ink;
        _emailTab.Color = _email ? SdkLook.Ink : SdkLook.Muted;
        _underline.Rect.AnchoredPosition = new Vector2(_email ? 170 : -170, -44);
    }

    private void SendCode()
    {
        if (_sinceSent >= 0 && _sinceSent < ResendSeconds) return;
        if (SendCodeTo(Target, !_email) is not { } code) return;
        _code = code;
        _sinceSent = 0;
        _hint.Text = "验证码已发送至 " + ContactAddress.Mask(Target);
        _hint.Color = SdkLook.Muted;
    }

    protected override void Tick(float seconds)
    {
        if (_sinceSent < 0) return;
        var before = _sinceSent;
        _sinceSent += seconds;
        // Comparing the time before and after this tick makes the fill-in happen once per send,
        // however long the frame was: a step from 1.1 to 1.3 crosses 1.2, while the next step,
        // starting at 1.3, does not.
        if (before < CodeArrivesAfter && _sinceSent >= CodeArrivesAfter && _code is not null)
        {
            _codeText.Text = _code;
            _codeText.Color = SdkLook.Ink;
            _hint.Text = "验证码已自动填写";
        }
        // Whole seconds are cut off, so at 59.9 s one second is left and at 60 s none. The normal
        // label thus returns at the moment SendCode accepts a press again.
        var left = ResendSeconds - (int)_sinceSent;
        SdkUi.LabelOf(GetCode).Text = left > 0 ? left.ToString(CultureInfo.InvariantCulture) + " 秒后重发" : "获取验证码";
    }

    private void OnSubmit()
    {
        if (_code is null || _codeText.Text != _code)
        {
            ShowError(_code is null ? "请先获取验证码" : "请等待验证码填写完成");
            return;
        }
        if (Submitted(_email) is { } refusal)
        {
            ShowError(refusal);
            return;
        }
        Close();
    }

    private void OnVisitor()
    {
        Close();
        VisitorChosen();
    }

    private void ShowError(string text)
    {
        _hint.Text = text;
        _hint.Color = SdkLook.Danger;
    }
}
