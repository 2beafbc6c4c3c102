/*
 * Gives a test its own folder: the constructor makes it, the File methods and the indexer build
 * paths inside it, and Dispose deletes it with its contents.
 */
namespace Tests.Shared;

/// <summary>A fresh folder under the system's temp folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// Path is already set here, because property initialisers run before the constructor body.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stormkins-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Without content only the parent folders are made and the file stays absent; the byte
    /// overload uses this to get its path.
    /// </summary>
    public string File(string relative, string? content = null)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        if (content is not null) System.IO.File.WriteAllText(full, content);
        return full;
    }

    /// <summary>The full path of a place in the folder.</summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public string File(string relative, byte[] content)
    {
        var full = File(relative);
        System.IO.File.WriteAllBytes(full, content);
        return full;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
