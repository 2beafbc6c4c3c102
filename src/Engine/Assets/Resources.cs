using System.Text;
using System.Text.Json;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;

namespace Stormkins.Engine.Assets;

/// <summary>
/// Assets shipped in the resources folder, loaded by path without extension ("Prefabs/Init/Game",
/// "Configs/ProjectConfig"): object templates (".json"), data assets (".json", the record's JSON form),
/// pictures (".png", ".jpg", ".jpeg"), fonts (".ttf", ".otf") and texts. Loaded assets are kept, so a
/// second load of a path gives the same object. A missing asset gives null without a log line; a broken
/// one gives null with an error line. Main thread only (a prefetched picture decodes on a pool thread).
/// </summary>
public static class Resources
{
    private static readonly string[] TemplateExtensions = [".json"];
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];
    private static readonly string[] TextExtensions = [".txt", ".json", ".xml", ".csv", ".md", ".bytes"];

    private static readonly object Gate = new();
    private static readonly Dictionary<string, ObjectTemplate> Templates = new();
    // Keyed by an object, not a tuple: a dictionary keyed by a value type is framework code that no ahead-of-time
    // image holds, and it kept the data-asset loads themselves from being compiled ahead.
    private static readonly Dictionary<DataAssetKey, object> DataAssets = new();
    private static readonly Dictionary<string, Texture> Textures = new();
    private static readonly Dictionary<string, Font> Fonts = new();
    private static readonly Dictionary<string, Task<Texture>> PendingTextures = new();
    private static string? _root;
    static Resources() => ClassWideState.Register(typeof(Resources), () =>
    {
        ClearCache();
        lock (Gate) _root = null;
    });

    /// <summary>The resources folder; by default "Resources" in the application's data folder.
    /// Setting it forgets every loaded asset.</summary>
    public static string Root
    {
        get
        {
            // The default is not kept: the host may set the application's folders after a first look.
            lock (Gate) return _root ?? DefaultRoot();
        }
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            lock (Gate) _root = Path.GetFullPath(value);
            ClearCache();
        }
    }

    private static string DefaultRoot() => Application.HasPaths
        ? Path.Combine(Application.DataPath, "Resources")
        : Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");

    public static ObjectTemplate? LoadTemplate(string path) =>
        Load(Templates, Key(path), path, TemplateExtensions, file => ObjectTemplate.Parse(ReadText(file), path, ResourcesSource.Instance),
            ex => ex is InvalidDataException or IOException or UnauthorizedAccessException, ex => $"template '{path}' cannot be loaded: {ex.Message}");

    /// <summary>True when the folder holds a template at the path (used to check a scene before leaving the current one).</summary>
    public static bool HasTemplate(string path) => Locate(path, TemplateExtensions, quiet: true) is not null;

    public static T? LoadDataAsset<T>(string path) where T : class => (T?)LoadDataAsset(path, typeof(T));

    public static object? LoadDataAsset(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Load(DataAssets, new DataAssetKey(Key(path), type), path, TemplateExtensions, file =>
            {
                var asset = JsonRecord.FromJson(ReadText(file), type) ?? throw new InvalidDataException("the file holds no record");
                if (asset is DataAsset named) named.Name = path;
                return asset;
            },
            ex => ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException,
            ex => $"data asset '{path}' cannot be read as {type.Name}: {ex.Message}");
    }

    public static Texture? LoadTexture(string path)
    {
        Task<Texture>? pending;
        lock (Gate) PendingTextures.Remove(Key(path), out pending);
        return Load(Textures, Key(path), path, PictureExtensions,
            file => pending is null ? ImageDecoder.Decode(File.ReadAllBytes(file), path) : pending.GetAwaiter().GetResult(),
            ex => ex is InvalidDataException or IOException or UnauthorizedAccessException, ex => $"texture '{path}' cannot be loaded: {ex.Message}");
    }

    /// <summary>
    /// Starts decoding a picture on a pool thread, for a screen that needs it soon: its <see cref="LoadTexture"/>
    /// then takes the result, waiting for it if need be, and reports a broken picture as it would have. A large
    /// picture takes tens of milliseconds to decode, which the frame that shows it no longer spends.
    /// </summary>
    public static void PrefetchTexture(string path)
    {
        lock (Gate)
            if (Textures.ContainsKey(Key(path)) || PendingTextures.ContainsKey(Key(path))) return;
        if (DecodeInBackground(Root, path) is { } decoding) PrefetchTexture(path, decoding);
    }

    /// <summary>
    /// Hands <see cref="LoadTexture"/> a decode started earlier with <see cref="DecodeInBackground"/>, as
    /// <see cref="PrefetchTexture(string)"/> would have started it; ignored when the picture is loaded or pending.
    /// </summary>
    public static void PrefetchTexture(string path, Task<Texture> decoding)
    {
        ArgumentNullException.ThrowIfNull(decoding);
        var key = Key(path);
        lock (Gate)
            if (!Textures.ContainsKey(key)) PendingTextures.TryAdd(key, decoding);
    }

    /// <summary>
    /// Starts decoding the picture at <paramref name="path"/> in the resources folder <paramref name="root"/> on
    /// a pool thread; null when there is none. Touches no state of its own, so it can start before the engine
    /// is set up (which forgets prefetches) and be handed over with <see cref="PrefetchTexture(string, Task{Texture})"/>.
    /// </summary>
    public static Task<Texture>? DecodeInBackground(string root, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        var file = Locate(Path.GetFullPath(root), path, PictureExtensions, quiet: true);
        return file is null ? null : Task.Run(() => ImageDecoder.Decode(File.ReadAllBytes(file), path));
    }

    public static Font? LoadFont(string path) =>
        Load(Fonts, Key(path), path, FontExtensions, Font.Load,
            ex => ex is FormatException or IOException or UnauthorizedAccessException, ex => $"font '{path}' cannot be loaded: {ex.Message}");

    /// <summary>A text file's content, UTF-8 unless a byte-order mark says otherwise.</summary>
    public static string? LoadText(string path)
    {
        var file = Locate(path, TextExtensions);
        if (file is null) return null;
        try
        {
            return ReadText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"text '{path}' cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Unloads a data asset: it tests as empty from now on and the next load reads the file again.</summary>
    public static void UnloadAsset(DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        asset.IsUnloaded = true;
        lock (Gate)
            foreach (var key in DataAssets.Where(p => ReferenceEquals(p.Value, asset)).Select(p => p.Key).ToList())
                DataAssets.Remove(key);
    }

    /// <summary>Forgets every loaded asset; data assets loaded so far test as empty.</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            foreach (var asset in DataAssets.Values.OfType<DataAsset>()) asset.IsUnloaded = true;
            Templates.Clear();
            DataAssets.Clear();
            Textures.Clear();
            PendingTextures.Clear();
            Fonts.Clear();
        }
    }

    /// <summary>Makes the world's scene loads build the templates under "Scenes/" ("Scenes/Splash" for the scene "Splash").</summary>
    public static void InstallSceneBuilder(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Exists = name => HasTemplate("Scenes/" + name);
        world.Scenes.Builder = name =>
        {
            var template = LoadTemplate("Scenes/" + name);
            if (template is null) return false;
            template.InstantiateIn(world);
            return true;
        };
    }

    /// <summary>
    /// The kept asset of the key, else the located file read and kept; null for a missing file, and null
    /// with an error line for one that fails to read in one of the expected ways.
    /// </summary>
    private static T? Load<TKey, T>(Dictionary<TKey, T> cache, TKey key, string path, string[] extensions, Func<string, T> read,
        Func<Exception, bool> broken, Func<Exception, string> failure) where TKey : notnull where T : class
    {
        lock (Gate)
            if (cache.TryGetValue(key, out var cached)) return cached;
        var file = Locate(path, extensions);
        if (file is null) return null;
        try
        {
            var asset = read(file);
            lock (Gate) cache[key] = asset;
            return asset;
        }
        catch (Exception ex) when (broken(ex))
        {
            EngineLog.Error(failure(ex));
            return null;
        }
    }

    private static string Key(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The file for a path with the first extension that exists; null when none does or when the
    /// path would leave the resources folder.</summary>
    private static string? Locate(string path, string[] extensions, bool quiet = false) => Locate(Root, path, extensions, quiet);

    private static string? Locate(string root, string path, string[] extensions, bool quiet)
    {
        ArgumentNullException.ThrowIfNull(path);
        var relative = Key(path);
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Split('/').Any(s => s is ".." or "."))
        {
            if (!quiet) EngineLog.Error($"resources path '{path}' is not inside the resources folder");
            return null;
        }
        var basePath = Path.Combine(root, relative);
        foreach (var ext in extensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    private static string ReadText(string file)
    {
        using var reader = new StreamReader(file, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private sealed record DataAssetKey(string Path, Type Type);
}
