using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>The permission request: why the game asks for each permission, with "允许" and "拒绝"; it reports which one was pressed.</summary>
internal sealed class PermissionDialog : SdkScreen
{
    /// <summary>Why the game asks (the row's title) and for which permission.</summary>
    public IReadOnlyList<(string Title, string Permission)> Purposes { get; set; } = [];

    /// <summary>The player answered: true for granted (the dialog has closed).</summary>
    public Action<bool> Answered { get; set; } = _ => { };

    internal Button Allow { get; private set; } = null!;
    internal Button Deny { get; private set; } = null!;

    protected override void Build()
    {
        var rows = Math.Min(Purposes.Count, 5);
        var card = SdkUi.Card(Safe, 880, 520 + rows * 130);
        SdkUi.Label(card, "Title", 60, 72, "权限申请", SdkLook.Title, SdkLook.Ink, UiAlignment.Center);
        SdkUi.Label(card, "Intro", 160, 50, $"「{(GameName.Length > 0 ? GameName : "本游戏")}」需要以下权限，以便为您提供服务：", SdkLook.BodySize, SdkLook.Body, left: 64, right: 64);
        for (var i = 0; i < rows; i++)
        {
            var row = SdkUi.Row(card, "Purpose" + i, 240 + i * 130, 110, 60, 60);
            SdkUi.Panel(row, SdkLook.Field, 20);
            // The permission in words first, then what the game wants it for; never the system's name.
            SdkUi.Label(row, "Title", 14, 46, PermissionNames.Of(Purposes[i].Permission), SdkLook.BodySize, SdkLook.Ink, left: 32, right: 32);
            SdkUi.Label(row, "Purpose", 62, 36, "用于" + Purposes[i].Title, SdkLook.Small - 2, SdkLook.Muted, left: 32, right: 32);
        }
        (var deny, Allow) = SdkUi.Buttons(card, 56, "拒绝", () => Answer(false), "允许", () => Answer(true));
        Deny = deny!;
    }

    /// <summary>
    /// Any script value other than "grant" denies the request.
    /// </summary>
    protected override void Plan(DeviceScript script) => Then(() => Press(script.Permission == "grant" ? Allow : Deny));

    private void Answer(bool granted)
    {
        Close();
        Answered(granted);
    }
}
