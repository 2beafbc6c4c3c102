/*
 * Boots the shell against a local HTTP server and checks which analytics events arrive there. The
 * server's handler queues every request body posted to the tracking path. The test points the
 * build settings at that server, loads the scene, steps frames until the config failure is logged,
 * then quits so that the pending events are sent. Only after that does it parse the queued bodies
 * and compare event names, identity and secrecy.
 */
using System.Collections.Concurrent;
using Bridge;
using Microsoft.AspNetCore.Http;
using Shell.Tests.Support;
using Stormkins.Engine.Analytics;
using Stormkins.Engine.Json;

namespace Shell.Tests.Boot;

public class BootAnalyticsTests : IAsyncLifetime
{
    private TestHttpServer _server = null!;
    /// <summary>
    /// Filled by the server's request handler and read by the test, which can run on different
    /// threads, hence the concurrent queue. It holds raw bodies in arrival order.
    /// </summary>
    private readonly ConcurrentQueue<string> _batches = new();

    public async Task InitializeAsync()
    {
        _server = await TestHttpServer.StartAsync();
        _server.Handle("/collect/analytics/track", async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            _batches.Enqueue(await reader.ReadToEndAsync());
            await ctx.Response.WriteAsync("{\"code\":0}");
        });
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>The editor adapter, logged in with a session token that must stay out of every event.</summary>
    public sealed class TokenSdk : SDK_Empty
    {
        public const string Token = "session-token-7f3a";

        /// <summary>
        /// The base runs without callbacks, so success is reported from here, after the token is
        /// set. Code that continues on success therefore already finds a token it could leak.
        /// </summary>
        public override void Init(Action? successAction, Action<string>? failedAction)
        {
            base.Init(null, null);
            SessionToken = Token;
            successAction?.Invoke();
        }
    }

    [Fact]
    public void The_boot_s_custom_events_reach_the_receiver_with_the_SDK_identity_and_no_secret()
    {
        using var w = new ShellWorld();
        // Quitting waits for the last batch however slow the machine is; the events are read after it.
        AnalyticsClient.Current = new AnalyticsClient { QuitFlushWait = TimeSpan.FromMinutes(1) };
        w.Config("""{ "ActiveHotUpdate": true }""");
        w.Resource("Prefabs/LoadingCanvas", """{ "name": "LoadingCanvas", "components": [ { "type": "LoadingCanvas" } ] }""");
        w.Resource("Scenes/Load", """
            { "name": "Load", "children": [ { "name": "GameEntry",
              "components": [ { "type": "GameEntry", "fields": { "LoadingCanvasTemplate": "Prefabs/LoadingCanvas" } } ] } ] }
            """);
        var settings = BuildSettings.Current;
        settings.SdkAdapter = typeof(TokenSdk).FullName!;
        settings.AnalyticsReceiverUrl = _server.Url("/collect");
        // No hot-patch service here, so the update's config load fails and the boot waits at its question.
        settings.HotPatchTestHost = settings.HotPatchProductionHost = _server.Url("/no-service");

        w.World.Scenes.LoadNow("Load");
        w.StepUntil(() => w.Log.Texts.Any(t => t.Contains("获取热更新配置表失败", StringComparison.Ordinal)));
        w.World.NotifyQuit();

        var events = _batches.SelectMany(Events).ToList();
        Assert.Equal(["gameStart", "beginLoadConfig", "failLoadConfig"], events.Select(e => e["event"]));
        Assert.All(events, e => Assert.Equal(("puid", "uid"), (e["distinctId"], e["accountId"])));
        // Searches the raw text, so a token in any field or in the batch envelope would be found,
        // not just one in the parsed events.
        Assert.All(_batches, b => Assert.DoesNotContain(TokenSdk.Token, b));
        Assert.DoesNotContain(w.Log.Texts, t => t.StartsWith("analytics:", StringComparison.Ordinal));
        Assert.True(AnalyticsClient.Current.IsInitialised);
    }

    /// <summary>
    /// Expects a JSON object with an "events" array of objects. Any other shape throws and fails
    /// the test instead of yielding an empty list.
    /// </summary>
    private static IEnumerable<Dictionary<string, object?>> Events(string body) =>
        ((List<object?>)((Dictionary<string, object?>)JsonValue.Parse(body)!)["events"]!).Cast<Dictionary<string, object?>>();
}
