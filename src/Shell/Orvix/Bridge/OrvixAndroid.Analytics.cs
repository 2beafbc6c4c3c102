/*
 * Sends player details, events and attribution requests to the Java side, converting C#
 * dictionaries on the way. String maps become Java map objects that the calling method must
 * release, while event and property maps travel as JSON text. An absent dictionary is represented
 * differently from one group to another: an empty Java map, an empty string, a null argument or no
 * argument at all. The attribution listeners are stored in OrvixCallbackManager before their data
 * is requested.
 */
using Stormkins.Engine.Java;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;
using M = OrvixNS.OrvixCallbackManager;

namespace OrvixNS;

// Analytics and attribution.
public partial class OrvixAndroid
{
    public override void logPlayerInfo(string? characterName, string? characterID, int characterLevel, string? serverName, string? serverID) =>
        Call(P, "logPlayerInfo", characterName, characterID, characterLevel, serverName, serverID);

    /// <summary>
    /// Always sends six arguments, even when extraData is null, because JavaMapOf then supplies an
    /// empty map; the shorter overload sends five.
    /// </summary>
    public override void logPlayerInfo(string? characterName, string? characterID, int characterLevel, string? serverName, string? serverID, Dictionary<string, string>? extraData)
    {
        var map = JavaMapOf(extraData, "logPlayerInfo");
        try
        {
            Call(P, "logPlayerInfo", characterName, characterID, characterLevel, serverName, serverID, map);
        }
        finally
        {
            // The Java reference belongs to this method, so it is released even when the call
            // throws.
            map.Release();
        }
    }

    /// <summary>
    /// The ID comes before the name in each pair here, the reverse of logPlayerInfo; all four are
    /// strings, so the compiler would not notice a mix-up.
    /// </summary>
    public override void uploadCharacterInfo(string? characterId, string? characterName, string? serverId, string? serverName, Action? success, Action<OrvixSDKError>? failure)
    {
        (M.uploadCharacterInfoSuccessDelegate, M.uploadCharacterInfoFailureDelegate) = (success, failure);
        Call(P, "uploadCharacterInfo", characterId, characterName, serverId, serverName);
    }

    public override void addEventGlobalParams(Dictionary<string, string>? data)
    {
        var map = JavaMapOf(data, "addEventGlobalParams");
        try
        {
            // The Java method is named "set", not "add" as in C#. A null dictionary still makes
            // the call, with an empty map.
            Call(P, "setEventGlobalParams", map);
        }
        finally
        {
            map.Release();
        }
    }

    /// <summary>
    /// Two arguments are sent in every case: testLog("x"), for example, arrives here with null data
    /// and sends "x" and "".
    /// </summary>
    public override void logCustomEvent(string? eventName, Dictionary<string, object?>? data) => Call(P, "logCustomEvent", eventName, EventJson(data));
    public override void logDetailEvent(string? eventName, Dictionary<string, object?>? data) => Call(P, "logDetailEvent", eventName, EventJson(data));
    public override void logCustomAFEvent(string? eventName, Dictionary<string, object?>? data) => Call(P, "logCustomAFEvent", eventName, EventJson(data));

    public override void logStartLevel(string? levelName) => Call(P, "logStartLevel", levelName);
    public override void logFinishLevel(string? levelName) => Call(P, "logFinishLevel", levelName);
    public override void logUnlockLevel(string? levelName) => Call(P, "logUnlockLevel", levelName);
    public override void logSkipLevel(string? levelName) => Call(P, "logSkipLevel", levelName);
    public override void logSkinUsed(string? skinName) => Call(P, "logSkinUsed", skinName);
    public override void logAdEntrancePresent(string? name) => Call(P, "logAdEntrancePresent", name);

    // Through the operation table, so an override of the event call is honoured.
    public override void testLog(string? log) => logCustomEvent(log, null);

    public override void setAFDataUpdatedListener(Action<Dictionary<string, string>>? afDataUpdatedListener)
    {
        // Registration comes first, so conversion data that is already available can be delivered
        // as soon as the next line asks for it.
        M.setAFDataUpdatedListenerDelegate(afDataUpdatedListener);
        Call(P, "getAFInstallConversionData");
    }

    public override void setATTDataUpdatedListener(Action<Dictionary<string, object?>>? attDataUpdatedListener)
    {
        M.setATTDataUpdatedListenerDelegate(attDataUpdatedListener);
        Call(P, "getAttInstallConversionData");
    }

    public override void startAttribute(bool enableImeI) => Call(P, "startAttribute", enableImeI);

    /// <summary>
    /// The conditional has type string, so absent parameters travel as a null second argument; the
    /// call still has two arguments, unlike CallWithProperties with a null map.
    /// </summary>
    public override void logTovrenEvent(string? eventName, Dictionary<string, object?>? eventParams) =>
        Call(P, "logTovrenEvent", eventName, eventParams is null ? null : JsonValue.Serialize(eventParams));

    public override void setTovrenGlobalProperties(Dictionary<string, object?>? properties) => CallWithProperties("setTovrenGlobalProperties", properties);
    public override void tovrenUserSet(Dictionary<string, object?>? peoperties) => CallWithProperties("tovrenUserSet", peoperties);
    public override void tovrenUserSetOnce(Dictionary<string, object?>? properties) => CallWithProperties("tovrenUserSetOnce", properties);

    /// <summary>An event's map as JSON: "" when absent or empty.</summary>
    private static string EventJson(Dictionary<string, object?>? data) => data is null ? "" : serializeDictionaryToJsonString(data);

    /// <summary>A property map's JSON ("{}" when empty) as the only argument; an absent map passes no argument array.</summary>
    private static void CallWithProperties(string method, Dictionary<string, object?>? properties)
    {
        // A bare null stands for the argument array itself, not for one null element. Turning it
        // into a string variable would send one null argument instead.
        if (properties is null) Call(P, method, null);
        else Call(P, method, JsonValue.Serialize(properties));
    }

    /// <summary>The Java map sent for a map argument, logging which case it is; an absent map becomes an empty one.</summary>
    private static JavaObject JavaMapOf(Dictionary<string, string>? data, string operation)
    {
        // Either branch returns a new Java object that the caller owns and must release; never
        // returning null lets callers release it without a check.
        if (data is not null)
        {
            EngineLog.Info($"static {operation} data not null");
            return CreateJavaMapFromDictainary(data);
        }
        var empty = new JavaObject("java.util.HashMap");
        EngineLog.Info($"static {operation} data is null");
        return empty;
    }
}
