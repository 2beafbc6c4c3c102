using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Platform;

namespace Stormkins.Engine.Storage;

/// <summary>
/// Player preferences: integers, floats and strings by key, kept in one file in the persistent-data folder.
/// <para>Changes are written a short while after they happen (at most one write per <see cref="AutoSaveDelay"/>),
/// on <see cref="Save"/> and when the process ends normally. Each write replaces the file whole
/// (<see cref="AtomicFile"/>), so a crash at any moment leaves either the old or the new store. The timed and
/// the exit writes are not flushed; a game that must not lose a change even to a power cut (a grant it is
/// about to confirm to the store) calls <see cref="Save"/> with <see cref="WriteDurability.Durable"/>.</para>
/// <para>What cannot be read on start is kept beside the store (<see cref="UnreadableFile"/>): a file that is
/// not a store is moved aside and an empty one used; entries that are not typed values are dropped with a
/// copy of the file kept, and the others are used.</para>
/// <para>Safe to use from any thread.</para>
/// </summary>
public sealed class PlayerPreferences : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>A store file longer than this is not read (no real preferences come near it).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private const string StoreName = "player preferences";
    public static readonly TimeSpan DefaultAutoSaveDelay = TimeSpan.FromSeconds(2);

    private static readonly object CurrentGate = new();
    private static PlayerPreferences? _current;
    private static bool _exitHooked;
    // The exit hook stays: it is the process's, and it saves whichever store is current then.
    static PlayerPreferences() => ClassWideState.Register(typeof(PlayerPreferences), () => _current = null);

    private readonly object _gate = new();
    private readonly object _writeGate = new();
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);
    private readonly IStoreFiles _files;
    private readonly TimeProvider _time;
    private ITimer? _autoSave;
    private long _changes;
    private long _saved;
    private long _savedDurably;
    private bool _disposed;

    /// <param name="filePath">The store file; null keeps the preferences in memory only.</param>
    public PlayerPreferences(string? filePath, IStoreFiles? files = null, TimeProvider? time = null, TimeSpan? autoSaveDelay = null)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        _files = files ?? StoreFiles.Instance;
        _time = time ?? TimeProvider.System;
        AutoSaveDelay = autoSaveDelay ?? DefaultAutoSaveDelay;
        if (FilePath is not null) Load(FilePath);
    }

    /// <summary>
    /// The preferences the game uses. The host sets it; if it has not, the store in the persistent-data
    /// folder is opened on first use. The current store is saved when the process ends.
    /// </summary>
    public static PlayerPreferences Current
    {
        get
        {
            lock (CurrentGate)
            {
                if (_current is null)
                {
                    if (!Application.HasPaths) throw new InvalidOperationException("player preferences are not set up and application paths are not set");
                    SetCurrentLocked(Open(Application.PersistentDataPath));
                }
                return _current!;
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (CurrentGate) SetCurrentLocked(value);
        }
    }

    /// <summary>The store "prefs.json" in the given folder.</summary>
    public static PlayerPreferences Open(string folder)
    {
        Directory.CreateDirectory(folder);
        return new PlayerPreferences(Path.Combine(folder, FileName));
    }

    private static void SetCurrentLocked(PlayerPreferences prefs)
    {
        _current = prefs;
        if (_exitHooked) return;
        _exitHooked = true;
        // Normal ends (the main loop returning, Environment.Exit, SIGTERM) all pass here.
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => _current?.Save();
    }

    public string? FilePath { get; }

    /// <summary>How long after a change the store is written (changes meanwhile join that write).</summary>
    public TimeSpan AutoSaveDelay { get; }

    /// <summary>True while some change is not on the disk yet.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _changes != _saved; }
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string? value) => Set(key, value ?? "");

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            Changed();
        }
    }

    /// <summary>
    /// Writes pending changes now. Returns false when the write failed (the error is logged, the changes
    /// stay pending and the previous file is untouched). <see cref="WriteDurability.Durable"/> returns
    /// once everything set so far is flushed to the disk, writing again what a timed write left unflushed.
    /// </summary>
    public bool Save(WriteDurability durability = WriteDurability.Atomic)
    {
        if (FilePath is null) return true;
        var durable = durability == WriteDurability.Durable;
        lock (_writeGate)
        {
            byte[] data;
            long version;
            lock (_gate)
            {
                if (_changes == (durable ? _savedDurably : _saved)) return true;
                data = Serialize();
                version = _changes;
            }
            try
            {
                AtomicFile.Replace(FilePath, TempPathOf(FilePath), data, _files, durability);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"player preferences: could not write {FilePath}: {ex.Message}");
                return false;
            }
            lock (_gate)
            {
                if (version > _saved) _saved = version;
                if (durable && version > _savedDurably) _savedDurably = version;
                if (_changes != _saved) ScheduleLocked();
            }
            return true;
        }
    }

    /// <summary>Saves what is pending and stops the timed writes.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _autoSave?.Dispose();
            _autoSave = null;
        }
        Save();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old.Equals(value)) return;
            _entries[key] = value;
            Changed();
        }
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
    }

    private void Changed()
    {
        _changes++;
        ScheduleLocked();
    }

    private void ScheduleLocked()
    {
        if (FilePath is null || _disposed || _autoSave is not null) return;
        _autoSave = _time.CreateTimer(_ => AutoSave(), null, AutoSaveDelay, Timeout.InfiniteTimeSpan);
    }

    private void AutoSave()
    {
        lock (_gate)
        {
            _autoSave?.Dispose();
            _autoSave = null;
        }
        Save();
    }

    // Form: {"key":{"int":1},"other":{"float":0.5},"name":{"string":"text"}}
    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _entries)
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i: w.WriteNumber("int", i); break;
                    case float f when float.IsFinite(f): w.WriteNumber("float", f); break;
                    case float f: w.WriteString("float", f.ToString(CultureInfo.InvariantCulture)); break;
                    case string s: w.WriteString("string", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // The name a save writes before it renames the file over the store.
    private static string TempPathOf(string path) => path + ".tmp";

    private void Load(string path)
    {
        var temp = TempPathOf(path);
        try
        {
            // A temporary file left behind is a write that never completed; the store itself is intact.
            if (_files.Exists(temp)) _files.Delete(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"player preferences: could not remove {temp}: {ex.Message}");
        }
        if (!_files.Exists(path)) return;
        List<string> bad;
        try
        {
            bad = Parse(_files.ReadAllBytes(path, MaxFileBytes), _entries);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
            UnreadableFile.KeepAside(path, StoreName, ex.Message, "started with empty preferences", files: _files, time: _time);
            return;
        }
        if (bad.Count > 0)
            UnreadableFile.KeepAside(path, StoreName, $"{bad.Count} entr{(bad.Count == 1 ? "y is" : "ies are")} not a typed value: {string.Join("; ", bad)}",
                "dropped only those", copy: true, files: _files, time: _time);
    }

    /// <summary>Reads every entry that is one typed value into <paramref name="into"/>; returns why the others are not.</summary>
    private static List<string> Parse(byte[] data, Dictionary<string, object> into)
    {
        using var doc = JsonDocument.Parse(data);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the store is not a JSON object");
        var bad = new List<string>();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            try
            {
                into[entry.Name] = ParseEntry(entry);
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException)
            {
                into.Remove(entry.Name);
                bad.Add(ex.Message);
            }
        }
        return bad;
    }

    private static object ParseEntry(JsonProperty entry)
    {
        var typed = entry.Value.ValueKind == JsonValueKind.Object ? entry.Value.EnumerateObject().ToList() : [];
        if (typed.Count != 1) throw new FormatException($"entry '{entry.Name}' is not one typed value");
        var (kind, v) = (typed[0].Name, typed[0].Value);
        try
        {
            return kind switch
            {
                "int" => v.GetInt32(),
                "float" when v.ValueKind == JsonValueKind.String => float.Parse(v.GetString()!, CultureInfo.InvariantCulture),
                "float" => v.GetSingle(),
                "string" => v.GetString() ?? throw new FormatException("no text"),
                _ => throw new FormatException($"unknown kind '{kind}'"),
            };
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException)
        {
            throw new FormatException($"entry '{entry.Name}' is not a {kind}: {ex.Message}", ex);
        }
    }
}
