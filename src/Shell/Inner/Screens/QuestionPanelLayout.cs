using System.Numerics;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

/// <summary>
/// Fits the question dialog to its text. The template lays the dialog's centred parts out around a text
/// slot of one height; the slot takes the text's height, parts above it move up and parts below it move
/// down by half the change, and parts around it (the frame) stretch, so the dialog keeps its spacing and
/// stays centred. Past the room on the screen the text is cut with an ellipsis.
/// </summary>
internal sealed class QuestionPanelLayout
{
    /// <summary>Shortest text slot (reference pixels): a one-line question keeps some air around it.</summary>
    public const float MinTextHeight = 160f;

    /// <summary>Air above and below a text that fills its slot (reference pixels).</summary>
    public const float TextPadding = 18f;

    private const string Ellipsis = "…";

    private readonly UiText content;
    private readonly List<Part> parts = new();
    private readonly float slotBottom;
    private readonly float slotTop;
    private readonly float boxHeight;

    // A class: the framework's list over a struct of ours is compiled at first use, in the start's first frames.
    private sealed record Part(LayoutRect Rect, Vector2 Min, Vector2 Max, float BottomMove, float TopMove);

    /// <summary>Null for a template whose text slot has no width of its own (nothing to fit to).</summary>
    public static QuestionPanelLayout? TryCreate(SceneObject panel, UiText content)
    {
        var slot = content.Owner.Rect;
        var fixedSize = slot.AnchorMin == slot.AnchorMax && slot.OffsetMax.X > slot.OffsetMin.X;
        return fixedSize ? new QuestionPanelLayout(panel, content) : null;
    }

    private QuestionPanelLayout(SceneObject panel, UiText content)
    {
        this.content = content;
        var slot = content.Owner.Rect;
        slotBottom = slot.OffsetMin.Y;
        slotTop = slot.OffsetMax.Y;
        float boxBottom = slotBottom, boxTop = slotTop;
        foreach (var child in panel.Children)
        {
            var rect = child.Rect;
            // Parts stretched over the panel (the dim) keep their size.
            if (rect.AnchorMin != rect.AnchorMax) continue;
            float bottom = rect.OffsetMin.Y, top = rect.OffsetMax.Y;
            var move = bottom >= slotTop ? (1f, 1f) : top <= slotBottom ? (-1f, -1f) : (-1f, 1f);
            parts.Add(new Part(rect, rect.OffsetMin, rect.OffsetMax, move.Item1, move.Item2));
            boxBottom = MathF.Min(boxBottom, bottom);
            boxTop = MathF.Max(boxTop, top);
        }
        boxHeight = boxTop - boxBottom;
    }

    /// <summary>Shows <paramref name="text"/> with the dialog at most <paramref name="maxHeight"/> reference pixels tall.</summary>
    public void Fit(string text, float maxHeight, float canvasScale)
    {
        var width = content.Owner.Rect.OffsetMax.X - content.Owner.Rect.OffsetMin.X;
        var slotHeight = slotTop - slotBottom;
        var room = MathF.Max(MinTextHeight, maxHeight - boxHeight + slotHeight) - 2 * TextPadding;
        content.Text = text;
        var height = content.MeasureHeight(width, canvasScale);
        if (height > room) height = CutToFit(text, width, room, canvasScale);
        var half = (MathF.Max(MinTextHeight, height + 2 * TextPadding) - slotHeight) / 2;
        foreach (var p in parts)
        {
            p.Rect.OffsetMin = new Vector2(p.Min.X, p.Min.Y + p.BottomMove * half);
            p.Rect.OffsetMax = new Vector2(p.Max.X, p.Max.Y + p.TopMove * half);
        }
    }

    // The longest start of the text that fits with an ellipsis after it; returns its height.
    private float CutToFit(string text, float width, float room, float canvasScale)
    {
        int fits = 0, fails = text.Length;
        while (fails - fits > 1)
        {
            var mid = (fits + fails) / 2;
            content.Text = Cut(text, mid);
            if (content.MeasureHeight(width, canvasScale) <= room) fits = mid;
            else fails = mid;
        }
        content.Text = Cut(text, fits);
        return content.MeasureHeight(width, canvasScale);
    }

    private static string Cut(string text, int length)
    {
        if (length > 0 && char.IsLowSurrogate(text[length])) length--;
        return text[..length].TrimEnd() + Ellipsis;
    }
}
