using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;

namespace Stormkins.Engine.Assets;

/// <summary>
/// Our own archive of object templates, pictures and texts: a ZIP holding the assets and an index
/// "bundle.json" that maps each asset's name to its entry (<see cref="AssetBundleWriter"/> makes them).
/// The whole archive is read when the bundle is loaded; assets are decoded on first use and kept.
/// A template from a bundle looks its references up in the bundle first, then in the resources folder.
/// </summary>
public sealed class AssetBundle
{
    internal const string IndexEntry = "bundle.json";
    internal const int Format = 1;

    /// <summary>Largest archive or entry accepted (unpacked), so a forged archive cannot exhaust memory.</summary>
    public const long MaxSize = 512L * 1024 * 1024;

    private readonly Dictionary<string, byte[]> _templates;
    private readonly Dictionary<string, byte[]> _textures;
    private readonly Dictionary<string, byte[]> _texts;
    private readonly Dictionary<string, ObjectTemplate> _loadedTemplates = new();
    private readonly Dictionary<string, Texture> _loadedTextures = new();
    private readonly BundleSource _source;

    private AssetBundle(string name, Dictionary<string, byte[]> templates, Dictionary<string, byte[]> textures, Dictionary<string, byte[]> texts)
    {
        Name = name;
        _templates = templates;
        _textures = textures;
        _texts = texts;
        _source = new BundleSource(this);
    }

    public string Name { get; }
    public IReadOnlyCollection<string> TemplateNames => _templates.Keys;
    public IReadOnlyCollection<string> TextureNames => _textures.Keys;
    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Loads a bundle file. A path of the form "package!entry" (as "base.apk!assets/x.abpak") reads the
    /// entry from inside that ZIP package. Gives null, with an error line, when it cannot be loaded.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            if (File.Exists(path)) return Load(ReadBounded(path), Path.GetFileName(path));
            var bang = path.LastIndexOf('!');
            if (bang > 0 && File.Exists(path[..bang]))
            {
                var entryName = path[(bang + 1)..].TrimStart('/');
                using var package = ZipFile.OpenRead(path[..bang]);
                var entry = package.GetEntry(entryName) ?? throw new FileNotFoundException($"no entry '{entryName}' in '{path[..bang]}'");
                return Load(ReadEntry(entry), Path.GetFileName(entryName));
            }
            throw new FileNotFoundException("no such file");
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
        {
            EngineLog.Error($"asset bundle '{path}' cannot be loaded: {ex.Message}");
            return null;
        }
    }

    /// <summary>Loads a bundle from its bytes; null, with an error line, when they are not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string name = "bundle")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            return Load(bytes, name);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or JsonException)
        {
            EngineLog.Error($"asset bundle '{name}' cannot be loaded: {ex.Message}");
            return null;
        }
    }

    private static AssetBundle Load(byte[] bytes, string name)
    {
        using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        var indexEntry = zip.GetEntry(IndexEntry) ?? throw new InvalidDataException($"no index \"{IndexEntry}\"");
        using var index = JsonDocument.Parse(ReadEntry(indexEntry));
        var root = index.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format)
            || !format.TryGetInt32(out var f) || f != Format)
            throw new InvalidDataException($"the index is not of format {Format}");
        long total = 0;
        Dictionary<string, byte[]> Section(string key)
        {
            var map = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            if (!root.TryGetProperty(key, out var section)) return map;
            if (section.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{key}\" must map names to entries");
            foreach (var p in section.EnumerateObject())
            {
                var entryName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new InvalidDataException($"the entry of '{p.Name}' must be a string");
                var entry = zip.GetEntry(entryName) ?? throw new InvalidDataException($"'{p.Name}' names the missing entry '{entryName}'");
                var data = ReadEntry(entry);
                total += data.Length;
                if (total > MaxSize) throw new InvalidDataException("the bundle unpacks to more than the size limit");
                map[p.Name] = data;
            }
            return map;
        }
        return new AssetBundle(name, Section("templates"), Section("textures"), Section("texts"));
    }

    private static byte[] ReadBounded(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxSize) throw new InvalidDataException("the file is larger than the size limit");
        return File.ReadAllBytes(path);
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        if (entry.Length > MaxSize) throw new InvalidDataException($"entry '{entry.FullName}' is larger than the size limit");
        using var s = entry.Open();
        var buffer = new MemoryStream((int)entry.Length);
        s.CopyTo(buffer);
        return buffer.ToArray();
    }

    /// <summary>A template by its name in the bundle, or by the last part of that name when only one matches.</summary>
    public ObjectTemplate? LoadTemplate(string name)
    {
        if (Find(_templates, name) is not { } key) return null;
        if (_loadedTemplates.TryGetValue(key, out var cached)) return cached;
        try
        {
            var template = ObjectTemplate.Parse(Encoding.UTF8.GetString(_templates[key]).TrimStart('\uFEFF'), key, _source);
            _loadedTemplates[key] = template;
            return template;
        }
        catch (InvalidDataException ex)
        {
            EngineLog.Error($"bundle '{Name}': {ex.Message}");
            return null;
        }
    }

    public Texture? LoadTexture(string name)
    {
        if (Find(_textures, name) is not { } key) return null;
        if (_loadedTextures.TryGetValue(key, out var cached)) return cached;
        try
        {
            var texture = ImageDecoder.Decode(_textures[key], key);
            _loadedTextures[key] = texture;
            return texture;
        }
        catch (InvalidDataException ex)
        {
            EngineLog.Error($"bundle '{Name}': texture {ex.Message}");
            return null;
        }
    }

    public string? LoadText(string name) =>
        Find(_texts, name) is { } key ? Encoding.UTF8.GetString(_texts[key]).TrimStart('\uFEFF') : null;

    /// <summary>Drops the bundle's contents; objects already made from it stay.</summary>
    public void Unload()
    {
        IsUnloaded = true;
        _templates.Clear();
        _textures.Clear();
        _texts.Clear();
        _loadedTemplates.Clear();
        _loadedTextures.Clear();
    }

    private string? Find(Dictionary<string, byte[]> map, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (map.ContainsKey(name)) return name;
        string? only = null;
        foreach (var key in map.Keys)
        {
            var last = key[(key.LastIndexOf('/') + 1)..];
            if (!string.Equals(last, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (only is not null) return null;
            only = key;
        }
        return only;
    }

    private sealed class BundleSource(AssetBundle bundle) : IAssetSource
    {
        public ObjectTemplate? LoadTemplate(string path) => bundle.LoadTemplate(path) ?? Resources.LoadTemplate(path);
        public Texture? LoadTexture(string path) => bundle.LoadTexture(path) ?? Resources.LoadTexture(path);
        public Font? LoadFont(string path) => Resources.LoadFont(path);
        public object? LoadDataAsset(string path, Type type) => Resources.LoadDataAsset(path, type);
    }
}
