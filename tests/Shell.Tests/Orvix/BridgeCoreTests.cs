/*
 * Exercises the bridge between the game and the Android plugin with a simulated Java runtime in
 * place of a device. Each test that touches Java opens a ShellWorld, registers a plugin class
 * through StubJavaSdk or Returning when the bridge has to start, and then calls OrvixSdk or
 * OrvixAndroid. Results are read from the log, the recorded Java calls, the scene roots and the
 * count of live handles. The plugin class must be registered before the first getInstance, because
 * the start-up looks it up and throws without it.
 */
using Bridge;
using OrvixNS;
using Shell.Tests.Support;
using Stormkins.Engine.Java;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

namespace Shell.Tests.Orvix;

/// <summary>
/// The tests fall into groups: start-up, logging around calls, conversion of maps to Java, reading
/// of returned text, and forwarding between overloads.
/// </summary>
public class BridgeCoreTests
{
    /// <summary>
    /// Compared as a whole sequence, so an extra, missing or reordered start-up line fails several
    /// tests at once.
    /// </summary>
    private static readonly string[] StartUpLines = ["static OrvixAndroid", "InitCallbackManager", "PluginSDK-version-1.0.0", "static OrvixAndroid success"];

    [Fact]
    public void The_first_instance_starts_the_bridge_and_creates_the_callback_object_once()
    {
        using var shell = new ShellWorld();
        // The stub is built only for its effect on the runtime, where it registers the plugin
        // class; the object itself is not needed.
        _ = new StubJavaSdk(JavaRuntime.Current);

        var first = OrvixSdk.getInstance();
        // Copied before the second call, so that comparing it with the log afterwards shows that
        // call wrote nothing.
        var logged = shell.Log.Texts.ToList();
        var second = OrvixSdk.getInstance();

        Assert.Equal(StartUpLines, logged);
        Assert.Equal(logged, shell.Log.Texts);
        Assert.Same(first, second);
        var callbackObject = Assert.Single(shell.World.Roots, r => r.Name == "OrvixManager");
        Assert.Same(OrvixCallbackManager.Instance, callbackObject.GetComponent<OrvixCallbackManager>());
        Assert.True(callbackObject.SurvivesSceneLoads);
        Assert.NotNull(OrvixAndroid.sdkClass);
        Assert.Equal(BuildSettings.Current.JavaPluginClass, OrvixAndroid.sdkClass!.Name);
    }

    [Fact]
    public void A_second_bridge_object_runs_no_second_start_up()
    {
        using var shell = new ShellWorld();
        _ = new StubJavaSdk(JavaRuntime.Current);
        OrvixSdk.getInstance();
        // Taken after the first start-up. A second one would open another class handle, which
        // would show in the count or as a different sdkClass object.
        var (handles, handle) = (JavaRuntime.Current.LiveHandleCount, OrvixAndroid.sdkClass);

        // Overriding derives from OrvixSdk, so constructing it runs the base constructors without
        // going through getInstance.
        _ = new Overriding();

        Assert.Equal(StartUpLines, shell.Log.Texts);
        Assert.Equal(handles, JavaRuntime.Current.LiveHandleCount);
        Assert.Same(handle, OrvixAndroid.sdkClass);
        Assert.Single(shell.World.Roots, r => r.Name == "OrvixManager");
    }

    [Fact]
    public void A_manager_already_in_the_scene_stays_the_instance_and_the_start_up_warns()
    {
        using var shell = new ShellWorld();
        _ = new StubJavaSdk(JavaRuntime.Current);
        // Placed on an object with another name and before the start-up, so the bridge meets an
        // instance it did not create.
        var earlier = new SceneObject(shell.World, "PlacedByHand").AddComponent<OrvixCallbackManager>();

        OrvixSdk.getInstance();

        Assert.Same(earlier, OrvixCallbackManager.Instance);
        var warning = Assert.Single(shell.Log.Lines, l => l.Level == LogLevel.Warning).Text;
        Assert.StartsWith("It looks like you have the OrvixCallbackManager", warning);
        Assert.Contains("static OrvixAndroid success", shell.Log.Texts);
        // The start-up still creates its own "OrvixManager" object, but that one ends up without a
        // manager component.
        Assert.Null(Assert.Single(shell.World.Roots, r => r.Name == "OrvixManager").GetComponent<OrvixCallbackManager>());
    }

    [Fact]
    public void Without_the_plugin_class_the_start_up_fails_to_the_caller_and_runs_when_asked_again()
    {
        using var shell = new ShellWorld();

        // The Java exception must arrive unwrapped and the failure must not stick. A throwing
        // static constructor would break both rules, since .NET wraps its exception and leaves the
        // type unusable.
        var thrown = Assert.Throws<JavaException>(() => OrvixSdk.getInstance());

        Assert.Equal("java.lang.ClassNotFoundException", thrown.JavaClassName);
        Assert.Empty(shell.Log.Texts);
        _ = new StubJavaSdk(JavaRuntime.Current);
        Assert.NotNull(OrvixSdk.getInstance());
        Assert.Equal(StartUpLines, shell.Log.Texts);
    }

