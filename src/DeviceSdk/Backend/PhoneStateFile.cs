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

    /// <summary>Writes the state; false (with an error line) when it could not be written, the old file then left as it was.</summary>
    public bool Save(PhoneState state, WriteDurability durability)
    {
        if (_path is null) return true;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            AtomicFile.Replace(_path, _path + ".tmp", JsonSerializer.SerializeToUtf8Bytes(state, Options), _files, durability);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"device SDK: the phone state cannot be saved to {_path}: {ex.Message}");
            return false;
        }
    }
}
