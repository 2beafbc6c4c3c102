using Bridge;
using Stormkins.Engine.Json;
using Stormkins.Engine.Net;

namespace Stormkins.Player;

/// <summary>
/// Work the boot needs soon, done on pool threads while the main thread loads the font and builds the
/// world: the HTTP stack's first request, and the record JSON's shapes of the records the start reads and
/// writes (the reflection serializer works each out once, 5–25 ms apiece on first use).
/// </summary>
internal static class StartWarmUp
{
    public static void Begin()
    {
        HttpWarmUp.Start();
        Task.Run(() =>
        {
            try
            {
                JsonRecord.FromHandWritten<BuildSettings>("{}");
                JsonRecord.ToJson(new HotPatchReq());
                JsonRecord.FromJson<HotPatchApiResult>("{}");
                JsonRecord.FromJson<HotUpdateConfig>("{}", ignoreCase: true);
                JsonRecord.FromJson<ProjectConfig>("{}");
            }
            catch (System.Text.Json.JsonException)
            {
                // Only a warm-up: the real reads report their own errors.
            }
        });
    }
}
