/*
 * Presents a generated identity for real-name verification. Build draws the name and number, keeps
 * them whole in _name and _number, and shows only masked versions. OnSubmit sends the whole values
 * to the account service; a refusal keeps the form open with the reason in the hint, while success
 * closes it and starts the play-time check. The "later" button just closes the form, without
 * verification or check.
 */
using Stormkins.DeviceSdk.Backend;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// The real-name form. On the desktop it comes filled in with a sample identity (a valid ID number made
/// from the seed); submitting verifies it and reports the play-time check ("AddictionNormal" or "Addiction").
/// </summary>
internal sealed class RealNameForm : SdkScreen
{
    private string _name = "", _number = "";
    private UiText _hint = null!;

    internal Button SubmitButton { get; private set; } = null!;
    internal Button Later { get; private set; } = null!;

    protected override void Build()
    {
        string[] names = ["张明远", "李思雨", "王子航", "陈若溪"];
        // The name is drawn before the year, month, day and number, all from the shared
        // Sdk.Random. Changing the order or count of draws changes the identity a given seed
        // produces.
        _name = names[Sdk.Random.Next(names.Length)];
        // Upper bounds of Next are exclusive, so years run from 1990 to 1999, months from 1 to 12
        // and days from 1 to 28. Stopping at 28 keeps the date valid in every month.
        _number = IdCard.Make(Sdk.Random, new DateTime(1990 + Sdk.Random.Next(0, 10), 1 + Sdk.Random.Next(0, 12), 1 + Sdk.Random.Next(0, 28)));

        var card = SdkUi.Card(Safe, 920, 980);
        SdkUi.Brand(card);
        SdkUi.Label(card, "Title", 104, 76, "实名认证", SdkLook.Title, SdkLook.Ink, UiAlignment.Center);
        SdkUi.Label(card, "Intro", 210, 150,
            "根据国家新闻出版署相关规定，网络游戏用户需使用有效身份证件进行实名注册。未成年人仅可在规定时间内进行游戏。",
            SdkLook.BodySize, SdkLook.Body, left: 64, right: 64, lineSpacing: 1.4f);
        // Masks the second character and keeps the rest. It relies on the sample names having at
        // least two characters; a shorter one would throw.
        Field(card, "NameField", 390, "姓名", _name[..1] + "*" + _name[2..]);
        // Shows the first six and last four characters around eight stars, which matches the
        // length of an 18-character number.
        Field(card, "NumberField", 530, "身份证号", _number[..6] + "********" + _number[^4..]);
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
        // A null result means the identity was accepted. After an error the same values are sent
        // again on the next press, as nothing here can edit them.
        if (Sdk.Accounts.Verify(_name, _number) is { } error)
        {
            _hint.Text = error.ClientMessage ?? "认证失败";
            _hint.Color = SdkLook.Danger;
            return;
        }
        Close();
        Sdk.Accounts.CheckPlayTime();
    }
}
