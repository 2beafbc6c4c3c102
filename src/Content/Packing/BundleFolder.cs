using Stormkins.Engine.Assets;

namespace Stormkins.Content.Packing;

/// <summary>
/// The source form of an asset bundle: a folder whose files become its assets, named by their path
/// inside the folder without the extension ("Game", "Sprites/spark"). Templates are ".json", pictures
/// ".png" or ".jpg", texts ".txt".
/// </summary>
public static class BundleFolder
{
    public static AssetBundleWriter Build(string folder)
    {
        var writer = new AssetBundleWriter();
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.Split('/').Any(PackageSource.IsSkipped)) continue;
            var extension = Path.GetExtension(relative).ToLowerInvariant();
            var name = relative[..^extension.Length];
            try
            {
                switch (extension)
                {
                    case ".json": writer.AddTemplate(name, File.ReadAllText(file)); break;
                    case ".png" or ".jpg" or ".jpeg": writer.AddTexture(name, File.ReadAllBytes(file)); break;
                    case ".txt": writer.AddText(name, File.ReadAllText(file)); break;
                    default: throw new InvalidDataException("only .json templates, .png/.jpg pictures and .txt texts go into a bundle");
                }
            }
            catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
            {
                throw new InvalidDataException($"bundle {Path.GetFileName(folder)}: {relative}: {ex.Message}", ex);
            }
        }
        return writer;
    }
}
