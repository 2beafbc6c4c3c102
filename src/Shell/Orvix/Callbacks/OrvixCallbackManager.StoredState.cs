/*
 * Turns JSON object messages from the native side into typed maps, keeps them in static fields and
 * passes them to listeners. Each message method calls Store with its own converter, stored-map
 * field and current listener; each setter calls Register with the matching listener field and
 * stored map. Data therefore reaches a listener by either route: when a message arrives, or during
 * registration if a map is already held. Both routes end in Deliver, which ignores a null listener
 * and logs an exception the listener throws.
 */
using Stormkins.Engine.Logging;

namespace OrvixNS;

// Data the native side may send before the game listens for it. Each kind keeps its latest non-empty map for
// the rest of the run; a listener registered later receives the stored map at once.
public partial class OrvixCallbackManager
{
    /// <summary>
    /// A custom delegate is needed because Func cannot express an out parameter; a false result
    /// makes Store refuse the whole payload.
    /// </summary>
    private delegate bool Conversion<TValue>(object? value, out TValue converted);

    /// <summary>
    /// Null means no non-empty map has been accepted since start or the last ResetState. ResetState
    /// finds these fields by reflection and skips readonly ones, so a new map or listener field
    /// must stay static and writable to be cleared.
    /// </summary>
    private static Dictionary<string, string?>? _ingameParams;
    private static Dictionary<string, string?>? _advertisingIngameParams;
    private static Dictionary<string, string>? _afData;
    private static Dictionary<string, object?>? _attData;
    private static Dictionary<string, int>? _unreadMessageData;

    private static Action<Dictionary<string, string?>>? _ingameParamsUpdatedListener;
    private static Action<Dictionary<string, string?>>? _advertisingIngameParamsUpdatedListener;
    private static Action<Dictionary<string, string>>? _afDataUpdatedListener;
    private static Action<Dictionary<string, object?>>? _attDataUpdatedListener;
    private static Action<Dictionary<string, int>>? _unreadMessageUpdatedListener;

    /// <summary>
    /// Returns the stored instance itself, which listeners also receive, so a change made to it is
    /// visible to every holder.
    /// </summary>
    public static Dictionary<string, string?>? ingameParams => _ingameParams;
    public static Dictionary<string, string?>? advertisingIngameParams => _advertisingIngameParams;
    public static Dictionary<string, string>? afData => _afData;
    public static Dictionary<string, object?>? attData => _attData;
    public static Dictionary<string, int>? unreadMessageData => _unreadMessageData;

    /// <summary>
    /// Only strings and nulls pass TryTextOrNull; {"a":"x","b":5} is refused because of the number.
    /// </summary>
    public void inGameOnlineParams(string? payload) =>
        Store(nameof(inGameOnlineParams), payload, OrvixPayload.TryTextOrNull, ref _ingameParams, _ingameParamsUpdatedListener);

    public void advertisingInGameOnlineParams(string? payload) =>
        Store(nameof(advertisingInGameOnlineParams), payload, OrvixPayload.TryTextOrNull, ref _advertisingIngameParams, _advertisingIngameParamsUpdatedListener);

    /// <summary>
    /// TryTextForm turns 5 into "5" and true into "True", but a null, array or nested object
    /// refuses the payload.
    /// </summary>
    public void aFInstallConversionData(string? payload)
    {
        EngineLog.Info(payload ?? "");
        Store(nameof(aFInstallConversionData), payload, OrvixPayload.TryTextForm, ref _afData, _afDataUpdatedListener);
    }

    public void aTTInstallConversionData(string? payload)
    {
        EngineLog.Info(payload ?? "");
        // TryAny accepts every value, so here only text that does not read as a JSON object is
        // refused.
        Store(nameof(aTTInstallConversionData), payload, OrvixPayload.TryAny, ref _attData, _attDataUpdatedListener);
    }

    public void unreadMessageUpdated(string? payload)
    {
        EngineLog.Info(payload ?? "");
        EngineLog.Info("111" + payload);
        // TryInt32 reads "7" as 7, 2.5 as 2, 3.5 as 4 and null as 0; 3000000000 exceeds an int and
        // refuses the payload.
        Store(nameof(unreadMessageUpdated), payload, OrvixPayload.TryInt32, ref _unreadMessageData, _unreadMessageUpdatedListener);
    }

    public static void setIngameParamsUpdatedListenerDelegate(Action<Dictionary<string, string?>>? listener) =>
        Register(nameof(setIngameParamsUpdatedListenerDelegate), listener, ref _ingameParamsUpdatedListener, _ingameParams,
            "set ingame params listener", "call as the ingameParams is not null ");

    public static void setAdvertisingIngameParamsUpdatedListenerDelegate(Action<Dictionary<string, string?>>? listener) =>
        Register(nameof(setAdvertisingIngameParamsUpdatedListenerDelegate), listener, ref _advertisingIngameParamsUpdatedListener, _advertisingIngameParams,
            "set ad ingame params listener", "call as the ad ingameParams is not null ");

    public static void setAFDataUpdatedListenerDelegate(Action<Dictionary<string, string>>? listener) =>
        Register(nameof(setAFDataUpdatedListenerDelegate), listener, ref _afDataUpdatedListener, _afData,
            "set af data listener", "call as the afData is not null ");

    public static void setATTDataUpdatedListenerDelegate(Action<Dictionary<string, object?>>? listener) =>
        Register(nameof(setATTDataUpdatedListenerDelegate), listener, ref _attDataUpdatedListener, _attData,
            "set att data listener", "call as the attData is not null ");

    public static void setUnreadMessageUpdatedListenerDelegate(Action<Dictionary<string, int>>? listener) =>
        Register(nameof(setUnreadMessageUpdatedListenerDelegate), listener, ref _unreadMessageUpdatedListener, _unreadMessageData,
            "set unread message updated listener", "call as the unreadMessageData is not null ");

    /// <summary>
    /// A JSON object whose members all convert becomes the stored map, in payload order, and goes to the
    /// listener; an empty one changes nothing, and one member that does not convert refuses the payload.
    /// </summary>
    private static void Store<TValue>(string callback, string? payload, Conversion<TValue> convert,
        ref Dictionary<string, TValue>? stored, Action<Dictionary<string, TValue>>? listener)
    {
        if (!OrvixPayload.TryObject(payload, out var members, out var problem))
        {
            Refuse(callback, problem);
            return;
        }
        // Filled apart from the stored map, so a refusal halfway through leaves the earlier data
        // intact.
        var map = new Dictionary<string, TValue>(members.Count);
        foreach (var (key, value) in members)
        {
            if (!convert(value, out var converted))
            {
                Refuse(callback, "a member's value is not accepted");
                return;
            }
            map[key] = converted;
        }
        if (map.Count == 0) return;
        // Stored before delivery, so a listener reading the property sees the new map, and the map
        // is kept even if the listener is null or throws.
        stored = map;
        Deliver(callback, listener, map);
    }

    private static void Register<TValue>(string method, Action<Dictionary<string, TValue>>? listener,
        ref Action<Dictionary<string, TValue>>? slot, Dictionary<string, TValue>? stored, string registrationLine, string replayLine)
    {
        // Replaces any earlier listener, and null unregisters it. The slot is set even when there
        // is nothing to replay.
        slot = listener;
        EngineLog.Info(registrationLine);
        if (stored is null) return;
        // Appends the map's type name, not its contents.
        EngineLog.Info(replayLine + stored.GetType());
        // Runs the listener inside the setter call, so registering again replays the same map
        // again.
        Deliver(method, listener, stored);
    }
}
