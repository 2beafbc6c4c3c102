using Bridge;
using Stormkins.Engine.Json;
using Stormkins.Engine.Net;

namespace Stormkins.Player;

/// <summary>
/// Work the boot needs soon, done on pool threads while the main thread starts the log and builds the
/// world: the HTTP stack's first request, the shipped build settings, and the first use of the record JSON
/// with the records the start reads and writes next (tens of milliseconds of first use, on whichever thread
/// comes first). What crosses threads: the settings read, handed to the main thread through the returned
/// task (which also carries its exception), and the record JSON's thread-safe caches.
/// </summary>
internal static class StartWarmUp
{
    /// <summary>Starts the warm-up; the task reads the settings file at <paramref name="shippedSettings"/>.</summary>
    public static Task<BuildSettings> Begin(string shippedSettings)
    {
        HttpWarmUp.Start();
        var settings = Task.Run(() => BuildSettings.Load(shippedSettings));
        // Beside the settings: the main thread reads the project configuration before it joins them.
        Task.Run(() =>
        {
            try
            {
                JsonRecord.Overwrite("{}", JsonRecord.FromJson<ProjectConfig>("{}")!);
                JsonRecord.ToJson(new HotPatchReq());
                JsonRecord.FromJson<HotPatchApiResult>("{}");
                JsonRecord.FromJson<HotUpdateConfig>("{}", ignoreCase: true);
            }
            catch (System.Text.Json.JsonException)
            {
                // Only a warm-up: the real reads report their own errors.
            }
        });
        return settings;
    }
}
