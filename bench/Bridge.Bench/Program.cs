using System.Diagnostics;
using Bridge;
using OrvixNS;
using Stormkins.Bench;
using Stormkins.DeviceSdk;
using Stormkins.Engine;
using Stormkins.Engine.Java;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Timing;

// The native SDK bridge, measured against the desktop stand-in as a game meets it: frames paced at 60 fps,
// the bridge's own rule (a new class handle per call) beside the same call through a kept handle.
// Usage: dotnet run -c Release --project bench/Bridge.Bench [-- --calls N]
var calls = BenchStart.Count(args, "--calls", 200_000);
var world = BenchStart.QuietWorld(new SystemClock());
BuildSettings.Current = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName));
var s = BuildSettings.Current;
var sdk = NativeSdkStandIn.Install(world, new DeviceSdkOptions { LatencyMilliseconds = 0, Script = new DeviceScript { DelaySeconds = 0 } }
    .WithClasses(s.JavaClassNames()));
var bridge = OrvixSdk.getInstance();

var figures = new List<string>();

// Frames at 60 fps: waits until the start of frame number `frame` counted from the watch's start.
static void WaitForFrame(Stopwatch pace, int frame)
{
    var due = frame * 1000.0 / 60;
    while (pace.Elapsed.TotalMilliseconds < due) Thread.Sleep(0);
}

// One bridge call: a getter (its value comes back) and a void call, each opening and releasing its handle.
double PerCall(Action call)
{
    for (var i = 0; i < 10_000; i++) call();
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < calls; i++) call();
    return watch.Elapsed.TotalMicroseconds / calls;
}
var getter = PerCall(() => bridge.getPuid());
var voidCall = PerCall(() => bridge.logStartLevel("1-1"));
var kept = new JavaClass(s.JavaPluginClass);
var keptGetter = PerCall(() => kept.CallStatic<string>("getPuid"));
kept.Release();
figures.Add($"one bridge call, getter getPuid: {getter:0.000} us (through a kept class handle: {keptGetter:0.000} us)");
figures.Add($"one bridge call, void logStartLevel: {voidCall:0.000} us");

// 1,000 bridge calls inside one frame of a world paced at 60 fps.
var burst = new SceneObject(world, "Burst").AddComponent<Burst>();
burst.Bridge = bridge;
var frameTimes = new List<double>();
var pace = Stopwatch.StartNew();
for (var frame = 0; frame < 360; frame++)
{
    world.Step();
    if (frame >= 60) frameTimes.Add(burst.LastMicroseconds);
    WaitForFrame(pace, frame + 1);
}
frameTimes.Sort();
var median = frameTimes[frameTimes.Count / 2] / 1000;
var p99 = frameTimes[(int)(frameTimes.Count * 0.99)] / 1000;
figures.Add($"1,000 bridge calls in a frame: median {median:0.000} ms, 99th percentile {p99:0.000} ms (target under 1 ms: {(p99 < 1 ? "met" : "MISSED")})");
SceneObject.Destroy(burst.Owner);

// A round trip: operation → stand-in → message → delegate, frames paced at 60 fps.
(double Frames, double Microseconds) RoundTrip(int latency)
{
    NativeSdkStandIn.Install(world, new DeviceSdkOptions { LatencyMilliseconds = latency, Script = new DeviceScript { DelaySeconds = 0 } }
        .WithClasses(s.JavaClassNames()));
    var frames = new List<double>();
    var micros = new List<double>();
    for (var round = 0; round < 40; round++)
    {
        long? at = null;
        var start = Stopwatch.GetTimestamp();
        bridge.getUserRegion(_ => at = Stopwatch.GetTimestamp(), _ => { });
        var n = 0;
        var frameStart = Stopwatch.StartNew();
        while (at is null)
        {
            WaitForFrame(frameStart, n + 1);
            world.Step();
            n++;
        }
        frames.Add(n);
        micros.Add(Stopwatch.GetElapsedTime(start, at.Value).TotalMicroseconds);
    }
    frames.Sort();
    micros.Sort();
    return (frames[frames.Count / 2], micros[micros.Count / 2]);
}
var (f0, u0) = RoundTrip(0);
var (f120, u120) = RoundTrip(120);
figures.Add($"one round trip, answer latency 0: {f0:0} frame(s), {u0 / 1000:0.00} ms (median of 40)");
figures.Add($"one round trip, answer latency 120 ms (the player's default): {f120:0} frames, {u120 / 1000:0.00} ms (median of 40)");

foreach (var line in figures) Console.WriteLine(line);
NativeSdkStandIn.ResetState();
return p99 < 1 ? 0 : 1;

/// <summary>Makes 1,000 bridge calls each frame, a mix of getters and void calls, and times them.</summary>
internal sealed class Burst : Component
{
    public OrvixSdk Bridge = null!;
    public double LastMicroseconds;

    protected override void OnFrame()
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < 250; i++)
        {
            Bridge.getPuid();
            Bridge.hasRewardedVideo("revive");
            Bridge.getOnlineTime();
            Bridge.logStartLevel("1-1");
        }
        LastMicroseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }
}
