/*
 * Drives AnalyticsClient against a local HTTP server and checks what reaches the receiver:
 * batching, order, identity, timestamps, and what happens when the receiver fails or the player
 * quits. Time runs on two separate tracks: _net steps frames by hand, which moves the upload
 * interval and the requests along, while _time supplies the clock for event times. Receiver
 * registers an endpoint under a prefix of its own, because the server is shared through the class
 * fixture, and hands back the bodies it gets. Events then decodes a body, and Warnings shows what
 * the client logged.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine.Tests.Core;
using Engine.Tests.Net;
using Microsoft.AspNetCore.Http;
using Stormkins.Engine.Analytics;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;

namespace Engine.Tests.Analytics;

public class AnalyticsClientTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private const string App = "fa2c19c7e3233ed339b9fab1aae9f82a";
    /// <summary>
    /// A fixed start keeps event times exact; the clock moves only when a test sets _time.Now.
    /// </summary>
    private static readonly DateTimeOffset Start = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000);

    private readonly TestHttpServer _server = fixture.Server;
    /// <summary>
    /// A step counts as half a second, so waiting for the upload interval costs frames and no real
    /// time.
    /// </summary>
    private readonly NetFrames _net = new() { Frames = { StepSeconds = 0.5 } };
    private readonly LogCapture _log = new();
    private readonly FixedTime _time = new(Start);

    /// <summary>
    /// Only the log capture belongs to the test instance; the server belongs to the fixture and
    /// serves the following tests too.
    /// </summary>
    public void Dispose() => _log.Dispose();

    private IReadOnlyList<string> Warnings => _log.Texts.Where(l => l.StartsWith("analytics:", StringComparison.Ordinal)).ToList();

    /// <summary>A receiver under its own prefix; it keeps every batch's body and answers with the status of the moment.</summary>
    private (string BaseUrl, ConcurrentQueue<string> Bodies, StrongBox<int> Status) Receiver(string prefix)
    {
        // The handler runs on server threads while the test thread reads, so the bodies go into a
        // concurrent queue.
        var bodies = new ConcurrentQueue<string>();
        // A box lets the test change the status after the handler has captured it; a plain int in
        // the returned tuple would be a copy.
        var status = new StrongBox<int>(200);
        _server.Handle(prefix + "/analytics/track", async ctx =>
        {
            // The status is taken before the body is recorded, so a test that changes it after seeing a body
            // never changes the answer to that body.
            var answer = status.Value;
            using var reader = new StreamReader(ctx.Request.Body);
            var body = await reader.ReadToEndAsync();
            // A request with another method or content type is answered but not recorded, so a
            // client that sent one would leave the test waiting for a body.
            if (ctx.Request.Method == "POST" && ctx.Request.ContentType == "application/json") bodies.Enqueue(body);
            ctx.Response.StatusCode = answer;
            await ctx.Response.WriteAsync("{\"code\":0}");
        });
        return (_server.Url(prefix), bodies, status);
    }

    private static List<Dictionary<string, object?>> Events(string body)
    {
        var batch = Assert.IsType<Dictionary<string, object?>>(JsonValue.Parse(body));
        return Assert.IsType<List<object?>>(batch["events"]).Cast<Dictionary<string, object?>>().ToList();
    }

    private static Dictionary<string, object> Props(params (string Key, object Value)[] pairs) => pairs.ToDictionary(p => p.Key, p => p.Value);

    [Fact]
    public void Events_arrive_in_one_batch_after_the_interval_with_the_identity_time_and_properties()
    {
        var (url, bodies, _) = Receiver("/identity");
        var client = new AnalyticsClient(_time);
        client.Init(App, url + "/");
        // The trailing slash checks that joining the address with the track path still gives the
        // path the handler listens on.
        client.SetDistinctId("puid-7", App);
        client.Login("uid-1", App);
        // From here event times count from 1000 at the current clock, so moving _time by 250 ms
        // makes the next events 1250.
        client.CalibrateTime(1000);
        // "level" is set here as 1 and again by the second event as 3: the event's own value must
        // win there, while the first event keeps 1.
        client.SetSuperProperties(Props(("channel", "dev"), ("level", 1L)), "");
        client.Track("gameStart", Props(), "");
        _time.Now = Start.AddMilliseconds(250);
        client.Track("beginLoadConfig", Props(("level", 3L), ("ok", true)), App);
        client.UserSet(Props(("vip", 2L)), "");

        _net.Frames.Step(6); // 2.5 s: not due yet
        Assert.Empty(bodies);
        _net.StepUntil(() => !bodies.IsEmpty, "the first batch");
        // Five more simulated seconds would bring out a second, repeated batch, which
        // Assert.Single then catches.
        _net.Frames.Step(10);

        var events = Events(Assert.Single(bodies));
        Assert.Equal(["gameStart", "beginLoadConfig", AnalyticsClient.UserSetEvent], events.Select(e => e["event"]));
        Assert.All(events, e => Assert.Equal(("puid-7", "uid-1"), (e["distinctId"], e["accountId"])));
        Assert.Equal([1000L, 1250L, 1250L], events.Select(e => e["time"]));
        Assert.Equal("""{"channel":"dev","level":1}""", JsonValue.Serialize(events[0]["properties"]));
        Assert.Equal("""{"channel":"dev","level":3,"ok":true}""", JsonValue.Serialize(events[1]["properties"]));
        // The user event carries only its own properties; the shared "channel" and "level" are not
        // merged into it.
        Assert.Equal("""{"vip":2}""", JsonValue.Serialize(events[2]["properties"]));
        Assert.True(_net.Frames.World.FindRoot(AnalyticsClient.UploaderObjectName)!.SurvivesSceneLoads);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_full_batch_goes_at_once_and_batches_follow_one_another_in_order()
    {
        var (url, bodies, _) = Receiver("/full");
        var client = new AnalyticsClient(_time);
        client.Init(App, url);
        // 45 events make two full batches of 20 and a rest of 5.
        for (var i = 0; i < 45; i++) client.Track("e" + i, null, "");

        _net.Frames.Step();
        _net.StepUntil(() => bodies.Count == 2, "two full batches");
        // The last 5 do not fill a batch, so they leave only when the interval has passed.
        _net.StepUntil(() => bodies.Count == 3, "the rest after the interval");

        var batches = bodies.Select(Events).ToList();
        Assert.Equal([20, 20, 5], batches.Select(b => b.Count));
        // Flattening the batches must give e0 to e44 in the order they were tracked, with none
        // lost or sent twice.
        Assert.Equal(Enumerable.Range(0, 45).Select(i => (object?)("e" + i)), batches.SelectMany(b => b).Select(e => e["event"]));
        Assert.Equal(0, client.PendingCount(App));
    }

    [Fact]
    public void The_empty_app_ID_is_the_first_app_and_each_app_keeps_its_own_identity()
    {
        var (urlA, bodiesA, _) = Receiver("/appA");
        var (urlB, bodiesB, _) = Receiver("/appB");
        var client = new AnalyticsClient(_time);
        // There is no app to take this event yet, and it must not turn up later: the first app's
        // batch is expected to hold "to-default" alone.
        client.Track("before-init", null, "");
        Assert.False(client.IsInitialised);

        client.Init(App, urlA);
        client.Init("other", urlB);
        client.SetDistinctId("device-a", App);
        client.SetDistinctId("device-b", "other");
        // A null ID must leave the earlier one in place, so "device-b" is still expected below.
        client.SetDistinctId(null, "other");
        // A login for an unknown app must not spill over to another, which is why both account IDs
        // are expected to be null.
        client.Login("account-x", "never-initialised");
        client.Track("to-default", null, "");
        client.Track("to-other", null, "other");

        _net.StepUntil(() => !bodiesA.IsEmpty && !bodiesB.IsEmpty, "both apps' batches");

        var a = Assert.Single(Events(Assert.Single(bodiesA)));
        var b = Assert.Single(Events(Assert.Single(bodiesB)));
        Assert.Equal(("to-default", "device-a", null), (a["event"], a["distinctId"], a["accountId"]));
        Assert.Equal(("to-other", "device-b", null), (b["event"], b["distinctId"], b["accountId"]));
        Assert.True(client.IsInitialised);
    }

    [Fact]
    public void An_unreachable_receiver_drops_the_events_with_one_warning_and_the_frames_go_on()
    {
        var client = new AnalyticsClient(_time);
        client.Init(App, TestHttpServer.ClosedPortUrl(""));

        for (var round = 0; round < 3; round++)
        {
            // 25 events are more than one batch, so each round has several failed sends, and three
            // rounds must still give a single warning.
            for (var i = 0; i < 25; i++) client.Track("lost", Props(("round", round)), "");
            // Waiting for an empty queue shows that failed events are dropped and not kept for
            // another try.
            _net.StepUntil(() => client.PendingCount(App) == 0, "the queue to empty");
            _net.Frames.Step(8);
        }

        var warning = Assert.Single(Warnings);
        Assert.Contains("did not take", warning);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_refusing_receiver_warns_once_per_outage_and_a_stuck_queue_stays_bounded()
    {
        var (url, bodies, status) = Receiver("/refusing");
        var client = new AnalyticsClient(_time);
        client.Init(App, url);

        // The two refusals with 500 form one outage, the accepted batch ends it, and the 503
        // starts a second. That gives two warnings for three refused batches.
        status.Value = 500;
        client.Track("refused-1", null, "");
        _net.StepUntil(() => bodies.Count == 1, "the first refused batch");
        client.Track("refused-2", null, "");
        _net.StepUntil(() => bodies.Count == 2, "the second refused batch");
        status.Value = 200;
        client.Track("taken", null, "");
        _net.StepUntil(() => bodies.Count == 3, "a taken batch");
        status.Value = 503;
        client.Track("refused-3", null, "");
        _net.StepUntil(() => bodies.Count == 4, "a refused batch after the outage");
        // A body is recorded before the client has its answer, so the fourth body does not yet
        // mean that the warning has been written.
        _net.StepUntil(() => Warnings.Count >= 2, "the second outage's warning");
        // Extra frames give a surplus warning time to appear before the count is checked.
        _net.Frames.Step(10);

        Assert.Equal(2, Warnings.Count);
        // The text "status 50" matches both 500 and 503.
        Assert.All(Warnings, w => Assert.Contains("status 50", w));

        // Still the same outage: a queue that fills up while nothing is sent adds no line of its own.
        for (var i = 0; i < AnalyticsClient.MaxPendingEvents + 100; i++) client.Track("waiting", null, "");
        // No frame is stepped while the events are added, so nothing can be sent and the queue has
        // to hold itself at its limit.
        Assert.Equal(AnalyticsClient.MaxPendingEvents, client.PendingCount(App));
        Assert.Equal(2, Warnings.Count);
    }

    [Fact]
    public void A_queue_that_is_not_sent_stays_bounded_with_one_warning()
    {
        var (url, bodies, _) = Receiver("/stuck");
        var client = new AnalyticsClient(_time);
        client.Init(App, url);

        // Goes 100 over the limit without stepping a frame, so the overflow cannot drain through
        // uploads.
        for (var i = 0; i < AnalyticsClient.MaxPendingEvents + 100; i++) client.Track("waiting-" + i, null, "");

        Assert.Equal(AnalyticsClient.MaxPendingEvents, client.PendingCount(App));
        Assert.Contains("the oldest are dropped", Assert.Single(Warnings));
        _net.StepUntil(() => !bodies.IsEmpty, "the first batch");
        // The 100 oldest events, waiting-0 to waiting-99, made room for the newest, so the first
        // one sent is waiting-100.
        Assert.Equal("waiting-100", Events(bodies.First())[0]["event"]);
    }

    /// <summary>Quitting waits this long here, so a slow machine cannot cut the last batch short.</summary>
    private static readonly TimeSpan PatientQuit = TimeSpan.FromMinutes(1);

    [Fact]
    public void Quitting_sends_what_is_queued()
    {
        var (url, bodies, _) = Receiver("/quit");
        var client = new AnalyticsClient(_time) { QuitFlushWait = PatientQuit };
        client.Init(App, url);
        client.Track("beginUpdataSource", null, "");
        client.Track("endUpdataSource", null, "");
        // One step is too short for the interval and two events do not fill a batch, so both are
        // still queued when the quit comes.
        _net.Frames.Step();

        // No frames are stepped afterwards, so the quit notification itself must send the batch
        // and wait for it before returning.
        _net.Frames.World.NotifyQuit();

        Assert.Equal(["beginUpdataSource", "endUpdataSource"], Events(Assert.Single(bodies)).Select(e => e["event"]));
    }

    [Fact]
    public void At_quit_the_last_batch_goes_only_after_the_one_on_its_way_is_answered()
    {
        // The receiver is slow with the first batch: a second one sent beside it would overtake it.
        var seen = new ConcurrentQueue<string>();
        _server.Handle("/quit-order/analytics/track", async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            // The first event's name labels the batch in the recorded order.
            var first = (string)Events(await reader.ReadToEndAsync())[0]["event"]!;
            seen.Enqueue("start " + first);
            if (first == "e0") await Task.Delay(300);
            seen.Enqueue("end " + first);
            await ctx.Response.WriteAsync("{\"code\":0}");
        });
        var client = new AnalyticsClient(_time) { QuitFlushWait = PatientQuit };
        client.Init(App, _server.Url("/quit-order"));
        // Exactly one full batch, which goes out on the next step without waiting for the
        // interval. "last" is tracked after that step and so is left for the quit to send.
        for (var i = 0; i < AnalyticsClient.BatchSize; i++) client.Track("e" + i, null, "");
        _net.Frames.Step();
        client.Track("last", null, "");

        _net.Frames.World.NotifyQuit();

        // If the quit sent its batch alongside the first, "start last" would fall within the 300
        // ms delay, before "end e0".
        Assert.Equal(["start e0", "end e0", "start last", "end last"], seen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://collect.stormkins.example")]
    [InlineData("file:///tmp/receiver")]
    [InlineData("not an address")]
    public void A_receiver_address_that_is_not_http_collects_nothing(string receiver)
    {
        var client = new AnalyticsClient(_time);
        client.Init(App, receiver);
        client.Track("gameStart", null, "");
        _net.Frames.Step(10);

        // The app still counts as initialised with an unusable address; its events are discarded
        // instead of queued, and the one warning tells why.
        Assert.True(client.IsInitialised);
        Assert.Equal(0, client.PendingCount(App));
        Assert.Contains("is not an http(s) address", Assert.Single(Warnings));
    }

    [Fact]
    public void An_event_whose_properties_cannot_be_written_is_dropped_with_a_warning()
    {
        var (url, bodies, _) = Receiver("/cyclic");
        var client = new AnalyticsClient(_time);
        client.Init(App, url);
        // A list that contains itself has no finite JSON form, so writing this event must fail.
        var loop = new List<object>();
        loop.Add(loop);

        client.Track("cyclic", Props(("self", loop)), "");
        client.Track("fine", null, "");
        _net.StepUntil(() => !bodies.IsEmpty, "the batch");

        // Only the faulty event is lost; the one tracked after it still arrives.
        Assert.Equal(["fine"], Events(Assert.Single(bodies)).Select(e => e["event"]));
        Assert.Contains("\"cyclic\" is dropped", Assert.Single(Warnings));
    }
}
