using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>Builds the SDK screens' objects in code: boxes placed in reference pixels, panels, texts and buttons.</summary>
internal static class SdkUi
{
    /// <summary>A child centred at (x, y) from the parent's centre, y up, of the given size.</summary>
    public static SceneObject At(SceneObject parent, string name, float x, float y, float width, float height) =>
        parent.AddChild(name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x - width / 2, y - height / 2), new Vector2(x + width / 2, y + height / 2));

    /// <summary>A child hanging from the parent's top edge: its top <paramref name="top"/> below it, full width less the side insets.</summary>
    public static SceneObject Row(SceneObject parent, string name, float top, float height, float left = 0, float right = 0) =>
        parent.AddChild(name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(left, -top - height), new Vector2(-right, -top));

    /// <summary>A child filling the parent less the insets.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        parent.AddChild(name, Vector2.Zero, Vector2.One, new Vector2(left, bottom), new Vector2(-right, -top));

    public static UiImage Panel(SceneObject o, Color color, float radius = 0, Color? bottom = null, bool shadow = false)
    {
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        image.BottomColor = bottom;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        if (shadow)
        {
            image.ShadowColor = new Color(0, 0, 0, 0.35f);
            image.ShadowOffset = new Vector2(0, -10);
            image.ShadowBlur = 28;
        }
        return image;
    }

    /// <summary>A picture filling the object, its corners rounded; without one, nothing is drawn.</summary>
    public static UiImage Picture(SceneObject o, Texture? picture, float radius = 0)
    {
        var image = o.AddComponent<UiImage>();
        image.Picture = picture;
        image.Color = picture is null ? Color.Clear : Color.White;
        image.CornerRadius = radius;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static UiText Text(SceneObject o, string text, float size, Color color, UiAlignment alignment = UiAlignment.TopLeft, float lineSpacing = 1f)
    {
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.LineSpacing = lineSpacing;
        t.RichText = false;
        return t;
    }

    /// <summary>A text in its own child box.</summary>
    public static UiText Label(SceneObject parent, string name, float top, float height, string text, float size, Color color,
        UiAlignment alignment = UiAlignment.TopLeft, float left = 0, float right = 0, float lineSpacing = 1f) =>
        Text(Row(parent, name, top, height, left, right), text, size, color, alignment, lineSpacing);

    /// <summary>A rounded button with a centred label; a click runs <paramref name="onClick"/>.</summary>
    public static Button Button(SceneObject o, string label, Color fill, Color ink, Action onClick, float size = SdkLook.ButtonLabel, float radius = SdkLook.Radius)
    {
        var image = Panel(o, fill, radius);
        image.RaycastTarget = true;
        var button = o.AddComponent<Button>();
        button.HoverColor = new Color(0.95f, 0.95f, 0.95f);
        button.PressedColor = new Color(0.85f, 0.85f, 0.85f);
        button.OnClick.AddListener(onClick);
        Text(Fill(o, "Text", 12, 0, 12, 0), label, size, ink, UiAlignment.Center);
        return button;
    }

    /// <summary>A panel that swallows the pointer, so nothing of the game under it can be pressed.</summary>
    public static UiImage Blocker(SceneObject o, Color color)
    {
        var image = Panel(o, color);
        image.RaycastTarget = true;
        return image;
    }

    public static UiText LabelOf(Button button) => button.Owner.Find("Text")!.GetComponent<UiText>()!;

    /// <summary>The white card of a dialog, centred in the safe area (moved up by <paramref name="y"/>).</summary>
    public static SceneObject Card(SceneObject safe, float width, float height, float y = 0)
    {
        var card = At(safe, "Card", 0, y, width, height);
        var panel = Panel(card, SdkLook.Card, 32, shadow: true);
        panel.BorderWidth = 2;
        panel.BorderColor = SdkLook.CardEdge;
        panel.RaycastTarget = true;
        return card;
    }

    /// <summary>The SDK's mark at the top of its cards: a cyan dot and the pass's name.</summary>
    public static void Brand(SceneObject card, float top = 44)
    {
        var row = Row(card, "Brand", top, 40, 60, 60);
        Panel(row.AddChild("Dot", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -9), new Vector2(18, 9)), SdkLook.AccentDeep, 9);
        Text(Fill(row, "Name", 32), "ORVIX 通行证", SdkLook.Tiny, SdkLook.AccentDeep, UiAlignment.Left);
    }

    /// <summary>One or two buttons side by side along the card's bottom, the primary one on the right.</summary>
    public static (Button? Secondary, Button Primary) Buttons(SceneObject card, float bottom, string? secondary, Action? onSecondary, string primary, Action onPrimary)
    {
        const float width = 360, gap = 40;
        var row = card.AddChild("Buttons", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-400, bottom), new Vector2(400, bottom + SdkLook.ButtonHeight));
        Button? second = null;
        if (secondary is not null)
            second = Button(At(row, "SecondaryBtn", -(width + gap) / 2, 0, width, SdkLook.ButtonHeight), secondary, SdkLook.Secondary, SdkLook.Body, onSecondary ?? (() => { }));
        var first = Button(At(row, "PrimaryBtn", secondary is null ? 0 : (width + gap) / 2, 0, secondary is null ? 2 * width : width, SdkLook.ButtonHeight),
            primary, SdkLook.Primary, SdkLook.PrimaryText, onPrimary);
        return (second, first);
    }

    /// <summary>A round close button with a cross, at the top-right corner of its parent.</summary>
    public static Button CloseCross(SceneObject parent, Action onClick, float inset = 24, Color? fill = null, Color? ink = null)
    {
        var o = parent.AddChild("CloseBtn", Vector2.One, Vector2.One, new Vector2(-inset - 96, -inset - 96), new Vector2(-inset, -inset));
        return Button(o, "×", fill ?? SdkLook.Secondary, ink ?? SdkLook.Body, onClick, 52, 48);
    }
}
