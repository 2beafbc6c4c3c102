/*
 * Turns tagged text into code points that each carry an index into a list of distinct styles.
 * Parse walks the string once, asks TryTag at each '<' whether a known tag starts there, and keeps
 * a bold depth and a stack of colours from which the current style is built. ToAnsi runs Parse and
 * writes an escape sequence wherever the style index changes. No state outlives a call; the caller
 * owns the lists that Parse fills.
 */
using Stormkins.Engine.Collections;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Splits text with the tags &lt;b&gt; and &lt;color=#hex&gt; (closing tags &lt;/b&gt;, &lt;/color&gt;) into
/// characters with a style. Anything that is not a well-formed known tag stays as text.
/// </summary>
internal static class RichText
{
    /// <summary>
    /// A null colour means no colour tag is open, which differs from any explicit colour.
    /// </summary>
    internal readonly record struct Style(bool Bold, Color? Color);

    /// <summary>
    /// The index is valid only with the style list filled by the same Parse call.
    /// </summary>
    internal readonly record struct StyledChar(int Codepoint, int StyleIndex);

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f), ["orange"] = new(1, 0.647f, 0),
        ["grey"] = new(0.5f, 0.5f, 0.5f), ["gray"] = new(0.5f, 0.5f, 0.5f), ["cyan"] = new(0, 1, 1),
    };

    /// <summary>Parses <paramref name="text"/>; styles are appended to <paramref name="styles"/> (index 0 is plain).</summary>
    public static void Parse(string text, bool rich, ValueList<StyledChar> chars, ValueList<Style> styles, System.Text.StringBuilder plain)
    {
        // Index 0 is the plain style only if the list arrives empty, so callers that reuse lists
        // clear them first.
        styles.Add(new Style(false, null));
        var bold = 0;
        var colors = new ValueList<Color>();
        var current = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out var end, out var tag))
            {
                switch (tag.Kind)
                {
                    case TagKind.Bold: bold++; break;
                    // Bold is a depth, so in "<b><b>x</b>y</b>" the y is still bold; the floor at
                    // 0 makes a stray closing tag harmless to later ones.
                    case TagKind.EndBold: bold = Math.Max(0, bold - 1); break;
                    case TagKind.Color: colors.Add(tag.Color); break;
                    case TagKind.EndColor: if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); break;
                }
                var style = new Style(bold > 0, colors.Count > 0 ? colors[^1] : null);
                // Equal styles share one index: "a<b>b</b>c" yields two styles, and c returns to
                // index 0.
                current = IndexOf(styles, style);
                if (current < 0) { styles.Add(style); current = styles.Count - 1; }
                // The loop's own increment then steps past the '>'.
                i = end;
                continue;
            }
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                plain.Append(text[i]);
                i++;
            }
            plain.Append(text[i]);
            // A carriage return stays in the plain text but yields no character, so positions in
            // the two outputs can differ.
            if (cp == '\r') continue;
            chars.Add(new StyledChar(cp, current));
        }
    }

    // By hand: the framework's comparer over a nullable struct of ours is compiled at first use.
    private static int IndexOf(ValueList<Style> styles, Style style)
    {
        for (var i = 0; i < styles.Count; i++)
        {
            var s = styles[i];
            // HasValue is compared too, because a missing colour and a default one give the same
            // GetValueOrDefault.
            if (s.Bold == style.Bold && s.Color.HasValue == style.Color.HasValue && s.Color.GetValueOrDefault() == style.Color.GetValueOrDefault()) return i;
        }
        return -1;
    }

    private enum TagKind { Bold, EndBold, Color, EndColor }

    private readonly record struct Tag(TagKind Kind, Color Color);

    private static bool TryTag(string text, int start, out int end, out Tag tag)
    {
        tag = default;
        // The first '>' ends the candidate. In "<b <b>" the body "b <b" is unknown, so the first
        // '<' stays text and the later "<b>" is still found.
        end = text.IndexOf('>', start + 1);
        if (end < 0 || end - start > 40) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.Bold, default); return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.EndBold, default); return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.EndColor, default); return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body[6..].Trim().Trim('"').ToString();
            // A value that does not parse as hex falls through to the named colours, matched
            // without regard to case.
            if (value.StartsWith('#') && Color.TryParseHex(value, out var c) || Named.TryGetValue(value, out c))
            {
                tag = new Tag(TagKind.Color, c);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The text with its tags turned into a terminal's escape sequences (bold, 24-bit colour), for log lines on
    /// a terminal. Text without tags comes back as it is.
    /// </summary>
    public static string ToAnsi(string text)
    {
        if (!text.Contains('<')) return text;
        var chars = new ValueList<StyledChar>(text.Length);
        var styles = new ValueList<Style>();
        Parse(text, rich: true, chars, styles, new System.Text.StringBuilder());
        // Only the plain style exists, so no escape is needed and the input is returned untouched.
        if (styles.Count == 1) return text;
        var ansi = new System.Text.StringBuilder(text.Length + 32);
        var current = 0;
        foreach (var c in chars)
        {
            if (c.StyleIndex != current)
            {
                current = c.StyleIndex;
                // Attributes accumulate on a terminal, so each change resets first; otherwise bold
                // would survive a move from bold red to red.
                ansi.Append("\e[0m");
                var style = styles[current];
                if (style.Bold) ansi.Append("\e[1m");
                if (style.Color is { } color) ansi.Append($"\e[38;2;{To8(color.R)};{To8(color.G)};{To8(color.B)}m");
            }
            ansi.Append(char.ConvertFromUtf32(c.Codepoint));
        }
        // Ends the last style so it does not run into whatever is printed next.
        if (current != 0) ansi.Append("\e[0m");
        return ansi.ToString();

        static int To8(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
    }
}
