using System.Text.Json;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Storage;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>
/// The phone's state as one file in the data folder. Every save replaces the file whole
/// (<see cref="AtomicFile"/>), so a run killed mid-save leaves the old state or the new one; a save of
/// what was paid for waits until it is on the disk. What cannot be read is kept beside it
/// (<see cref="UnreadableFile"/>) with a warning.
/// </summary>
internal sealed class PhoneStateFile
{
    public const string FileName = "orvix_device_sdk.json";

    /// <summary>A state file longer than this is not read; phones with large cloud saves stay well under it.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private const string StoreName = "device SDK";

    // A null where the state has none ("Purchases": null) makes the file unreadable, not a crash later.
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, RespectNullableAnnotations = true,
    };

    private readonly string? _path;
    private readonly IStoreFiles _files;

    public PhoneStateFile(string dataFolder, IStoreFiles? files = null)
    {
        _path = dataFolder.Length == 0 ? null : System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FileName);
        _files = files ?? StoreFiles.Instance;
    }

    public string? Path => _path;

    /// <summary>The saved state, or null when there is none or it cannot be read (then it is kept aside).</summary>
    public PhoneState? Load()
    {
        if (_path is null || !_files.Exists(_path)) return null;
        PhoneState? state;
        try
        {
            state = JsonSerializer.Deserialize<PhoneState>(_files.ReadAllBytes(_path, MaxFileBytes), Options)
                ?? throw new JsonException("the file holds null, not a phone state");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            UnreadableFile.KeepAside(_path, StoreName, ex.Message, "started with a fresh phone", files: _files);
            return null;
        }
        var mended = state.Mend();
        if (mended.Count > 0)
            UnreadableFile.KeepAside(_path, StoreName, string.Join("; ", mended), "read the rest", copy: true, files: _files);
        return state;
    }

    /// <summary>
    /// Writes the state; false (with an error line) when it could not be written, the old file then left as
    /// it was. A state whose cloud saves are large is written by a writer thread when no durability is asked
    /// for: the caller (the main thread) only copies the small part and the list of cloud saves, whose texts
    /// never change, and the latest state wins.
    /// </summary>
    public bool Save(PhoneState state, WriteDurability durability)
    {
        if (_path is null) return true;
        var snapshot = new Snapshot(Interlocked.Increment(ref _sequence), JsonSerializer.SerializeToUtf8Bytes(state, WithoutCloudSaves), state.CloudSaves.ToArray());
        if (durability == WriteDurability.Durable || snapshot.CloudChars < BackgroundWriteChars) return Write(snapshot, durability);
        lock (_gate)
        {
            _pending = snapshot;
            if (_idle.IsSet)
            {
                _idle.Reset();
                new Thread(WritePending) { IsBackground = true, Name = "device SDK state writer" }.Start();
            }
        }
        return true;
    }

    /// <summary>Waits until a save handed to the writer thread is on the disk (or failed).</summary>
    public void Flush() => _idle.Wait();

    /// <summary>Cloud saves holding more characters than this are written off the calling thread.</summary>
    public const long BackgroundWriteChars = 1024 * 1024;

    private readonly object _gate = new(), _writeGate = new();
    private long _sequence, _written;
    private Snapshot? _pending;
    private readonly ManualResetEventSlim _idle = new(true);

    private sealed record Snapshot(long Sequence, byte[] Head, KeyValuePair<string, CloudSave>[] CloudSaves)
    {
        public long CloudChars => CloudSaves.Sum(c => (long)c.Value.Data.Length);
    }

    // The state as the reader takes it: its members, then the cloud saves.
    private static readonly JsonSerializerOptions WithoutCloudSaves = new(Options)
    {
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                info =>
                {
                    if (info.Type != typeof(PhoneState)) return;
                    var cloud = info.Properties.First(p => p.Name == nameof(PhoneState.CloudSaves));
                    info.Properties.Remove(cloud);
                },
            },
        },
    };

    private void WritePending()
    {
        while (true)
        {
            Snapshot? next;
            lock (_gate)
            {
                next = _pending;
                _pending = null;
                if (next is null)
                {
                    _idle.Set();
                    return;
                }
            }
            Write(next, WriteDurability.Atomic);
        }
    }

    private bool Write(Snapshot snapshot, WriteDurability durability)
    {
        lock (_writeGate)
        {
            // An older state handed to the writer thread never replaces a newer one written since.
            if (snapshot.Sequence <= _written) return true;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
                AtomicFile.Replace(_path!, _path + ".tmp", Compose(snapshot), _files, durability);
                _written = snapshot.Sequence;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"device SDK: the phone state cannot be saved to {_path}: {ex.Message}");
                return false;
            }
        }
    }

    private static byte[] Compose(Snapshot snapshot)
    {
        using var head = JsonDocument.Parse(snapshot.Head);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(snapshot.Head.Length + (int)Math.Min(int.MaxValue / 2, snapshot.CloudChars + 4096));
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = Options.Encoder }))
        {
            w.WriteStartObject();
            foreach (var member in head.RootElement.EnumerateObject()) member.WriteTo(w);
            w.WritePropertyName(nameof(PhoneState.CloudSaves));
            JsonSerializer.Serialize(w, snapshot.CloudSaves.ToDictionary(c => c.Key, c => c.Value), Options);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
