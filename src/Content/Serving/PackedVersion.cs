using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stormkins.Content.Serving;

/// <summary>
/// One packed content version on disk: "HotUpdateConfig.json" (the server manifest) and "pack-info.json"
/// with the base address the manifest was packed for; its archives lie where its addresses say
/// (<see cref="Packing.PublishedLayout"/>).
/// </summary>
public sealed class PackedVersion
{
    public const string ManifestFileName = HotUpdateConfig.FileName;
    public const string PackInfoFileName = "pack-info.json";

    private PackedVersion(string name, string folder, string manifestText, string? packedBaseUrl)
    {
        Name = name;
        Folder = folder;
        ManifestText = manifestText;
        PackedBaseUrl = packedBaseUrl;
    }

    public string Name { get; }
    public string Folder { get; }
    public string ManifestText { get; }
    public string? PackedBaseUrl { get; }

    /// <summary>The manifest's signature as signed last (read afresh: signing again replaces it), or null when it is unsigned.</summary>
    public string? SignatureText()
    {
        var path = Path.Combine(Folder, ManifestSignature.FileName);
        try
        {
            return File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    public static PackedVersion Load(string folder)
    {
        var manifest = File.ReadAllText(Path.Combine(folder, ManifestFileName));
        string? baseUrl = null;
        var infoPath = Path.Combine(folder, PackInfoFileName);
        if (File.Exists(infoPath))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(infoPath));
            if (doc.RootElement.TryGetProperty("baseUrl", out var b)) baseUrl = b.GetString();
        }
        return new PackedVersion(Path.GetFileName(folder.TrimEnd(Path.DirectorySeparatorChar)), folder, manifest, baseUrl);
    }

    /// <summary>
    /// The manifest as this server hands it out: download addresses packed for another base address
    /// (the dev server's port is chosen at start) are moved onto <paramref name="servedBaseUrl"/>.
    /// </summary>
    public string ManifestFor(string servedBaseUrl)
    {
        if (string.IsNullOrEmpty(PackedBaseUrl) || PackedBaseUrl == servedBaseUrl) return ManifestText;
        // A server hands out one address; the version is read afresh when its manifest changes.
        if (_served is { } served && served.BaseUrl == servedBaseUrl) return served.Manifest;
        var manifest = Moved(PackedBaseUrl, servedBaseUrl);
        _served = new Served(servedBaseUrl, manifest);
        return manifest;
    }

    private sealed record Served(string BaseUrl, string Manifest);

    private volatile Served? _served;

    private string Moved(string packedBaseUrl, string servedBaseUrl)
    {
        var root = JsonNode.Parse(ManifestText);
        if (root?["AllNormalAssets"] is not JsonArray assets) return ManifestText;
        foreach (var a in assets)
        {
            if (a is not JsonObject o) continue;
            foreach (var key in new[] { "DownloadUrl", "DownloadUrl_Backup" })
                if (o[key]?.GetValue<string>() is { } url && url.StartsWith(packedBaseUrl, StringComparison.Ordinal))
                    o[key] = servedBaseUrl + url[packedBaseUrl.Length..];
        }
        return root.ToJsonString();
    }
}
