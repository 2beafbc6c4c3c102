/*
 * Stands in for the analytics client during a test: each interface call becomes one line of text
 * in Calls, in call order, and goes no further. Install puts a new recorder in the static
 * AnalyticsClient.Current, so it has to run before the calls a test wants to see, and the instance
 * it returns is the one to inspect.
 */
using Stormkins.Engine.Analytics;
using Stormkins.Engine.Json;

namespace Shell.Tests.Support;

/// <summary>An analytics client that only writes down each call, as "Operation(argument, ..., appId)".</summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    public List<string> Calls { get; } = new();

    public bool IsInitialised { get; private set; }

    /// <summary>Installs a fresh recorder as the process's client.</summary>
    public static RecordingAnalyticsClient Install()
    {
        var client = new RecordingAnalyticsClient();
        AnalyticsClient.Current = client;
        return client;
    }

    public void Init(string appId, string receiverUrl)
    {
        IsInitialised = true;
        Calls.Add($"Init({appId}, {receiverUrl})");
    }

    /// <summary>
    /// A null id interpolates as nothing, so a null distinctId with app id "x" is recorded as
    /// "SetDistinctId(, x)".
    /// </summary>
    public void SetDistinctId(string? distinctId, string appId) => Calls.Add($"SetDistinctId({distinctId}, {appId})");
    public void Login(string? accountId, string appId) => Calls.Add($"Login({accountId}, {appId})");
    public void CalibrateTime(long timestampMilliseconds) => Calls.Add($"CalibrateTime({timestampMilliseconds})");
    public void UserSet(IReadOnlyDictionary<string, object>? properties, string appId) => Calls.Add($"UserSet({Text(properties)}, {appId})");
    public void UserSetOnce(IReadOnlyDictionary<string, object>? properties, string appId) => Calls.Add($"UserSetOnce({Text(properties)}, {appId})");
    public void SetSuperProperties(IReadOnlyDictionary<string, object>? properties, string appId) => Calls.Add($"SetSuperProperties({Text(properties)}, {appId})");
    public void Track(string eventName, IReadOnlyDictionary<string, object>? properties, string appId) => Calls.Add($"Track({eventName}, {Text(properties)}, {appId})");

    /// <summary>
    /// The properties become JSON text during the call, so changing the dictionary afterwards does
    /// not alter the recorded line.
    /// </summary>
    private static string Text(IReadOnlyDictionary<string, object>? properties) => JsonValue.Serialize(properties);
}
