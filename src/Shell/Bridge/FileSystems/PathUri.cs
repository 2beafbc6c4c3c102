namespace Bridge;

/// <summary>Turns a path into the absolute URI a web request takes.</summary>
internal static class PathUri
{
    /// <summary>A plain file path gains the "file" scheme; a text that already has a scheme
    /// ("jar:file://…", "http://…") is kept as it is.</summary>
    public static string ToAbsoluteUri(string path) =>
        HasScheme(path) ? path : FileUri(Path.GetFullPath(path));

    /// <summary>
    /// The "file" URI of an absolute path with every folder name escaped, so any name reads back as itself:
    /// "%41" stays "%41" instead of turning into "A", and "#", "?" and "%2e%2e" are names, not syntax.
    /// </summary>
    public static string FileUri(string fullPath)
    {
        var parts = (Path.DirectorySeparatorChar == '\\' ? fullPath.Replace('\\', '/') : fullPath).Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            // A drive ("C:") stays as it is.
            if (i == 0 && parts[i].Length == 2 && parts[i][1] == ':') continue;
            parts[i] = Uri.EscapeDataString(parts[i]);
        }
        var path = string.Join('/', parts);
        return "file://" + (path.StartsWith('/') ? path : "/" + path);
    }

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
