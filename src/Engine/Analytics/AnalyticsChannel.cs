using System.Text;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Net;

namespace Stormkins.Engine.Analytics;

/// <summary>
/// One app's identity and its queue of events, already written as JSON, waiting for the receiver. At most
/// one batch is on its way at a time; a batch the receiver does not take is dropped, not sent again, so an
/// unreachable receiver costs a bounded queue and one warning line per outage.
/// </summary>
internal sealed class AnalyticsChannel
{
    public const string TrackPath = "/analytics/track";

    private readonly Queue<string> _queue = new();
    private WebRequest? _inFlight;
    private int _inFlightCount;
    private double? _lastSendAt;
    private bool _warned;

    public AnalyticsChannel(string appId) => AppId = appId;

    public string AppId { get; }

    /// <summary>The address batches are posted to; null when the receiver address is not usable (nothing is collected then).</summary>
    public string? TrackUrl { get; private set; }

    public string DistinctId { get; set; } = Guid.NewGuid().ToString("N");
    public string? AccountId { get; set; }
    public Dictionary<string, object> SuperProperties { get; } = new();

    public int PendingCount => _queue.Count;

    public void SetReceiver(string receiverUrl)
    {
        var trimmed = receiverUrl.Trim().TrimEnd('/');
        var usable = Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
        TrackUrl = usable ? trimmed + TrackPath : null;
        if (usable) return;
        _queue.Clear();
        EngineLog.Warning($"analytics: the receiver address \"{receiverUrl}\" of app {AppId} is not an http(s) address; its events are not collected");
    }

    public void Enqueue(string eventJson)
    {
        if (TrackUrl is null) return;
        if (_queue.Count >= AnalyticsClient.MaxPendingEvents)
        {
            _queue.Dequeue();
            Warn($"analytics: more than {AnalyticsClient.MaxPendingEvents} events wait for {TrackUrl}; the oldest are dropped");
        }
        _queue.Enqueue(eventJson);
    }

    /// <summary>One frame's look: takes the answer to the batch on its way, then sends the next one when it is due.</summary>
    public void Pump(double now)
    {
        _lastSendAt ??= now;
        if (_inFlight is not null)
        {
            if (!_inFlight.IsDone) return;
            TakeAnswer(_inFlight, _inFlightCount);
            _inFlight = null;
        }
        if (_queue.Count == 0 || TrackUrl is null) return;
        if (_queue.Count < AnalyticsClient.BatchSize && now - _lastSendAt < AnalyticsClient.FlushIntervalSeconds) return;
        _inFlightCount = Math.Min(_queue.Count, AnalyticsClient.BatchSize);
        _inFlight = Send(_inFlightCount);
        _lastSendAt = now;
    }

    /// <summary>The batch on its way, if any.</summary>
    public WebRequest? InFlight => _inFlight;

    /// <summary>Sends everything still queued in one last batch, if anything is; the caller waits for the batch on its way first.</summary>
    public WebRequest? SendRest() => _queue.Count > 0 && TrackUrl is not null ? Send(_queue.Count) : null;

    private WebRequest Send(int count)
    {
        var body = new StringBuilder("{\"events\":[");
        for (var i = 0; i < count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(_queue.Dequeue());
        }
        body.Append("]}");
        var request = WebRequest.Post(TrackUrl!, Encoding.UTF8.GetBytes(body.ToString()), "application/json");
        request.TimeoutSeconds = AnalyticsClient.RequestTimeoutSeconds;
        return request.Send();
    }

    private void TakeAnswer(WebRequest request, int count)
    {
        if (request.Result == WebRequestResult.Success)
        {
            _warned = false;
            return;
        }
        var why = request.Result == WebRequestResult.ProtocolError ? $"status {request.ResponseCode}" : request.Error ?? request.Result.ToString();
        Warn($"analytics: the receiver {TrackUrl} did not take {(count == 1 ? "1 event" : $"{count} events")} ({why}); events are dropped until it takes them again");
    }

    private void Warn(string line)
    {
        if (_warned) return;
        _warned = true;
        EngineLog.Warning(line);
    }
}
