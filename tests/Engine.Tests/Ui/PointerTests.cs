/*
 * Checks which button a pointer click reaches, both for scripted input and for UiSystem.ClickPath.
 * MakeButton builds buttons that write their name into a log, and the tests compare that log after
 * stepping frames. Scripted actions run one per frame, so a press, a move and a release need three
 * steps. A click needs the press and the release on the same button, and whatever is topmost at
 * the pointer decides who receives it.
 */
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// Passing the same log to several buttons records their clicks in one list, in order. The
    /// label stretches over the whole button and takes no clicks itself, so pointing at the text
    /// still hits the button.
    /// </summary>
    private static (SceneObject Obj, Button Button, List<string> Log) MakeButton(SceneObject parent, string name, float x, float y, List<string>? log = null)
    {
        log ??= new List<string>();
        var o = UiWorld.Box(parent, name, x, y, 320, 110);
        o.AddComponent<UiImage>().Color = Color.FromHex("#ffb547");
        var b = o.AddComponent<Button>();
        var list = log;
        b.OnClick.AddListener(() => list.Add(name));
        var label = o.AddChild("Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        label.AddComponent<UiText>().Text = "确定";
        return (o, b, log);
    }

    [Fact]
    public void A_click_fires_on_release_over_the_same_button_and_not_after_listeners_are_removed()
    {
        var ui = new UiWorld();
        var canvas = ui.Canvas();
        var (ok, button, log) = MakeButton(canvas, "Ok", 540, 960);
        MakeButton(canvas, "Other", 540, 400, log);
        ui.Step();
        var centre = ui.Down(ok).Center;

        ui.World.Input.Script(s => { s.MovePointer(centre); s.SetPointerDown(true); });
        ui.Step();
        Assert.Empty(log);
        Assert.True(button.IsPressed);
        // While held, the image is drawn in its own colour multiplied by the button's pressed
        // tint.
        Assert.Equal(button.PressedColor.Multiply(Color.FromHex("#ffb547")), ui.CommandsOf(ok).First().Color);
        ui.World.Input.Script(s => s.SetPointerDown(false));
        ui.Step();
        Assert.Equal(["Ok"], log);

        // Pressed on one button, released over another: nobody clicks.
        ui.World.Input.Script(s => { s.MovePointer(centre); s.SetPointerDown(true); },
            s => s.MovePointer(new Vector2(540, 1920 - 400)), s => s.SetPointerDown(false));
        // Three scripted actions take three frames. The second moves the pointer onto the other
        // button, at 1920 - 400 because the pointer's y runs down.
        ui.Step(3);
        Assert.Single(log);

        button.OnClick.RemoveAllListeners();
        ui.Click(centre);
        Assert.Single(log);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void ClickPath_clicks_through_the_input_layer_and_refuses_missing_or_inactive_buttons()
    {
        var ui = new UiWorld();
        var canvas = ui.Canvas("LoadingCanvas");
        var root = canvas.AddChild("Bg", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var (_, button, log) = MakeButton(root, "ConfirmBtn", 540, 960);

        // The result only says that a press was queued: the button goes down in the first frame
        // and clicks on release in the second, so the log is still empty after one step.
        Assert.True(UiSystem.ClickPath("LoadingCanvas/Bg/ConfirmBtn"));
        ui.Step();
        Assert.Empty(log);
        ui.Step();
        Assert.Equal(["ConfirmBtn"], log);

        Assert.False(UiSystem.ClickPath("LoadingCanvas/Bg/Nothing"));
        // This object exists, but it carries only text and no button of its own.
        Assert.False(UiSystem.ClickPath("LoadingCanvas/Bg/ConfirmBtn/Text"));
        button.Owner.SetActive(false);
        Assert.False(UiSystem.ClickPath("LoadingCanvas/Bg/ConfirmBtn"));

        // Something on top takes the click, as it would from a person.
        button.Owner.SetActive(true);
        var dim = canvas.AddChild("Dim", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        dim.AddComponent<UiImage>().Color = new Color(0, 0, 0, 0.6f);
        // It still returns true, since the button is there and active, but the pointer lands on
        // the dimming image and the log stays at one entry.
        Assert.True(UiSystem.ClickPath("LoadingCanvas/Bg/ConfirmBtn"));
        ui.Step(2);
        Assert.Single(log);
    }

    /// <summary>
    /// What is placed over the button, or done to it, before the click. Each value has a row in the
    /// theory below with the button expected to receive the click, or null for none.
    /// </summary>
    public enum Cover { None, LaterSibling, RaycastImage, TextOnly, InactiveImage, DisabledImage, HigherCanvas, LowerCanvas, MaskedOut, NotInteractable }

    [Theory]
    [InlineData(Cover.None, "Under")]
    [InlineData(Cover.LaterSibling, "Over")]
    [InlineData(Cover.RaycastImage, null)]
    [InlineData(Cover.TextOnly, "Under")]
    [InlineData(Cover.InactiveImage, "Under")]
    [InlineData(Cover.DisabledImage, "Under")]
    [InlineData(Cover.HigherCanvas, "Over")]
    [InlineData(Cover.LowerCanvas, "Under")]
    [InlineData(Cover.MaskedOut, null)]
    [InlineData(Cover.NotInteractable, null)]
    public void The_topmost_active_target_under_the_pointer_gets_the_click(Cover cover, string? expected)
    {
        var ui = new UiWorld();
        var canvas = ui.Canvas("Main", layer: "UI");
        var log = new List<string>();
        var parent = canvas;
        if (cover == Cover.MaskedOut)
        {
            // A mask that ends left of the button's middle.
            parent = UiWorld.Box(canvas, "Mask", 300, 960, 400, 400);
            parent.AddComponent<Mask>();
            parent = parent.AddChild("Inner", Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(1080, 1920));
            // The mask covers x 100 to 500. This position puts Inner's lower left corner at the
            // canvas's own, so a button at (540, 960) in it still lies in the middle of the
            // screen, outside the mask.
            parent.Rect.AnchoredPosition = new Vector2(440, 200);
        }
        var (under, underButton, _) = MakeButton(parent, "Under", 540, 960, log);
        // The disabled button still takes the hit, so the click is lost rather than passed on.
        if (cover == Cover.NotInteractable) underButton.Interactable = false;
        switch (cover)
        {
            case Cover.LaterSibling: MakeButton(canvas, "Over", 540, 960, log); break;
            // A fully transparent image blocks just like a visible one, because hit testing does
            // not look at alpha.
            case Cover.RaycastImage: UiWorld.Box(canvas, "Blocker", 540, 960, 600, 600).AddComponent<UiImage>().Color = Color.Clear; break;
            case Cover.TextOnly: UiWorld.Box(canvas, "Caption", 540, 960, 600, 600).AddComponent<UiText>().Text = "提示"; break;
            case Cover.InactiveImage: UiWorld.Box(canvas, "Blocker", 540, 960, 600, 600).AddComponent<UiImage>().Owner.SetActive(false); break;
            case Cover.DisabledImage: UiWorld.Box(canvas, "Blocker", 540, 960, 600, 600).AddComponent<UiImage>().Enabled = false; break;
            case Cover.HigherCanvas: MakeButton(ui.Canvas("Top", layer: "UI", order: 10000), "Over", 540, 960, log); break;
            // The sorting layer is compared before the order, so even order 10000 on Default stays
            // behind order 0 on UI.
            case Cover.LowerCanvas: MakeButton(ui.Canvas("Back", layer: "Default", order: 10000), "Over", 540, 960, log); break;
        }
        ui.Step();
        // Makes sure that the button really is under the click point, or the cases expecting no
        // click could pass for the wrong reason.
        Assert.Equal(new Vector2(540, 960), ui.Down(under).Center);
        ui.Click(new Vector2(540, 960));
        Assert.Equal(expected is null ? [] : [expected], log);
        if (cover != Cover.MaskedOut) return;
        // The part still showing inside the mask takes clicks, and ClickPath aims at it.
        ui.Click(new Vector2(450, 960));
        Assert.True(UiSystem.ClickPath("Main/Mask/Inner/Under"));
        ui.Step(2);
        // The button spans x 380 to 700 but shows only up to 500. The click at 450 and the one
        // from ClickPath each add an entry, while the earlier one at 540 added none.
        Assert.Equal(["Under", "Under"], log);
    }
}
