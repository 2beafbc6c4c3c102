namespace Stormkins.Engine.Analytics;

/// <summary>
/// The analytics client as its callers see it. Each operation names the app it is for; the empty app ID
/// selects the default instance (the first app initialised). Calls for an app that was never initialised
/// do nothing. Main thread only; no operation throws at its caller for a bad value or a lost receiver.
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>True once any app has been initialised.</summary>
    bool IsInitialised { get; }

    /// <summary>Starts collecting for an app, sending to <paramref name="receiverUrl"/>; again for the same app changes the receiver and keeps the identity.</summary>
    void Init(string appId, string receiverUrl);

    /// <summary>Sets the ID that names this device's player in the app's events; null keeps the current one.</summary>
    void SetDistinctId(string? distinctId, string appId);

    /// <summary>Sets the logged-in account carried by the app's events from now on; null clears it.</summary>
    void Login(string? accountId, string appId);

    /// <summary>Takes <paramref name="timestampMilliseconds"/> (Unix time) as the time now, for every app's event times.</summary>
    void CalibrateTime(long timestampMilliseconds);

    void UserSet(IReadOnlyDictionary<string, object>? properties, string appId);

    /// <summary>User properties the receiver keeps only where they are not set yet.</summary>
    void UserSetOnce(IReadOnlyDictionary<string, object>? properties, string appId);

    /// <summary>Properties added to every later event of the app; an event's own property of the same name wins.</summary>
    void SetSuperProperties(IReadOnlyDictionary<string, object>? properties, string appId);

    void Track(string eventName, IReadOnlyDictionary<string, object>? properties, string appId);
}
