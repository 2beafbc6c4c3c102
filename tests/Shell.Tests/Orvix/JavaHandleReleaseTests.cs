/*
 * Guards against leaked Java handles by comparing the runtime's live handle count before and after
 * a forced failure. The failure is placed either in the native call itself, through the stub's
 * Failing switch, or in the middle of building an argument, by registering a Java class whose
 * constructor throws for the second item.
 */
using Bridge;
using OrvixNS;
using Shell.Tests.Support;
using Stormkins.Engine.Java;

namespace Shell.Tests.Orvix;

/// <summary>Every Java handle the bridge opens for a call is released when the call or the building of its arguments fails.</summary>
public class JavaHandleReleaseTests
{
    /// <summary>
    /// One shared instance, so a test can check by reference that this very exception reached the
    /// caller.
    /// </summary>
    private static readonly JavaException NoRoom = new("java.lang.OutOfMemoryError", "no room");

    private static readonly OrvixPermissionsInfo[] TwoPermissions = [new("拍照", "android.permission.CAMERA"), new("定位", "android.permission.ACCESS_FINE_LOCATION")];

    /// <summary>
    /// Each name needs a matching case in Run; requestPermission is the one handled by the default
    /// branch.
    /// </summary>
    public static TheoryData<string> Operations => ["addEventGlobalParams", "logPlayerInfo", "requestPermission"];

    private static void Run(string operation)
    {
        var bridge = OrvixSdk.getInstance();
        switch (operation)
        {
            case "addEventGlobalParams": bridge.addEventGlobalParams(new() { ["a"] = "1", ["b"] = "2" }); break;
            case "logPlayerInfo": bridge.logPlayerInfo("n", "c", 1, "s", "i", new() { ["a"] = "1" }); break;
            default: bridge.requestPermission(TwoPermissions, null, null); break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_native_call_that_throws_releases_the_map_or_array_it_was_given(string operation)
    {
        using var shell = new ShellWorld();
        var java = new StubJavaSdk(JavaRuntime.Current);
        OrvixSdk.getInstance();
        // Counted after the start-up, whose plugin handle stays open and must not be taken for a
        // leak.
        var open = JavaRuntime.Current.LiveHandleCount;
        java.Failing = true;

        Assert.Throws<JavaException>(() => Run(operation));

        Assert.Equal(open, JavaRuntime.Current.LiveHandleCount);
    }

    [Fact]
    public void A_map_whose_second_entry_fails_is_released_with_what_it_made()
    {
        using var shell = new ShellWorld();
        var runtime = JavaRuntime.Current;
        // Key 1 is built normally and key 2 throws, so the map already holds one entry when it
        // fails; key 3 is never reached.
        runtime.Register(new JavaClassDefinition("java.lang.Integer", "java.lang.Number")
            .Constructor("(I)V", a => (int)a[0]! == 2 ? throw NoRoom : a[0]!));

        var thrown = Assert.Throws<JavaException>(() => OrvixAndroid.CreateJavaMapFromDictainary2(new() { [1] = "x", [2] = "y", [3] = "z" }));

        Assert.Same(NoRoom, thrown);
        // Zero rather than a remembered count, because no bridge was started here and nothing else
        // holds a handle.
        Assert.Equal(0, runtime.LiveHandleCount);
    }

    [Fact]
    public void A_permission_array_whose_second_element_fails_is_released_and_nothing_is_asked()
    {
        using var shell = new ShellWorld();
        var java = new StubJavaSdk(JavaRuntime.Current);
        OrvixSdk.getInstance();
        var open = JavaRuntime.Current.LiveHandleCount;
        // Registered after the start-up; the constructor succeeds for the first permission and
        // throws for the second, leaving the array half filled.
        JavaRuntime.Current.Register(new JavaClassDefinition(BuildSettings.Current.JavaPermissionPurposeClass)
            .Constructor("(Ljava/lang/String;Ljava/lang/String;)V", a => (string?)a[0] == "定位" ? throw NoRoom : a[0]!));

        Assert.Throws<JavaException>(() => OrvixSdk.getInstance().requestPermission(TwoPermissions, null, null));

        Assert.Equal(open, JavaRuntime.Current.LiveHandleCount);
        // The array is built before the plugin is called, so a failure there means that no
        // permission request goes out.
        Assert.Empty(java.Calls);
    }
}
