using System.Diagnostics;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Net;
using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Analytics;

/// <summary>
/// The analytics client: per app, a distinct ID, an account, super properties and a queue of events that
/// a scene object of its own posts to the receiver in small JSON batches
/// (<c>{"events":[{"event","time","distinctId","accountId","properties"}]}</c> to receiver + "/analytics/track"),
/// every few seconds or when a batch is full, and once more when the application quits. Sending never
/// blocks a frame; what the receiver does not take is dropped with one warning line.
/// User properties travel as the events "user_set" and "user_set_once".
/// </summary>
public sealed class AnalyticsClient : IAnalyticsClient
{
    public const int BatchSize = 20;
    public const double FlushIntervalSeconds = 3;
    public const int MaxPendingEvents = 500;
    public const double RequestTimeoutSeconds = 10;
    public const string UserSetEvent = "user_set";
    public const string UserSetOnceEvent = "user_set_once";

    /// <summary>Name of the scene object that sends the batches; it survives scene loads.</summary>
    public const string UploaderObjectName = "Analytics";

    private static IAnalyticsClient? _current;
    static AnalyticsClient() => ClassWideState.Register(typeof(AnalyticsClient), () => _current = null);

    private readonly List<AnalyticsChannel> _channels = new();
    private readonly TimeProvider _wallClock;
    private long _clockOffsetMs;
    private AnalyticsUploader? _uploader;

    /// <param name="wallClock">Where event times come from before calibration (tests pass their own).</param>
    public AnalyticsClient(TimeProvider? wallClock = null) => _wallClock = wallClock ?? TimeProvider.System;

    /// <summary>The client of the process; the host or a test may replace it.</summary>
    public static IAnalyticsClient Current
    {
        get => _current ??= new AnalyticsClient();
        set => _current = value;
    }

    public bool IsInitialised => _channels.Count > 0;

    /// <summary>How long quitting waits, at most, for the batch on its way and the last one to reach the receiver.</summary>
    public TimeSpan QuitFlushWait { get; init; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Unix time in milliseconds as the events carry it.</summary>
    public long NowMilliseconds => _wallClock.GetUtcNow().ToUnixTimeMilliseconds() + _clockOffsetMs;

    public void Init(string appId, string receiverUrl)
    {
        appId ??= "";
        var channel = Find(appId);
        if (channel is null)
        {
            channel = new AnalyticsChannel(appId);
            _channels.Add(channel);
        }
        channel.SetReceiver(receiverUrl ?? "");
        EnsureUploader();
    }

    public void SetDistinctId(string? distinctId, string appId)
    {
        if (distinctId is not null && Find(appId) is { } channel) channel.DistinctId = distinctId;
    }

    public void Login(string? accountId, string appId)
    {
        if (Find(appId) is { } channel) channel.AccountId = accountId;
    }

    public void CalibrateTime(long timestampMilliseconds) =>
        _clockOffsetMs = timestampMilliseconds - _wallClock.GetUtcNow().ToUnixTimeMilliseconds();

    public void UserSet(IReadOnlyDictionary<string, object>? properties, string appId) => Record(UserSetEvent, properties, appId, withSuper: false);

    public void UserSetOnce(IReadOnlyDictionary<string, object>? properties, string appId) => Record(UserSetOnceEvent, properties, appId, withSuper: false);

    public void SetSuperProperties(IReadOnlyDictionary<string, object>? properties, string appId)
    {
        if (properties is null || Find(appId) is not { } channel) return;
        foreach (var (key, value) in properties) channel.SuperProperties[key] = value;
    }

    public void Track(string eventName, IReadOnlyDictionary<string, object>? properties, string appId)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        Record(eventName, properties, appId, withSuper: true);
    }

    /// <summary>Events of the app waiting to be sent.</summary>
    internal int PendingCount(string appId) => Find(appId)?.PendingCount ?? 0;

    internal void Pump(double realSeconds)
    {
        foreach (var channel in _channels) channel.Pump(realSeconds);
    }

    /// <summary>
    /// A last attempt at quit: what is queued goes in one batch per app, waited for a moment at most. The
    /// batch already on its way is answered first, so the receiver gets each app's events in order.
    /// </summary>
    internal void FlushOnQuit()
    {
        var waited = Stopwatch.StartNew();
        WaitFor(_channels.Select(c => c.InFlight));
        WaitFor(_channels.Select(c => c.SendRest()));

        void WaitFor(IEnumerable<WebRequest?> requests)
        {
            var list = requests.OfType<WebRequest>().ToList();
            var left = QuitFlushWait - waited.Elapsed;
            if (list.Count > 0 && left > TimeSpan.Zero) SpinWait.SpinUntil(() => list.All(r => r.CompletedOnWorker), left);
        }
    }

    private void Record(string eventName, IReadOnlyDictionary<string, object>? properties, string appId, bool withSuper)
    {
        if (Find(appId) is not { } channel || channel.TrackUrl is null) return;
        var merged = new Dictionary<string, object?>();
        if (withSuper)
            foreach (var (key, value) in channel.SuperProperties) merged[key] = value;
        if (properties is not null)
            foreach (var (key, value) in properties) merged[key] = value;
        var record = new Dictionary<string, object?>
        {
            ["event"] = eventName,
            ["time"] = NowMilliseconds,
            ["distinctId"] = channel.DistinctId,
            ["accountId"] = channel.AccountId,
            ["properties"] = merged,
        };
        string json;
        try
        {
            json = JsonValue.Serialize(record);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Warning($"analytics: the event \"{eventName}\" is dropped, its properties cannot be written as JSON ({ex.Message})");
            return;
        }
        channel.Enqueue(json);
    }

    /// <summary>The app's channel; the empty app ID is the first app initialised.</summary>
    private AnalyticsChannel? Find(string appId)
    {
        if (string.IsNullOrEmpty(appId)) return _channels.Count > 0 ? _channels[0] : null;
        return _channels.Find(c => c.AppId == appId);
    }

    private void EnsureUploader()
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        if (_uploader is { IsDestroyed: false } existing && existing.Owner.World == world) return;
        var owner = new SceneObject(world, UploaderObjectName);
        owner.MarkSurviveSceneLoads();
        _uploader = owner.AddComponent<AnalyticsUploader>();
        _uploader.Client = this;
    }
}
