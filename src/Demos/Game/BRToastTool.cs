using System.Numerics;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;
using Stormkins.Engine.Ui;

namespace OrvixNS;

/// <summary>A panel that shows a message for a time and then hides itself; a new message replaces the
/// old one and cancels its pending hide.</summary>
public class BRToastTool : Component
{
    public UiText? text;
    public LayoutRect? rectTransform;
    public TaskHandle? timer;

    protected override void OnCreated()
    {
        text = Owner.GetComponentInChildren<UiText>(includeInactive: true);
        rectTransform = Owner.Rect;
    }

    public void Show(string msg, float time, Action? callback)
    {
        Owner.SetActive(true);
        if (timer is not null) StopTask(timer);
        if (text is not null) text.Text = msg;
        var size = SizeFor(msg.Length);
        if (rectTransform is not null) rectTransform.SizeDelta = size;
        timer = StartTask(BRSDKTools.IDelayTask(time, () =>
        {
            close();
            callback?.Invoke();
        }, false));
    }

    public void close()
    {
        if (timer is not null) StopTask(timer);
        timer = null;
        Owner.SetActive(false);
    }

    /// <summary>One line grows with the message up to ten characters; longer ones wrap at 600 wide.</summary>
    public static Vector2 SizeFor(int characters) => characters <= 10
        ? new Vector2(characters * 50 + 100, 150)
        : new Vector2(600, characters / 10 * 50 + 150);
}
