/*
 * Gives a test a uniquely named folder under the system temp path and points the static
 * Resources.Root at it. Dispose clears the resource cache before deleting the folder, so hold the
 * instance in a using for as long as the test loads from it.
 */
using Stormkins.Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>A resources folder of the test's own, made current while alive.</summary>
public sealed class TempResources : IDisposable
{
    public TempResources()
    {
        Folder = Path.Combine(Path.GetTempPath(), "stormkins-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Resources.Root = Folder;
    }

    public string Folder { get; }

    public string Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Folder, relativePath);
        // Lets a relative path name subfolders that do not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        Resources.ClearCache();
        // An IOException, such as from a file still open, leaves the folder behind rather than
        // failing the test; other exceptions still surface.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
