/*
 * Runs each row of the operation table through the Orvix bridge against a stubbed Java runtime and
 * checks what came out. A test builds a Fixture, invokes the row, then compares the result, the
 * callback slots filled, the recorded Java calls and the count of live handles with what the row
 * states. One theory covers calls that succeed, another covers calls where Java throws, and a fact
 * holds the table to the operations declared on the bridge's base class.
 */
using System.Reflection;
using Bridge;
using OrvixNS;
using Shell.Tests.Support;
using Stormkins.Engine.Java;

namespace Shell.Tests.Orvix;

public class OperationTableTests
{
    /// <summary>
    /// Maps a row's class tag to the build setting that names the Java class. The settings are
    /// passed in at assertion time, and a tag without an entry fails the test with a
    /// KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<char, Func<BuildSettings, string>> ClassNames = new()
    {
        ['P'] = s => s.JavaPluginClass, ['A'] = s => s.JavaAdClass, ['U'] = s => s.JavaAccountUiClass,
        ['L'] = s => s.JavaLifeCycleClass, ['N'] = s => s.JavaPushClass,
    };

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The Shell initializer runs before this body, so the runtime is read after the shell
        /// exists. Recording goes on last, which keeps the setup above it out of the recorded
        /// calls.
        /// </summary>
        public Fixture()
        {
            Runtime = JavaRuntime.Current;
            Java = new StubJavaSdk(Runtime);
            Bridge = OrvixSdk.getInstance();
            Runtime.Recording = true;
        }

        public ShellWorld Shell { get; } = new();
        public JavaRuntime Runtime { get; }
        public StubJavaSdk Java { get; }
        public OrvixSdk Bridge { get; }

        public void Dispose() => Shell.Dispose();
    }

    [Theory]
    [MemberData(nameof(OperationTable.All), MemberType = typeof(OperationTable))]
    public void Each_operation_calls_its_java_method_with_its_arguments_and_writes_its_slots(OperationRow row)
    {
        using var f = new Fixture();
        var openBefore = f.Runtime.LiveHandleCount;

        var result = row.Invoke(f.Bridge);

        Assert.Equal(openBefore, f.Runtime.LiveHandleCount);
        Assert.Equal(row.Expected, result);
        Assert.Equal(row.SlotNames.Order(), FilledSlots().Order());
        if (row.Through is { } line) Assert.Contains(line, f.Shell.Log.Texts);
        // Static calls on the reflection Array class are left out, so that Assert.Single below
        // counts just the operation's own call.
        var statics = f.Runtime.Calls.Where(c => c.Kind == JavaCallKind.CallStatic && c.ClassName != "java.lang.reflect.Array").ToList();
        // A row without a class tag must cause no Java traffic of any kind, not merely no static
        // call.
        if (row.Class is not { } tag)
        {
            Assert.Empty(f.Runtime.Calls);
            return;
        }
        var call = Assert.Single(statics);
        var className = ClassNames[tag](BuildSettings.Current);
        Assert.Equal((className, row.Java), (call.ClassName, call.Member));
        var (method, values) = Assert.Single(f.Java.Calls);
        Assert.Equal(row.Java, method);
        Assert.Equal(row.ReceivedValues.Select(StubJavaSdk.Comparable), values);
        AssertOpenedAndReleasedAround(f.Runtime.Calls, call, className);
    }

    [Theory]
    [MemberData(nameof(OperationTable.WithCall), MemberType = typeof(OperationTable))]
    public void A_java_exception_reaches_the_caller_after_the_handle_is_released_and_the_slots_stay(OperationRow row)
    {
        using var f = new Fixture();
        var openBefore = f.Runtime.LiveHandleCount;
        f.Java.Failing = true;

        var thrown = Assert.Throws<JavaException>(() => row.Invoke(f.Bridge));

        Assert.Equal("java.lang.IllegalStateException", thrown.JavaClassName);
        Assert.Equal(openBefore, f.Runtime.LiveHandleCount);
        Assert.Equal(row.SlotNames.Order(), FilledSlots().Order());
        Assert.Equal(ClassNames[row.Class!.Value](BuildSettings.Current), f.Runtime.Calls.Last(c => c.Kind == JavaCallKind.ReleaseClass).ClassName);

        // A second run with the failure switched off shows that the exception left nothing behind
        // that blocks the next call.
        f.Java.Failing = false;
        f.Java.Calls.Clear();
        row.Invoke(f.Bridge);
        Assert.Single(f.Java.Calls);
    }

    [Fact]
    public void The_table_covers_every_operation_the_bridge_declares()
    {
        var declared = typeof(OrvixBase).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Where(m => m.IsAbstract)
            .Select(m => m.Name).Distinct();
        // Overloads share one name here: a row name is cut at its first parenthesis, so one row is
        // enough to cover a name.
        var tabled = OperationTable.Rows.Select(r => r.Name.Split('(')[0]).Distinct();
        Assert.Empty(declared.Except(tabled));
    }

    /// <summary>The call's class was opened before it (after any earlier release) and released right after it.</summary>
    private static void AssertOpenedAndReleasedAround(IReadOnlyList<JavaCall> calls, JavaCall call, string className)
    {
        var i = calls.ToList().IndexOf(call);
        var open = calls.Take(i).Last(c => c.Kind == JavaCallKind.OpenClass);
        Assert.Equal(className, open.ClassName);
        var release = calls.Skip(i + 1).First(c => c.Kind == JavaCallKind.ReleaseClass);
        Assert.Equal(className, release.ClassName);
    }

    /// <summary>
    /// A slot counts as filled when it is a public static, writable field holding a non-null value.
    /// </summary>
    private static IEnumerable<string> FilledSlots() =>
        typeof(OrvixCallbackManager).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsInitOnly && f.GetValue(null) is not null)
            .Select(f => f.Name);
}
