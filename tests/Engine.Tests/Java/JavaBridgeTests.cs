/*
 * Exercises the Java bridge against a private JavaRuntime whose classes are defined here with C#
 * delegates. The constructor installs that runtime as JavaRuntime.Current and registers the two
 * classes; the tests then go through JavaClass and JavaObject handles. Arguments that reach the
 * plugin's void methods collect in _received, while the runtime's Calls and LiveHandleCount show
 * what was recorded and which handles are still open. Dispose puts the earlier runtime back,
 * because Current is shared static state.
 */
using Stormkins.Engine.Java;

namespace Engine.Tests.Java;

public sealed class JavaBridgeTests : IDisposable
{
    private const string Plugin = "com.example.Plugin";
    private const string Purpose = "com.example.Purpose";

    /// <summary>
    /// As a record it compares by value, which lets the tests check objects that crossed the bridge
    /// with Assert.Equal.
    /// </summary>
    private sealed record PurposeValue(string? Title, string? Permission);

    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the runtime that was
    /// current before the test replaces it.
    /// </summary>
    private readonly JavaRuntime _before = JavaRuntime.Current;
    /// <summary>
    /// Recording fills Calls, which several tests read to check the kind and order of bridge
    /// operations.
    /// </summary>
    private readonly JavaRuntime _rt = new() { Recording = true };
    /// <summary>
    /// One entry per delivered call, each the full argument array: _received[1][0] is the first
    /// argument of the second call.
    /// </summary>
    private readonly List<object?[]> _received = new();

    public JavaBridgeTests()
    {
        JavaRuntime.Current = _rt;
        // The two "twice" overloads give different results on purpose: the long one doubles, the
        // int one doubles and adds 1, so the result tells which was picked.
        _rt.Register(new JavaClassDefinition(Plugin)
            .StaticMethod("greet", "(Ljava/lang/String;)Ljava/lang/String;", a => "hi " + (a[0] ?? "nobody"))
            .StaticMethod("nothing", "()Ljava/lang/String;", _ => null)
            .StaticMethod("isOn", "(Z)Z", a => !(bool)a[0]!)
            .StaticMethod("twice", "(J)J", a => (long)a[0]! * 2)
            .StaticMethod("twice", "(I)J", a => (int)a[0]! * 2L + 1)
            .StaticMethod("take", "(Ljava/util/Map;Ljava/lang/String;)V", a => Received(a))
            .StaticMethod("setEventGlobalParams", "(Ljava/util/HashMap;)V", a => Received(a))
            .StaticMethod("requestPermission", $"([L{Purpose.Replace('.', '/')};)V", a => Received(a))
            .StaticMethod("make", $"(Ljava/lang/String;)L{Purpose.Replace('.', '/')};", a => new PurposeValue((string?)a[0], "p"))
            .StaticMethod("fail", "()V", _ => throw new JavaException("java.lang.IllegalStateException", "not ready"))
            .StaticMethod("crash", "()V", _ => throw new InvalidOperationException("bug")));
        _rt.Register(new JavaClassDefinition(Purpose)
            .Constructor("(Ljava/lang/String;Ljava/lang/String;)V", a => new PurposeValue((string?)a[0], (string?)a[1]))
            .Method("title", "()Ljava/lang/String;", (self, _) => ((PurposeValue)self).Title));
    }

    public void Dispose() => JavaRuntime.Current = _before;

    /// <summary>
    /// Returns null so that it can serve as the body of the void methods.
    /// </summary>
    private object? Received(object?[] args)
    {
        _received.Add(args);
        return null;
    }

    [Fact]
    public void Static_calls_return_each_result_kind()
    {
        using var cls = new JavaClass(Plugin);
        Assert.Equal("hi Ann", cls.CallStatic<string>("greet", "Ann"));
        Assert.Null(cls.CallStatic<string>("nothing"));
        Assert.False(cls.CallStatic<bool>("isOn", true));
        Assert.Equal(10L, cls.CallStatic<long>("twice", 5L));
        // An int argument picks the (I)J overload: 5 * 2 + 1 = 11, where the long 5 above gave 10.
        Assert.Equal(11L, cls.CallStatic<long>("twice", 5));
        using var made = cls.CallStatic<JavaObject>("make", "t")!;
        Assert.Equal(Purpose, made.ClassName);
        Assert.Equal("t", made.Call<string>("title"));
        Assert.Equal(new PurposeValue("t", "p"), made.Value);
    }

