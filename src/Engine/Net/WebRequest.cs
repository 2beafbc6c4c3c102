using System.Text;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Tasks;

namespace Stormkins.Engine.Net;

/// <summary>
/// One web request: HEAD, GET or POST over http(s), or a read of a local file or of an entry inside a ZIP
/// file. The transfer runs on the thread pool; its end is published on the main thread through the world's
/// queue, so <see cref="IsDone"/>, <see cref="Result"/> and the reply's fields change only at a frame
/// boundary and a task that waits for the request goes on in that same frame. While it runs,
/// <see cref="DownloadedBytes"/> and <see cref="CopyReceivedSoFar"/> show the body as it arrives.
/// Failures never throw out of the request: they end it with a result kind and an error text.
/// Sent where no world exists (a command-line tool), the end is published on the transfer thread instead.
/// </summary>
public sealed partial class WebRequest : IWaitCondition
{
    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly bool _decodeTexture;
    private readonly ReceiveBuffer _received;
    private readonly CancellationTokenSource _abort = new();
    private readonly object _publishGate = new();
    private World? _world;
    private int _sent;
    private int _abortRequested;
    private volatile bool _done;
    private byte[]? _data;
    private string? _text;

    private WebRequest(string url, string method, byte[]? body = null, string? contentType = null, bool decodeTexture = false,
        Stream? bodyTarget = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        _received = new ReceiveBuffer(bodyTarget);
        Url = url;
        Method = method;
        _body = body;
        _contentType = contentType;
        _decodeTexture = decodeTexture;
    }

    public static WebRequest Get(string uri) => new(uri, "GET");

