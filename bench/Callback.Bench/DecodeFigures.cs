using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Stormkins.Engine.Logging;

namespace Stormkins.Bench.Callback;

/// <summary>Messages per second and bytes allocated per message of one way of decoding a payload.</summary>
public sealed record DecodeFigures(string Name, double MessagesPerSecond, double BytesPerMessage)
{
    /// <summary>Warms up, then takes the best of five rounds of <paramref name="messages"/> decodes, each starting with the log drained.</summary>
    public static DecodeFigures Measure(string name, int messages, Action decode)
    {
        for (var i = 0; i < Math.Max(20, messages / 10); i++) decode();
        var best = double.MaxValue;
        var bytes = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            EngineLog.Flush();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < messages; i++) decode();
            watch.Stop();
            best = Math.Min(best, watch.Elapsed.TotalSeconds);
            bytes = Math.Min(bytes, (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)messages);
        }
        return new DecodeFigures(name, messages / best, bytes);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"  {Name,-46} {MessagesPerSecond,12:N0} msg/s {BytesPerMessage,14:N0} B/msg");
}

/// <summary>
/// The standard way a studio would read the same records: the serializer's cached options with public
/// fields, and records that only have constructors with parameters created blank (the serializer cannot
/// choose between two constructors by itself).
/// </summary>
public static class DirectJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                static info =>
                {
                    if (info.Kind == JsonTypeInfoKind.Object && info.CreateObject is null && info.Type.GetConstructor(Type.EmptyTypes) is null)
                        info.CreateObject = () => RuntimeHelpers.GetUninitializedObject(info.Type);
                },
            },
        },
    };
}
