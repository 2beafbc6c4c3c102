using System.Globalization;
using System.Text.Json;
using OrvixNS;
using Stormkins.Bench;
using Stormkins.Bench.Callback;
using Stormkins.Engine.Java;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Timing;

// Decoding the native SDK's messages in the callback manager, beside System.Text.Json reading the same
// records directly, in the same run. Usage: bench/run-callbacks.sh [--messages N]
// Goal: the manager within 2x of the direct reading, in time and in bytes allocated per message. Each
// figure is the best of five rounds: N/10 purchase histories, or bursts of N logins.
var messages = BenchStart.Count(args, "--messages", 2000);

var clock = new ManualClock();
var world = BenchStart.QuietWorld(clock);
var manager = new SceneObject(world, "OrvixManager").AddComponent<OrvixCallbackManager>();

var items = Payloads.PurchasedItems(1000);
var token = Payloads.LoginResult();
var delivered = 0;
OrvixCallbackManager.fetchAllPurchasedItemSuccessDelegate = list => delivered += list.Count;
OrvixCallbackManager.loginSuccessDelegate = result => delivered += result.accessToken is null ? 0 : 1;
OrvixCallbackManager.autoLoginTouristWithUISuccessDelegate = OrvixCallbackManager.loginSuccessDelegate;

var rows = new List<(string Message, DecodeFigures Manager, DecodeFigures Direct)>
{
    ("fetchAllPurchasedItems, 1,000 items (" + (items.Length / 1024) + " KB)",
        DecodeFigures.Measure("callback manager", messages / 10, () => manager.fetchAllPurchasedItems(items)),
        DecodeFigures.Measure("System.Text.Json, strings then records", messages / 10, () =>
        {
            var list = new List<OrvixSDKPurchasedItem>();
            foreach (var text in JsonSerializer.Deserialize<List<string>>(items)!)
                list.Add(JsonSerializer.Deserialize<OrvixSDKPurchasedItem>(text, DirectJson.Options)!);
            delivered += list.Count;
        })),
    ("autoLoginTouristSuccess (" + token.Length + " B, the same login result without log lines)",
        DecodeFigures.Measure("callback manager", messages, () => manager.autoLoginTouristSuccess(token)),
        DecodeFigures.Measure("System.Text.Json, record", messages, () =>
            delivered += new LoginSuccessResult(JsonSerializer.Deserialize<OrvixSdkAccessToken>(token, DirectJson.Options)).accessToken is null ? 0 : 1)),
    ("sdkLoginSuccess (" + token.Length + " B, three log lines)",
        DecodeFigures.Measure("callback manager", messages, () => manager.sdkLoginSuccess(token)),
        DecodeFigures.Measure("System.Text.Json, record", messages, () =>
            delivered += new LoginSuccessResult(JsonSerializer.Deserialize<OrvixSdkAccessToken>(token, DirectJson.Options)).accessToken is null ? 0 : 1)),
};

var missed = 0;
foreach (var (message, ours, direct) in rows)
{
    var slower = direct.MessagesPerSecond / ours.MessagesPerSecond;
    var heavier = ours.BytesPerMessage / direct.BytesPerMessage;
    var met = slower <= 2 && heavier <= 2;
    if (!met) missed++;
    Console.WriteLine(message);
    Console.WriteLine(ours);
    Console.WriteLine(direct);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  ratio: {slower:0.00}x the time, {heavier:0.00}x the bytes (goal at most 2x: {(met ? "met" : "MISSED")})"));
}

// A sustained flood, far past any real login rate, is bound by the log's writer thread draining the
// three lines per message; shown for what it is, without a goal.
var flood = DecodeFigures.Measure("callback manager, 100,000 logins in a row", 100_000, () => manager.sdkLoginSuccess(token));
Console.WriteLine("sdkLoginSuccess flood");
Console.WriteLine(flood);

// As the player meets it: the message posted from another thread and delivered in a frame paced at 60 fps,
// beside a frame without a message (median of 60 frames each, after warming up).
double FrameMilliseconds(string? payload)
{
    var times = new List<double>();
    for (var i = 0; i < 70; i++)
    {
        if (payload is not null) Task.Run(() => NativeMessageChannel.Post("OrvixManager", "fetchAllPurchasedItems", payload)).Wait();
        clock.Advance(1 / 60.0);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        world.Step();
        if (i >= 10) times.Add(watch.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    return times[times.Count / 2];
}
var idle = FrameMilliseconds(null);
var busy = FrameMilliseconds(items);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"a frame delivering the 1,000-item message: {busy:0.00} ms (a frame without one: {idle:0.00} ms) of the 16.7 ms at 60 fps"));
EngineLog.Flush();
return delivered > 0 && missed == 0 ? 0 : 1;