    /// <summary>
    /// The "-3" line is missing from the failing row, which shows that it is written after the Java
    /// call and the others before it.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "static OrvixAndroid init", "static OrvixAndroid _init -1", "static OrvixAndroid _init -2", "static OrvixAndroid _init -3" })]
    [InlineData(true, new[] { "static OrvixAndroid init", "static OrvixAndroid _init -1", "static OrvixAndroid _init -2" })]
    public void Init_logs_its_steps_and_the_last_only_when_the_call_returned(bool failing, string[] lines)
    {
        using var shell = new ShellWorld();
        var java = new StubJavaSdk(JavaRuntime.Current);
        var bridge = OrvixSdk.getInstance();
        // Set only after getInstance, so that the start-up itself succeeds and just the init call
        // fails.
        java.Failing = failing;
        var before = shell.Log.Texts.Count;

        var call = () => bridge.init(_ => { }, _ => { });
        if (failing) Assert.Throws<JavaException>(call);
        else call();

        Assert.Equal(lines, shell.Log.Texts.Skip(before));
    }

    [Theory]
    [InlineData(true, "static addEventGlobalParams data not null")]
    [InlineData(false, "static addEventGlobalParams data is null")]
    public void The_map_rows_log_which_map_they_send(bool present, string line)
    {
        using var shell = new ShellWorld();
        _ = new StubJavaSdk(JavaRuntime.Current);
        var bridge = OrvixSdk.getInstance();

        // Both operations follow the same logging pattern, so the expected line for logPlayerInfo
        // is made by swapping the operation name.
        bridge.addEventGlobalParams(present ? new() { ["k"] = "v" } : null);
        bridge.logPlayerInfo("n", "c", 1, "s", "i", present ? new() { ["k"] = "v" } : null);

        Assert.Contains(line, shell.Log.Texts);
        Assert.Contains(line.Replace("addEventGlobalParams", "logPlayerInfo"), shell.Log.Texts);
    }

    [Fact]
    public void A_map_becomes_a_hash_map_entry_by_entry_through_put_found_once_by_its_signature()
    {
        using var shell = new ShellWorld();
        var runtime = JavaRuntime.Current;
        // Recording has to be on before the map is built, as the checks below read the calls made
        // while building it.
        runtime.Recording = true;

        var map = OrvixAndroid.CreateJavaMapFromDictainary(new() { ["a"] = "1", ["b"] = "2", ["c"] = null! });

        Assert.Equal("java.util.HashMap", map.ClassName);
        Assert.Equal(new Dictionary<object, object?> { ["a"] = "1", ["b"] = "2", ["c"] = null }, (Dictionary<object, object?>)map.Value);
        // Three entries but a single lookup: the method id of put is found once and reused.
        var lookup = Assert.Single(runtime.Calls, c => c.Kind == JavaCallKind.GetMethodId);
        Assert.Equal(("put", "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;"), (lookup.Member, lookup.Signature));
        // Each entry: key made, value made, put, value released, key released.
        var released = runtime.Calls.Where(c => c.Kind == JavaCallKind.ReleaseObject).Select(c => ((JavaObject)c.Args[0]!).Id).ToList();
        // Three entries make five strings, because the null value of "c" is passed on as null
        // without creating a Java object.
        var made = runtime.Calls.Where(c => c.Kind == JavaCallKind.NewObject && c.ClassName == "java.lang.String").Select(c => c.Args[0]).ToList();
        Assert.Equal(["a", "1", "b", "2", "c"], made);
        Assert.Equal(5, released.Count);
        // This relies on ids growing in order of creation. Within an entry the key is made first,
        // so a larger id released first means that the value went before its key. The fifth
        // release is the lone key "c".
        Assert.True(released[0] > released[1] && released[2] > released[3], "the value is released before the key");
        // Only the map itself is still open; it belongs to the caller, who has to release it.
        Assert.Equal(1, runtime.LiveHandleCount);
        map.Release();
    }

    [Fact]
    public void Integer_keyed_maps_use_java_integers()
    {
        using var shell = new ShellWorld();

        var map = OrvixAndroid.CreateJavaMapFromDictainary2(new() { [1] = "x", [-2] = "y" });

        // The boxed keys compare by value, so this fails if the keys arrive as text.
        Assert.Equal(new Dictionary<object, object?> { [1] = "x", [-2] = "y" }, (Dictionary<object, object?>)map.Value);
        map.Release();
        Assert.Equal(0, JavaRuntime.Current.LiveHandleCount);
    }

