using System.Text;
using Stormkins.Engine.Input;

namespace Stormkins.Engine.Gui;

/// <summary>
/// The editing of a one-line text field: typed text and pasted text go in at the caret, editing keys
/// move it or delete around it. The caret always sits between whole characters (never inside a
/// surrogate pair), so Chinese and emoji are deleted whole.
/// </summary>
internal static class TextEditing
{
    /// <summary>Applies a frame's typing, then its keys in order. Returns the new text.</summary>
    public static string Apply(string text, ref int caret, string typed, IReadOnlyList<Key> keys, InputState input)
    {
        caret = Snap(text, Math.Clamp(caret, 0, text.Length));
        if (typed.Length > 0) text = Insert(text, ref caret, typed);
        foreach (var key in keys)
        {
            switch (key)
            {
                case Key.Backspace when caret > 0:
                    var from = Previous(text, caret);
                    text = text.Remove(from, caret - from);
                    caret = from;
                    break;
                case Key.Delete when caret < text.Length:
                    text = text.Remove(caret, Next(text, caret) - caret);
                    break;
                case Key.Left: caret = Previous(text, caret); break;
                case Key.Right: caret = Next(text, caret); break;
                case Key.Home: caret = 0; break;
                case Key.End: caret = text.Length; break;
                case Key.Paste: text = Insert(text, ref caret, input.Clipboard); break;
                case Key.Copy: input.Clipboard = text; break;
            }
        }
        return text;
    }

    /// <summary>Inserts text as one line: line breaks become spaces, other control characters are dropped.</summary>
    private static string Insert(string text, ref int caret, string insert)
    {
        var sb = new StringBuilder(insert.Length);
        for (var i = 0; i < insert.Length; i++)
        {
            var ch = insert[i];
            if (ch == '\r' && i + 1 < insert.Length && insert[i + 1] == '\n') continue;
            if (ch is '\n' or '\r' or '\t') sb.Append(' ');
            else if (!char.IsControl(ch)) sb.Append(ch);
        }
        if (sb.Length == 0) return text;
        text = text.Insert(caret, sb.ToString());
        caret += sb.Length;
        return text;
    }

    public static int Previous(string text, int caret)
    {
        if (caret <= 0) return 0;
        caret--;
        if (caret > 0 && char.IsLowSurrogate(text[caret]) && char.IsHighSurrogate(text[caret - 1])) caret--;
        return caret;
    }

    public static int Next(string text, int caret)
    {
        if (caret >= text.Length) return text.Length;
        caret++;
        if (caret < text.Length && char.IsLowSurrogate(text[caret]) && char.IsHighSurrogate(text[caret - 1])) caret++;
        return caret;
    }

    private static int Snap(string text, int caret) =>
        caret > 0 && caret < text.Length && char.IsLowSurrogate(text[caret]) && char.IsHighSurrogate(text[caret - 1]) ? caret - 1 : caret;
}
