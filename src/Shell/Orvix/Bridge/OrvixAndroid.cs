using Bridge;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Java;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;

namespace OrvixNS;

/// <summary>
/// The bridge on Android: every operation is a static call on one of the native SDK's Java classes, whose
/// fully qualified names are build settings. Each call opens its own class handle, passes a fresh argument
/// array, and releases the handle whether the call returns or fails; a failure then reaches the caller.
/// The operations live in one file per family, each reading like its row of the operation table.
/// </summary>
public partial class OrvixAndroid : OrvixBase
{
    private static JavaClass? _sdkClass;

    /// <summary>The handle on the main plugin class opened by the start-up and kept for the run; the calls do not use it.</summary>
    public static JavaClass? sdkClass => _sdkClass;

    static OrvixAndroid() => ClassWideState.Register(typeof(OrvixAndroid), ResetStartUp);

    /// <summary>Runs the class's start-up once per process, before the first bridge object exists.</summary>
    protected OrvixAndroid() => StartUp();

    private static void StartUp()
    {
        if (_sdkClass is not null) return;
        // Opening the handle loads the plugin class on the Java side before any operation runs.
        _sdkClass = new JavaClass(P);
        EngineLog.Info("static OrvixAndroid");
        InitCallbackManager();
        EngineLog.Info("static OrvixAndroid success");
    }

    /// <summary>Forgets the start-up, so the next bridge object runs it again. The handle is dropped with the run's Java runtime.</summary>
    private static void ResetStartUp() => _sdkClass = null;

    // The native SDK's classes by role.
    protected static string P => BuildSettings.Current.JavaPluginClass;
    protected static string A => BuildSettings.Current.JavaAdClass;
    protected static string U => BuildSettings.Current.JavaAccountUiClass;
    protected static string L => BuildSettings.Current.JavaLifeCycleClass;
    protected static string N => BuildSettings.Current.JavaPushClass;
    protected static string R => BuildSettings.Current.JavaPermissionPurposeClass;

    // One helper per result kind. Passing null for the arguments passes no array at all, which reaches Java
    // as one null argument.

    /// <summary>A bridge call to a Java method that returns nothing.</summary>
    protected static void Call(string javaClass, string method, params object?[]? args)
    {
        var cls = new JavaClass(javaClass);
        try
        {
            cls.CallStatic(method, args);
        }
        finally
        {
            cls.Release();
        }
    }

    /// <summary>A bridge call with a Java <c>String</c> result (Java null stays absent).</summary>
    protected static string? CallString(string javaClass, string method, params object?[]? args) => CallFor<string>(javaClass, method, args);

    /// <summary>A bridge call with a Java <c>boolean</c> result.</summary>
    protected static bool CallBool(string javaClass, string method, params object?[]? args) => CallFor<bool>(javaClass, method, args);

    /// <summary>A bridge call with a Java <c>long</c> result.</summary>
    protected static long CallLong(string javaClass, string method, params object?[]? args) => CallFor<long>(javaClass, method, args);

    private static T? CallFor<T>(string javaClass, string method, object?[]? args)
    {
        var cls = new JavaClass(javaClass);
        try
        {
            return cls.CallStatic<T>(method, args);
        }
        finally
        {
            cls.Release();
        }
    }

    /// <summary>
    /// A new "java.util.HashMap" holding the entries as "java.lang.String" keys and values; an absent value
    /// is put as Java null. The caller owns the returned handle. When an entry fails, what it made is
    /// released, the map's handle too, and the failure is raised.
    /// </summary>
    public static JavaObject CreateJavaMapFromDictainary(Dictionary<string, string> parameters) =>
        JavaMap(parameters, static key => new JavaObject("java.lang.String", key));

    /// <summary>The same with integer keys, which become "java.lang.Integer".</summary>
    public static JavaObject CreateJavaMapFromDictainary2(Dictionary<int, string> parameters) =>
        JavaMap(parameters, static key => new JavaObject("java.lang.Integer", key));

    private static JavaObject JavaMap<TKey>(Dictionary<TKey, string> parameters, Func<TKey, JavaObject> makeKey) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var map = new JavaObject("java.util.HashMap");
        try
        {
            var put = map.GetMethodId("put", "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;");
            foreach (var (k, v) in parameters)
            {
                JavaObject? key = null, value = null;
                try
                {
                    key = makeKey(k);
                    value = (string?)v is null ? null : new JavaObject("java.lang.String", v);
                    map.CallRaw(put, key, value);
                }
                finally
                {
                    value?.Release();
                    key?.Release();
                }
            }
            return map;
        }
        catch
        {
            map.Release();
            throw;
        }
    }

    /// <summary>The JSON object text of a map with entries; the empty text for an empty one.</summary>
    public static string serializeDictionaryToJsonString<TKey, TValue>(Dictionary<TKey, TValue> dict) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dict);
        return dict.Count == 0 ? "" : JsonValue.Serialize(dict);
    }

    /// <summary>A record read from a returned JSON text; absent for an absent or empty text.</summary>
    protected static T? RecordFrom<T>(string? json) where T : class =>
        string.IsNullOrEmpty(json) ? null : JsonRecord.FromJson<T>(json);

    /// <summary>
    /// A map read from a returned JSON text with the generic reader: a new empty map for Java null, absent
    /// for text that does not parse, and an invalid cast for JSON that is not an object.
    /// </summary>
    protected static Dictionary<string, object?>? MapFrom(string? json)
    {
        if (json is null) return new Dictionary<string, object?>();
        return JsonValue.Parse(json) switch
        {
            null => null,
            Dictionary<string, object?> map => map,
            var other => throw new InvalidCastException($"the native SDK returned JSON {other.GetType().Name}, not an object"),
        };
    }
}