    [Fact]
    public void Serialising_a_map_gives_its_json_object_or_nothing_for_an_empty_one()
    {
        Assert.Equal("", OrvixAndroid.serializeDictionaryToJsonString(new Dictionary<string, object?>()));
        // The number 9007199254740993 is 2^53 + 1, which a double cannot represent; it comes out
        // unchanged only if longs are never converted to double.
        Assert.Equal("{\"t\":\"x\",\"n\":9007199254740993,\"d\":1.5,\"b\":false,\"m\":{\"k\":[1,null]},\"z\":null}",
            OrvixAndroid.serializeDictionaryToJsonString(new Dictionary<string, object?>
            {
                ["t"] = "x", ["n"] = 9_007_199_254_740_993L, ["d"] = 1.5, ["b"] = false,
                ["m"] = new Dictionary<string, object?> { ["k"] = new List<object?> { 1L, null } }, ["z"] = null,
            }));
    }

    /// <summary>
    /// The first row's name is matched letter for letter, so "unkonwn" has to stay spelled as the
    /// bridge returns it. In the second row the getter returns null, and the null-conditional reads
    /// turn that into null for both values.
    /// </summary>
    [Theory]
    [InlineData(null, OrvixAppSharedCampaignType.share, "unkonwn")]
    [InlineData("", null, null)]
    [InlineData("{\"campaignType\":1,\"name\":\"春\",\"startTime\":1,\"endTime\":2}", OrvixAppSharedCampaignType.invite, "春")]
    public void The_shared_campaign_getter_gives_a_default_for_java_null_and_nothing_for_empty_text(string? returned, OrvixAppSharedCampaignType? type, string? name)
    {
        using var shell = new ShellWorld();
        Returning("getSharedCampaignInfo", returned);

        var campaign = OrvixSdk.getInstance().getSharedCampaignInfo();

        Assert.Equal(type, campaign?.campaignType);
        Assert.Equal(name, campaign?.name);
        if (returned is null) Assert.Equal((0L, 0L), (campaign!.startTime, campaign.endTime));
    }

    [Fact]
    public void The_parameter_getters_read_json_objects_only()
    {
        using var shell = new ShellWorld();
        // Three outcomes are kept apart: text that is not JSON gives null, valid JSON that is not
        // an object throws, and a Java null gives an empty map. Registering the class again
        // replaces the text that the next call returns.
        Returning("getCpParams", "not json");
        Assert.Null(OrvixSdk.getInstance().getCpParams());
        Returning("getCpParams", "[1]");
        Assert.Throws<InvalidCastException>(() => OrvixSdk.getInstance().getCpParams());
        // The Java method is called getSDKInfoByJson although the bridge's getter is getSDKInfo.
        Returning("getSDKInfoByJson", null);
        Assert.Empty(OrvixSdk.getInstance().getSDKInfo()!);
    }

    [Fact]
    public void An_empty_permission_list_sends_an_empty_java_array()
    {
        using var shell = new ShellWorld();
        var java = new StubJavaSdk(JavaRuntime.Current);

        OrvixSdk.getInstance().requestPermission([], () => { }, () => { });

        // The Java call is still made, once, and its first argument is an array of length zero
        // rather than null.
        Assert.Equal(Array.Empty<object?>(), (object?[])Assert.Single(java.Calls).Values[0]!);
        Assert.Equal(1, JavaRuntime.Current.LiveHandleCount); // the start-up's plugin handle only
    }

    /// <summary>
    /// Overrides two operations without calling the base, so a call that reaches them is noted in
    /// Seen and goes no further towards Java.
    /// </summary>
    private sealed class Overriding : OrvixSdk
    {
        public List<string> Seen { get; } = new();
        public override void consumePurchase(string? sdkOrderID) => Seen.Add("consume " + sdkOrderID);
        public override void logCustomEvent(string? eventName, Dictionary<string, object?>? data) => Seen.Add("event " + eventName + " " + (data is null ? "absent" : "map"));
    }

    [Fact]
    public void The_forwarding_operations_go_through_the_operation_table()
    {
        using var shell = new ShellWorld();
        var java = new StubJavaSdk(JavaRuntime.Current);
        var bridge = new Overriding();
        Action<string> success = _ => { };

        // The overload with delegates stores them in the callback manager and then calls the
        // overridable one with just the id. In the same way testLog ends up in logCustomEvent with
        // no data.
        bridge.consumePurchase("SK9", success, _ => { });
        bridge.testLog("hello");

        Assert.Equal(["consume SK9", "event hello absent"], bridge.Seen);
        Assert.Same(success, OrvixCallbackManager.consumePurchaseSuccessDelegate);
        Assert.Empty(java.Calls);
    }

    /// <summary>Registers a plugin class whose only method returns the text.</summary>
    private static void Returning(string method, string? text)
    {
        // The signature means no parameters and a String result; a null text reaches the bridge as
        // a Java null. Call this inside a ShellWorld and before getInstance, whose start-up needs
        // the class.
        var runtime = JavaRuntime.Current;
        runtime.Register(new JavaClassDefinition(BuildSettings.Current.JavaPluginClass).StaticMethod(method, "()Ljava/lang/String;", _ => text));
    }
}