    [Fact]
    public void Null_reaches_a_reference_parameter_and_a_missing_argument_array_is_one_null()
    {
        using var cls = new JavaClass(Plugin);
        Assert.Equal("hi nobody", cls.CallStatic<string>("greet", (object?)null));
        // A bare null here becomes the params array itself, not an element of it; the bridge
        // treats it as one null argument.
        Assert.Equal("hi nobody", cls.CallStatic<string>("greet", null));
        // The last recorded call is the one with the null array, and it is logged with a single
        // null argument.
        Assert.Equal("CallStatic com.example.Plugin.greet(Ljava/lang/String;)Ljava/lang/String;(null)", _rt.Calls[^1].ToString());
    }

    /// <summary>
    /// The return type takes part in the lookup, so "greet" asked for a long, or for no result, is
    /// not found even though its argument fits. An int is not accepted for a boolean, nor a string
    /// for a Map. A JavaException thrown by a method keeps its class name, while another .NET
    /// exception, as in "crash", arrives as java.lang.RuntimeException.
    /// </summary>
    public static TheoryData<string, Action<JavaClass>> Failures() => new()
    {
        { "java.lang.NoSuchMethodError", c => c.CallStatic("missing") },
        { "java.lang.NoSuchMethodError", c => c.CallStatic<long>("greet", "x") },
        { "java.lang.NoSuchMethodError", c => c.CallStatic("greet", "x") },
        { "java.lang.NoSuchMethodError", c => c.CallStatic<bool>("isOn", 1) },
        { "java.lang.NoSuchMethodError", c => c.CallStatic("take", "not a map", "x") },
        { "java.lang.IllegalStateException", c => c.CallStatic("fail") },
        { "java.lang.RuntimeException", c => c.CallStatic("crash") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_reach_the_caller_and_the_next_call_works(string javaException, Action<JavaClass> call)
    {
        // The block closes this handle even though the call threw, so the live count of 1 at the
        // end can only be the second handle.
        using (var cls = new JavaClass(Plugin))
            Assert.Equal(javaException, Assert.Throws<JavaException>(() => call(cls)).JavaClassName);
        using var again = new JavaClass(Plugin);
        Assert.Equal("hi x", again.CallStatic<string>("greet", "x"));
        Assert.Equal(1, _rt.LiveHandleCount);
    }

    [Fact]
    public void An_unknown_class_cannot_be_opened() =>
        Assert.Equal("java.lang.ClassNotFoundException",
            Assert.Throws<JavaException>(() => new JavaClass("com.example.Nope")).JavaClassName);

    [Fact]
    public void A_map_is_built_with_raw_put_calls_and_every_handle_released()
    {
        var entries = new Dictionary<string, string> { ["a"] = "1", ["b"] = "2", ["c"] = "3" };
        // The block also bounds the handles declared with using inside it, so all of them are
        // closed before the count is checked for 0.
        using (var map = new JavaObject("java.util.HashMap"))
        {
            // The id is looked up once and reused for each entry, so only one GetMethodId appears
            // among the recorded calls.
            var put = map.GetMethodId("put", "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;");
            foreach (var (k, v) in entries)
            {
                var key = new JavaObject("java.lang.String", k);
                var value = new JavaObject("java.lang.String", v);
                map.CallRaw(put, key, value);
                // Releasing the key and value right after the put must not disturb the map, which
                // is read back below. Each handle needs its own release, or the live count would
                // not return to 0.
                value.Release();
                key.Release();
            }
            Assert.Equal(3, map.Call<int>("size"));
            using var got = map.Call<JavaObject>("get", "b")!;
            Assert.Equal("java.lang.String", got.ClassName);
            Assert.Equal("2", got.Call<string>("toString"));

            using var cls = new JavaClass(Plugin);
            cls.CallStatic("take", map, "m");
            cls.CallStatic("setEventGlobalParams", map);
            // The plugin receives the map as a Dictionary of objects, its keys and values plain
            // strings rather than handles.
            Assert.Equal(entries, ((Dictionary<object, object?>)_received[0][0]!).ToDictionary(kv => (string)kv.Key, kv => (string)kv.Value!));
        }
        Assert.Equal(0, _rt.LiveHandleCount);
        // Seven calls cover the map's creation, the method id lookup and one full pass of the
        // loop: key, value, put and two releases.
        var kinds = _rt.Calls.Select(c => c.Kind).Take(7);
        Assert.Equal(
            [JavaCallKind.NewObject, JavaCallKind.GetMethodId, JavaCallKind.NewObject, JavaCallKind.NewObject, JavaCallKind.CallRaw, JavaCallKind.ReleaseObject, JavaCallKind.ReleaseObject],
            kinds);
    }

    [Fact]
    public void Integer_keys_and_the_object_methods_work_on_built_in_values()
    {
        using var map = new JavaObject("java.util.HashMap");
        using var one = new JavaObject("java.lang.Integer", 1);
        Assert.Equal(1, one.Call<int>("intValue"));
        // put returns the value it replaces, so the first put for a key gives null.
        Assert.Null(map.Call<JavaObject>("put", one, "a"));
        // A second handle to an equal Integer must hit the same entry: the put returns the old
        // "a", and the map still has one entry, {1=b}.
        using var again = new JavaObject("java.lang.Integer", 1);
        using var previous = map.Call<JavaObject>("put", again, "b")!;
        Assert.Equal("a", previous.Value);
        Assert.Equal("{1=b}", map.Call<string>("toString"));
        Assert.True(map.Call<bool>("containsKey", one));
    }

    [Fact]
    public void A_typed_array_is_built_through_reflect_Array_and_passed_whole()
    {
        using var array = new JavaClass("java.lang.reflect.Array");
        using var purpose = new JavaClass(Purpose);
        // A JavaClass handle is passed here as an argument, standing for the element type of the
        // new array.
        using var permissions = array.CallStatic<JavaObject>("newInstance", purpose, 2)!;
        for (var i = 0; i < 2; i++)
        {
            // The handle closes at the end of each pass, yet the array keeps the element, as the
            // later comparison shows.
            using var p = new JavaObject(Purpose, "title" + i, "perm" + i);
            array.CallStatic("set", permissions, i, p);
        }
        Assert.Equal(2, array.CallStatic<int>("getLength", permissions));
        // The array enforces its element type: a string does not fit an array of Purpose.
        Assert.Equal("java.lang.IllegalArgumentException",
            Assert.Throws<JavaException>(() => array.CallStatic("set", permissions, 0, "text")).JavaClassName);
        // Valid indexes are 0 and 1. Null fits the element type, so only the index can cause this
        // failure.
        Assert.Equal("java.lang.ArrayIndexOutOfBoundsException",
            Assert.Throws<JavaException>(() => array.CallStatic("set", permissions, 2, (object?)null)).JavaClassName);

        using var cls = new JavaClass(Plugin);
        cls.CallStatic("requestPermission", permissions);
        // The two refused stores left the elements as they were.
        Assert.Equal(new object?[] { new PurposeValue("title0", "perm0"), new PurposeValue("title1", "perm1") }, (object?[])_received[0][0]!);

        using var empty = array.CallStatic<JavaObject>("newInstance", purpose, 0)!;
        cls.CallStatic("requestPermission", empty);
        Assert.Empty((object?[])_received[1][0]!);
    }

    [Fact]
    public void A_released_handle_refuses_every_use()
    {
        var cls = new JavaClass(Plugin);
        var obj = new JavaObject("java.util.HashMap");
        cls.Release();
        obj.Dispose();
        // Releasing an already disposed handle does nothing: no exception, and no second
        // ReleaseObject record in the count at the end.
        obj.Release();
        Assert.Equal(0, _rt.LiveHandleCount);
        Assert.Throws<ObjectDisposedException>(() => cls.CallStatic<string>("greet", "x"));
        Assert.Throws<ObjectDisposedException>(() => obj.Call<int>("size"));
        Assert.Throws<ObjectDisposedException>(() => _ = obj.Value);
        using var other = new JavaClass(Plugin);
        // A released handle is refused as an argument too, not just as the target of a call.
        Assert.Throws<ObjectDisposedException>(() => other.CallStatic("take", obj, "x"));
        // Only the map's release counts here; the release of the class handle is not recorded as
        // ReleaseObject.
        Assert.Equal(1, _rt.Calls.Count(c => c.Kind == JavaCallKind.ReleaseObject));
    }

    [Fact]
    public void A_raw_call_checks_the_method_belongs_and_the_arguments_fit()
    {
        using var map = new JavaObject("java.util.HashMap");
        using var text = new JavaObject("java.lang.String", "s");
        var put = map.GetMethodId("put", "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;");
        // The id came from HashMap, so a String handle can't use it although the arguments would
        // fit.
        Assert.Equal("java.lang.IllegalArgumentException", Assert.Throws<JavaException>(() => text.CallRaw(put, "a", "b")).JavaClassName);
        // put takes two arguments and gets one.
        Assert.Equal("java.lang.IllegalArgumentException", Assert.Throws<JavaException>(() => map.CallRaw(put, "a")).JavaClassName);
        // The signature must match exactly, and a well formed one that names no method fails as a
        // Java error. Text that is no signature at all, like an argument with no Java counterpart,
        // gives a plain ArgumentException instead.
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => map.GetMethodId("put", "(Ljava/lang/String;)V")).JavaClassName);
        Assert.Throws<ArgumentException>(() => map.GetMethodId("put", "not a signature"));
        Assert.Throws<ArgumentException>(() => map.Call("put", new object(), "x"));
    }
}
