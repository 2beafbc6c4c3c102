using System.Text;
using System.Text.Json;
using Stormkins.Engine.Logging;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>
/// The phone's state as one file in the data folder. Every save replaces the file whole (a temporary file,
/// flushed to disk, renamed over it), so a run killed mid-save leaves the old state or the new one.
/// </summary>
internal sealed class PhoneStateFile
{
    public const string FileName = "orvix_device_sdk.json";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string? _path;

    public PhoneStateFile(string dataFolder) => _path = dataFolder.Length == 0 ? null : System.IO.Path.Combine(dataFolder, FileName);

    public string? Path => _path;

    /// <summary>The saved state, or null when there is none; a damaged file is set aside and logged.</summary>
    public PhoneState? Load()
    {
        if (_path is null || !File.Exists(_path)) return null;
        try
        {
            return JsonSerializer.Deserialize<PhoneState>(File.ReadAllText(_path, Encoding.UTF8), Options);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = _path + ".damaged";
            var kept = $"the old file kept as {aside}";
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                // Said as it is: the fresh phone's first save will replace the unread file.
                kept = $"the old file could not be set aside as {aside} ({moveEx.GetType().Name})";
            }
            EngineLog.Warning($"device SDK: the phone state {_path} cannot be read ({ex.GetType().Name}); starting with a fresh phone, {kept}");
            return null;
        }
    }

    public void Save(PhoneState state)
    {
        if (_path is null) return;
        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, state, Options);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"device SDK: the phone state cannot be saved to {_path}: {ex.Message}");
        }
    }
}
