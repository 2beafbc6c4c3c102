using Bridge;
using Stormkins.Engine.Json;
using Stormkins.Engine.Net;

namespace Stormkins.Player;

/// <summary>
/// Work the boot needs soon, done on pool threads while the main thread loads the font and builds the
/// world: the HTTP stack's first request, the shipped build settings, and the record JSON's shapes of the
/// records the start reads and writes next (the reflection serializer works each out once, 5–25 ms apiece
/// on first use). What crosses threads: the settings read, handed to the main thread through the returned
/// task (which also carries its exception), and the record JSON's thread-safe caches.
/// </summary>
internal static class StartWarmUp
{
    /// <summary>Starts the warm-up; the task reads the settings file at <paramref name="shippedSettings"/>.</summary>
    public static Task<BuildSettings> Begin(string shippedSettings)
    {
        HttpWarmUp.Start();
        var settings = Task.Run(() => BuildSettings.Load(shippedSettings));
        // After the settings, so the main thread, which joins them first, never works out a shape twice.
        settings.ContinueWith(_ =>
        {
            try
            {
                JsonRecord.FromJson<ProjectConfig>("{}");
                JsonRecord.ToJson(new HotPatchReq());
                JsonRecord.FromJson<HotPatchApiResult>("{}");
                JsonRecord.FromJson<HotUpdateConfig>("{}", ignoreCase: true);
            }
            catch (System.Text.Json.JsonException)
            {
                // Only a warm-up: the real reads report their own errors.
            }
        }, TaskScheduler.Default);
        return settings;
    }
}
