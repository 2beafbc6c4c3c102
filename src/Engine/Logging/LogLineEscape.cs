using System.Buffers;
using System.Globalization;
using System.Text;

namespace Stormkins.Engine.Logging;

/// <summary>
/// Keeps one log record on one line: line breaks and other control characters in it (an archive entry's
/// name, a server's text) are written as escapes ("\n", "\r", "\u001B"), so no text can forge a line of its
/// own or steer the terminal. A tab is kept.
/// </summary>
internal static class LogLineEscape
{
    private static readonly SearchValues<char> Escaped = SearchValues.Create(
        Enumerable.Range(0, 0x20).Where(c => c != '\t').Concat(Enumerable.Range(0x7F, 0x21)).Concat([0x2028, 0x2029])
            .Select(c => (char)c).ToArray());

    public static string Escape(string line)
    {
        var first = line.AsSpan().IndexOfAny(Escaped);
        if (first < 0) return line;
        var text = new StringBuilder(line.Length + 16).Append(line, 0, first);
        foreach (var c in line.AsSpan(first))
        {
            if (!Escaped.Contains(c)) text.Append(c);
            else if (c == '\n') text.Append("\\n");
            else if (c == '\r') text.Append("\\r");
            else text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