    /// <summary>
    /// A GET whose body is written to <paramref name="target"/>, from its current position on, as it arrives
    /// (on the transfer thread), so a large download costs no memory. <see cref="DownloadedBytes"/> counts
    /// what was written; <see cref="Data"/> and <see cref="CopyReceivedSoFar"/> stay empty. The body of an
    /// error reply is kept in memory as usual and never reaches the stream. A full reply (200) to a request
    /// with a "Range" header carries the whole resource, so it is written from the stream's start, which is
    /// cut off there first. The caller keeps the stream open until the request is done, and may use it
    /// again once the request is done or aborted.
    /// </summary>
    public static WebRequest GetInto(string uri, Stream target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.CanWrite) throw new ArgumentException("the stream a body is written to must be writable", nameof(target));
        return new(uri, "GET", bodyTarget: target);
    }

    public static WebRequest Head(string uri) => new(uri, "HEAD");

    public static WebRequest Post(string uri, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        return new WebRequest(uri, "POST", body, contentType);
    }

    /// <summary>A GET whose body is decoded as a PNG or JPEG picture into <see cref="Texture"/>.</summary>
    public static WebRequest GetTexture(string uri) => new(uri, "GET", decodeTexture: true);

    public string Url { get; }
    public string Method { get; }

    /// <summary>Seconds the whole request may take; 0 for no limit.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>Seconds the transfer may go without receiving a byte before it counts as a lost connection; 0 for no limit.</summary>
    public double IdleTimeoutSeconds { get; set; }

    /// <summary>The most bytes the body may bring (an error page's included); a longer body fails the request. Null for no limit.</summary>
    public long? MaxBodyBytes { get; set; }

    /// <summary>
    /// For a request into a stream: the length the stream may reach; a body that would take it further fails
    /// the request before the bytes past it are written. Null for no limit.
    /// </summary>
    public long? MaxTargetLength { get; set; }

    /// <summary>Whether the request failed because its body passed <see cref="MaxBodyBytes"/> or <see cref="MaxTargetLength"/>.</summary>
    public bool PassedBodyLimit => _received.PassedLimit;

    public bool IsDone => _done;
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the reply (200 for a local file that was read); 0 when no reply arrived.</summary>
    public long ResponseCode { get; private set; }

    public string? Error { get; private set; }
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = TransferOutcome.NoHeaders;

    /// <summary>
    /// Body bytes received so far; live while the request runs, from any thread. The body of an error reply
    /// (status 400 or above) is not counted here nor in <see cref="CopyReceivedSoFar"/>, so an error page is
    /// never taken for part of a download; <see cref="Data"/> still holds it once the request is done.
    /// </summary>
    public long DownloadedBytes => _received.Count;

    /// <summary>The body once the request is done (also the error page of a failed reply); null before.</summary>
    public byte[]? Data => _data;

    /// <summary>The body as text (UTF-8 unless a byte-order mark says otherwise); null before the request is done.</summary>
    public string? Text => _text ??= _data is null ? null : DecodeText(_data);

    /// <summary>The decoded picture of a texture request that succeeded.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Set on the transfer thread once the outcome has been handed to the main thread (tests and benchmarks look).</summary>
    internal bool CompletedOnWorker => Volatile.Read(ref _completedOnWorker);
    private bool _completedOnWorker;

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var value) ? value : null;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (Volatile.Read(ref _sent) != 0) throw new InvalidOperationException("request headers are set before the request is sent");
        _requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add(new(name, value));
    }

    /// <summary>The body received so far, copied; grows while the request runs and stops growing once it is aborted.</summary>
    public byte[] CopyReceivedSoFar() => _received.Copy();

    /// <summary>Starts the transfer on the thread pool; its end is published to the current world. A request is sent once.</summary>
    public WebRequest Send()
    {
        if (Interlocked.Exchange(ref _sent, 1) != 0) throw new InvalidOperationException("a web request is sent only once");
        _world = World.HasCurrent ? World.Current : null;
        if (_done) return this;
        var target = RequestTarget.Parse(Url);
        // A closure through the plain overload: the generic one over a tuple is framework code that no ahead-of-time
        // image holds, compiled on the main thread by the first request.
        ThreadPool.UnsafeQueueUserWorkItem(_ => _ = RunAsync(target), null);
        return this;
    }

    /// <summary>
    /// Cancels the transfer. What has arrived stays readable through <see cref="CopyReceivedSoFar"/> (or in the
    /// target stream) and nothing is added to it afterwards. Called on the main thread, the request is done
    /// when this returns.
    /// </summary>
    public void Abort()
    {
        if (_done || Interlocked.Exchange(ref _abortRequested, 1) != 0) return;
        _received.Freeze();
        _abort.Cancel();
        var aborted = TransferOutcome.Failed(WebRequestResult.ConnectionError, "Request aborted");
        if (_world is null || _world.IsMainThread) Publish(aborted);
        else _world.Post(() => Publish(aborted));
    }

    private async Task RunAsync(RequestTarget target)
    {
        TransferOutcome outcome;
        try
        {
            outcome = target.Kind switch
            {
                TargetKind.Http => await TransferHttpAsync().ConfigureAwait(false),
                TargetKind.File => await ReadFileAsync(target.Location).ConfigureAwait(false),
                TargetKind.ZipEntry => await ReadZipEntryAsync(target.Location, target.Entry!).ConfigureAwait(false),
                _ => TransferOutcome.Failed(WebRequestResult.ConnectionError, target.Problem ?? "Unsupported URI"),
            };
            if (_decodeTexture && outcome.Result == WebRequestResult.Success) outcome = DecodeTexture(outcome);
        }
        catch (Exception ex)
        {
            // Every expected failure is classified inside the transfer; this only keeps a fault from escaping.
            outcome = TransferOutcome.Failed(WebRequestResult.ConnectionError, $"Request failed: {ex.Message}");
        }
        if (_world is null) Publish(outcome);
        else _world.Post(() => Publish(outcome));
        Volatile.Write(ref _completedOnWorker, true);
    }

    private TransferOutcome DecodeTexture(TransferOutcome outcome)
    {
        var bytes = _received.Take();
        try
        {
            // The assets' decoder also refuses forged sizes before it allocates.
            return outcome with { Texture = Assets.ImageDecoder.Decode(bytes, Path.GetFileName(Url)) };
        }
        catch (Exception ex)
        {
            return outcome with
            {
                Result = WebRequestResult.DataProcessingError,
                Error = $"Cannot decode the picture ({bytes.Length} bytes): {ex.Message}",
            };
        }
    }

    private void Publish(TransferOutcome outcome)
    {
        lock (_publishGate)
        {
            if (_done) return;
            _data = _received.Take();
            Result = outcome.Result;
            ResponseCode = outcome.ResponseCode;
            Error = outcome.Error;
            ResponseHeaders = outcome.Headers;
            Texture = outcome.Texture;
            _done = true;
        }
    }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) return Encoding.UTF8.GetString(span[3..]);
        if (span.StartsWith(Encoding.Unicode.Preamble)) return Encoding.Unicode.GetString(span[2..]);
        if (span.StartsWith(Encoding.BigEndianUnicode.Preamble)) return Encoding.BigEndianUnicode.GetString(span[2..]);
        return Encoding.UTF8.GetString(span);
    }
}
