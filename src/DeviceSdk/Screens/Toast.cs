using Stormkins.Engine;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>A short message at the top of the safe area that goes by itself, such as the welcome of an automatic login.</summary>
internal sealed class Toast : SdkScreen
{
    private const float ShownFor = 1.6f;
    private float _shown;

    public string Text { get; set; } = "";

    protected override bool Modal => false;

    // It drops in from above, under the notch's edge, and lifts away.
    protected override float RiseFrom => -48f;

    protected override void Build()
    {
        var pill = SdkUi.Row(Safe, "Pill", 80, 110, 170, 170);
        SdkUi.Panel(pill, new Color(0.08f, 0.1f, 0.2f, 0.88f), 55, shadow: true);
        SdkUi.Text(SdkUi.Fill(pill, "Text", 30, 0, 30, 0), Text, SdkLook.BodySize, SdkLook.Light, UiAlignment.Center);
    }

    protected override void Tick(float seconds)
    {
        _shown += seconds;
        if (_shown >= ShownFor) Close();
    }
}
