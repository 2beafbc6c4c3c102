/*
 * Lists the purposes it is given and turns the player's choice into one message for the whole
 * list, not one per permission. Build sizes the card to the number of rows, so Purposes must be
 * filled in before the screen opens. Both buttons go through Answer, which closes the dialog
 * before sending a message with an empty payload.
 */
using Stormkins.DeviceSdk.Backend;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>The permission request: why the game asks for each permission, with "允许" and "拒绝".</summary>
internal sealed class PermissionDialog : SdkScreen
{
    public List<PermissionPurpose> Purposes { get; set; } = new();

    internal Button Allow { get; private set; } = null!;
    internal Button Deny { get; private set; } = null!;

    protected override void Build()
    {
        // At most five purposes get a row, which bounds the card's height: three make it 910 units
        // high, five or more 1170. An empty list gives a card of 520 with no rows.
        var rows = Math.Min(Purposes.Count, 5);
        var card = SdkUi.Card(Safe, 880, 520 + rows * 130);
        SdkUi.Label(card, "Title", 60, 72, "权限申请", SdkLook.Title, SdkLook.Ink, UiAlignment.Center);
        SdkUi.Label(card, "Intro", 160, 50, "「风暴之子」需要以下权限，以便为您提供服务：", SdkLook.BodySize, SdkLook.Body, left: 64, right: 64);
        for (var i = 0; i < rows; i++)
        {
            var row = SdkUi.Row(card, "Purpose" + i, 240 + i * 130, 110, 60, 60);
            SdkUi.Panel(row, SdkLook.Field, 20);
            SdkUi.Label(row, "Title", 14, 46, Purposes[i].Title, SdkLook.BodySize, SdkLook.Ink, left: 32, right: 32);
            SdkUi.Label(row, "Name", 62, 36, Purposes[i].Permission, SdkLook.Tiny, SdkLook.Muted, left: 32, right: 32);
        }
        (var deny, Allow) = SdkUi.Buttons(card, 56, "拒绝", () => Answer("requestPermissionCancel"), "允许", () => Answer("requestPermissionFinish"));
        Deny = deny!;
    }

    /// <summary>
    /// Any script value other than "grant" denies the request.
    /// </summary>
    protected override void Plan(DeviceScript script) => Then(() => Press(script.Permission == "grant" ? Allow : Deny));

    private void Answer(string message)
    {
        Close();
        Sdk.Answers.Send(message, "");
    }
}
