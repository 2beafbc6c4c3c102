namespace Bridge;

/// <summary>Turns a path into the absolute URI a web request takes.</summary>
internal static class PathUri
{
    /// <summary>A plain file path gains the "file" scheme; a text that already has a scheme
    /// ("jar:file://…", "http://…") is kept as it is.</summary>
    public static string ToAbsoluteUri(string path) =>
        HasScheme(path) ? path : new Uri(Path.GetFullPath(path)).AbsoluteUri;

    // A drive letter ("C:\…") is one character before the colon, a scheme at least two.
    public static bool HasScheme(string text)
    {
        var colon = text.IndexOf(':');
        if (colon < 2 || !char.IsAsciiLetter(text[0])) return false;
        for (var i = 1; i < colon; i++)
        {
            var c = text[i];
            if (!char.IsAsciiLetterOrDigit(c) && c != '+' && c != '-' && c != '.') return false;
        }
        return true;
    }
}
