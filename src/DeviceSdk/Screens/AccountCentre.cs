using System.Numerics;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// The account centre: who is logged in, what is linked and whether the real name is verified; from here
/// the player binds a phone or e-mail, verifies the real name, switches account or logs out. It closes and
/// reports the choice; closing it with the cross reports nothing.
/// </summary>
internal sealed class AccountCentre : SdkScreen
{
    /// <summary>What the player chose to do from the centre.</summary>
    public enum Choice { BindPhone, BindEmail, VerifyRealName, Logout, SwitchAccount }

    /// <summary>The logged-in account as the centre shows it; the phone and address already masked.</summary>
    public sealed record Summary(string NickName, string AccountId, string? Phone, string? Email, bool RealNameVerified, string LoginMethod);

    /// <summary>Who is logged in (null: nobody).</summary>
    public Summary? Account { get; set; }

    public Action<Choice> Chosen { get; set; } = _ => { };

    internal Button CloseButton { get; private set; } = null!;
    internal Button Logout { get; private set; } = null!;
    internal Button Switch { get; private set; } = null!;

    protected override void Build()
    {
        var account = Account;
        var card = SdkUi.Card(Safe, 920, 1150);
        SdkUi.Brand(card);
        CloseButton = SdkUi.CloseCross(card, Close);
        SdkUi.Label(card, "Title", 104, 76, "账号中心", SdkLook.Title, SdkLook.Ink, UiAlignment.Center);

        var head = SdkUi.Row(card, "Head", 220, 180, 60, 60);
        var avatar = head.AddChild("Avatar", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -80), new Vector2(160, 80));
        SdkUi.Panel(avatar, SdkLook.Accent, 80, SdkLook.AccentDeep);
        SdkUi.Text(SdkUi.Fill(avatar, "Initial"), account is null ? "?" : account.NickName[..1], 72, SdkLook.Light, UiAlignment.Center);
        SdkUi.Label(head, "Nick", 34, 60, account?.NickName ?? "未登录", 44, SdkLook.Ink, left: 196);
        SdkUi.Label(head, "Id", 104, 44, "账号 ID：" + (account is null ? "-" : MaskId(account.AccountId)), SdkLook.Small, SdkLook.Muted, left: 196);

        var rows = new (string Label, string Value, Action? Open)[]
        {
            ("手机号", account?.Phone ?? "未绑定", account?.Phone is null ? () => Choose(Choice.BindPhone) : null),
            ("邮箱", account?.Email ?? "未绑定", account?.Email is null ? () => Choose(Choice.BindEmail) : null),
            ("实名认证", account?.RealNameVerified == true ? "已认证" : "未认证", account?.RealNameVerified == true ? null : () => Choose(Choice.VerifyRealName)),
            ("登录方式", account?.LoginMethod ?? "-", null),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (label, value, open) = rows[i];
            var row = SdkUi.Row(card, "Row" + i, 440 + i * 120, 104, 60, 60);
            SdkUi.Panel(row, SdkLook.Field, 20);
            SdkUi.Text(SdkUi.Fill(row, "Label", 36), label, SdkLook.BodySize, SdkLook.Body, UiAlignment.Left);
            var valueBox = SdkUi.Fill(row, "Value", 300, 0, open is null ? 36 : 210);
            SdkUi.Text(valueBox, value, SdkLook.BodySize, open is null ? SdkLook.Muted : SdkLook.Danger, UiAlignment.Right);
            if (open is not null)
                SdkUi.Button(row.AddChild("GoBtn", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-190, -36), new Vector2(-18, 36)),
                    "去完成", SdkLook.Card, SdkLook.AccentDeep, open, SdkLook.Small, 18);
        }

        (var logout, Switch) = SdkUi.Buttons(card, 60, "退出登录", () => Choose(Choice.Logout), "切换账号", () => Choose(Choice.SwitchAccount));
        Logout = logout!;
    }

    /// <summary>
    /// No script choice is read here: a script only closes the centre and never logs out or binds.
    /// </summary>
    protected override void Plan(DeviceScript script) => Then(() => Press(CloseButton));

    private void Choose(Choice choice)
    {
        Close();
        Chosen(choice);
    }

    private static string MaskId(string id) => id.Length <= 4 ? id : id[..4] + new string('*', id.Length - 6) + id[^2..];
}
