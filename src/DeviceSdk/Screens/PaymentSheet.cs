using System.Numerics;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// The payment sheet rising from the bottom: the item, its price and the character it is for, with
/// "确认支付" and "取消". Confirming reports the payment and shows it done for a moment; cancelling closes
/// the sheet and reports that.
/// </summary>
internal sealed class PaymentSheet : SdkScreen
{
    private const float PaidShownFor = 0.8f, SheetHeight = 940f;

    private SceneObject _form = null!, _paid = null!;
    /// <summary>
    /// Seconds the paid notice has been showing; negative while the order is still undecided, which
    /// keeps Tick from closing the sheet.
    /// </summary>
    private float _paidFor = -1;

    /// <summary>What the sheet shows: the item, its price, who it is for and the order's number.</summary>
    public Bill Order { get; set; } = null!;

    /// <summary>What the sheet says once the player confirmed (paid, or handed on for approval).</summary>
    public string DoneText { get; set; } = "支付成功";

    /// <summary>The player confirmed the payment; false when it could not be recorded (the sheet then closes).</summary>
    public Func<bool> Paid { get; set; } = () => true;

    /// <summary>The player cancelled (the sheet has closed).</summary>
    public Action Cancelled { get; set; } = () => { };

    public sealed record Bill(string ItemName, string FormattedPrice, string? CharacterName, string? ServerName, string OrderId);

    // It rises from below the bottom edge, its whole height, and stays opaque on the way.
    protected override float RiseFrom => SheetHeight + BottomInset;

    protected override bool CardFades => false;

    internal Button Confirm { get; private set; } = null!;
    internal Button Cancel { get; private set; } = null!;

    protected override void Build()
    {
        // The sheet runs past the bottom edge, so only its top corners show rounded.
        var sheet = Stage.AddChild("Sheet", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, -40), new Vector2(0, SheetHeight - 40 + BottomInset));
        var panel = SdkUi.Panel(sheet, SdkLook.Card, 40, shadow: true);
        panel.RaycastTarget = true;
        var body = SdkUi.Fill(sheet, "Body", 0, 40 + BottomInset, 0, 0);

        SdkUi.Panel(SdkUi.Row(body, "Grip", 20, 10, 480, 480), SdkLook.Rule, 5);
        SdkUi.Label(body, "Title", 60, 70, "确认订单", SdkLook.Heading + 4, SdkLook.Ink, UiAlignment.Center);

        _form = SdkUi.Fill(body, "Form");
        var item = SdkUi.Row(_form, "Item", 170, 150, 70, 70);
        var icon = item.AddChild("Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -70), new Vector2(140, 70));
        SdkUi.Picture(icon, Art(SdkArt.Gem), 28);
        SdkUi.Label(item, "Name", 22, 60, Order.ItemName, SdkLook.Heading, SdkLook.Ink, left: 176);
        SdkUi.Label(item, "Game", 88, 44, GameName.Length > 0 ? GameName + " · 游戏内购买" : "游戏内购买", SdkLook.Small, SdkLook.Muted, left: 176);
        SdkUi.Label(_form, "Price", 340, 110, Order.FormattedPrice, 84, SdkLook.Danger, UiAlignment.Center);

        var details = new[]
        {
            ("角色", string.Join(" · ", new[] { Order.CharacterName, Order.ServerName }.Where(s => !string.IsNullOrEmpty(s))) is { Length: > 0 } who ? who : "-"),
            ("订单号", Order.OrderId),
            ("支付方式", "模拟支付（桌面版）"),
        };
        for (var i = 0; i < details.Length; i++)
        {
            var row = SdkUi.Row(_form, "Detail" + i, 480 + i * 76, 60, 70, 70);
            SdkUi.Text(SdkUi.Fill(row, "Label"), details[i].Item1, SdkLook.BodySize, SdkLook.Muted, UiAlignment.Left);
            SdkUi.Text(SdkUi.Fill(row, "Value", 200), details[i].Item2, SdkLook.BodySize, SdkLook.Body, UiAlignment.Right);
        }
        (var cancel, Confirm) = SdkUi.Buttons(_form, 60, "取消", OnCancel, "确认支付", OnConfirm);
        Cancel = cancel!;

        _paid = SdkUi.Fill(body, "Paid");
        SdkUi.Picture(SdkUi.Row(_paid, "Mark", 170, 230, 0, 0), Art(SdkArt.Paid));
        SdkUi.Label(_paid, "Text", 420, 80, DoneText, SdkLook.Title, SdkLook.Ink, UiAlignment.Center);
        _paid.AddComponent<FadeIn>().Duration = 0.2f;
        _paid.SetActive(false);
    }

    /// <summary>
    /// Anything other than exactly "confirm" cancels the order.
    /// </summary>
    protected override void Plan(DeviceScript script) => Then(() => Press(script.Payment == "confirm" ? Confirm : Cancel));

    private void OnConfirm()
    {
        if (!Paid())
        {
            Close();
            return;
        }
        _form.SetActive(false);
        _paid.SetActive(true);
        _paidFor = 0;
    }

    private void OnCancel()
    {
        Close();
        Cancelled();
    }

    protected override void Tick(float seconds)
    {
        if (_paidFor < 0) return;
        _paidFor += seconds;
        if (_paidFor >= PaidShownFor) Close();
    }
}
