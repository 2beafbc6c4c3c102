/*
 * Gives a test real files for the static Resources loader to find, with the loader's root and
 * cache tied to a temporary folder.
 */
using Stormkins.Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>A resources folder of the test's own, made current while alive.</summary>
public sealed class TempResources : IDisposable
{
    /// <summary>
    /// Field initializers run before this body, so the temporary folder already exists when Folder
    /// is read.
    /// </summary>
    public TempResources()
    {
        Resources.Root = Folder;
    }

    private readonly TempDir _dir = new();

    public string Folder => _dir.Path;

    public string Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        // The cache is static and would otherwise carry this folder's assets into the next test.
        Resources.ClearCache();
        _dir.Dispose();
    }
}
