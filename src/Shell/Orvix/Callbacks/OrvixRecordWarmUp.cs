using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Json;
using Stormkins.Engine.Runtime;

namespace OrvixNS;

/// <summary>
/// Gets the native SDK's answers ready before the first of them arrives: a worker compiles the callback
/// manager's code and writes and reads back once each record an answer carries (the records of the result
/// slots, with their nested records filled in). The record JSON then has every shape, accessor and converter
/// built, and the frame that delivers the first login or the first item details does not build them.
/// </summary>
internal static class OrvixRecordWarmUp
{
    private const int NestingDepth = 3;
    private static Task? _started;
    static OrvixRecordWarmUp() => ClassWideState.Register(typeof(OrvixRecordWarmUp), () => _started = null);

    /// <summary>Starts the warm-up once (main thread); the task is for tests.</summary>
    public static Task Start() => _started ??= Task.Run(Run);

    /// <summary>The record types the result slots deliver: T of <c>Action&lt;T&gt;</c> and of <c>Action&lt;List&lt;T&gt;&gt;</c>.</summary>
    internal static IEnumerable<Type> SlotRecords() =>
        typeof(OrvixCallbackManager).GetFields(BindingFlags.Static | BindingFlags.Public)
            .Select(f => f.FieldType)
            .Where(t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Action<>))
            .Select(t => t.GetGenericArguments()[0])
            .Select(t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : t)
            .Where(IsRecord)
            .Distinct();

    private static void Run()
    {
        CodeWarmUp.Compile(typeof(OrvixCallbackManager));
        foreach (var type in SlotRecords())
        {
            try { JsonRecord.FromJson(JsonRecord.ToJson(Sample(type, NestingDepth)), type); }
            catch (JsonException) { /* only a warm-up: the real answer reports its own problem */ }
        }
    }

    // An instance with every nested record filled in, made without running a constructor (a record's
    // constructor takes its fields).
    private static object Sample(Type type, int depth)
    {
        var sample = RuntimeHelpers.GetUninitializedObject(type);
        if (depth == 0) return sample;
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.IsInitOnly) continue;
            if (IsRecord(field.FieldType)) field.SetValue(sample, Sample(field.FieldType, depth - 1));
            else if (field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(List<>)
                     && field.FieldType.GetGenericArguments()[0] is var item && IsRecord(item))
            {
                var list = (System.Collections.IList)Activator.CreateInstance(field.FieldType)!;
                list.Add(Sample(item, depth - 1));
                field.SetValue(sample, list);
            }
        }
        return sample;
    }

    private static bool IsRecord(Type type) =>
        type is { IsClass: true, IsAbstract: false } && type.Assembly == typeof(OrvixCallbackManager).Assembly && type.Namespace == "OrvixNS";
}
