using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Stormkins.Content.Serving.Http;

/// <summary>
/// One request and its reply, as the features an <see cref="HttpContext"/> is made of. The reply's head goes out
/// at its first body byte or flush, or when the handler is done; a reply without a length is sent chunked.
/// </summary>
internal sealed class HttpExchange : IHttpRequestFeature, IHttpResponseFeature, IHttpResponseBodyFeature, IHttpRequestLifetimeFeature,
    IServiceProvider
{
    private readonly HttpConnection _connection;
    private readonly RequestHead _head;
    private readonly ResponseBodyStream _responseBody;
    private readonly List<(Func<object, Task> Callback, object State)> _onStarting = new();
    private readonly List<(Func<object, Task> Callback, object State)> _onCompleted = new();
    private PipeWriter? _writer;
    private bool _aborted;

    public HttpExchange(HttpConnection connection, RequestHead head, CancellationToken aborted)
    {
        _connection = connection;
        _head = head;
        RequestAborted = aborted;
        Method = head.Method;
        Protocol = head.Protocol;
        RawTarget = head.RawTarget;
        Path = head.Path.Value ?? "";
        QueryString = head.Query.Value ?? "";
        Headers = head.Headers;
        _responseBody = new ResponseBodyStream(this, connection.Output);
        Body = Stream.Null;
    }

    /// <summary>Runs the handler and finishes the reply; false when the connection must end afterwards.</summary>
    public async Task<bool> AnswerAsync(RequestDelegate app)
    {
        if (_head.Refusal is { } refusal) return await RefuseAsync(refusal);
        var length = _head.Headers.ContentLength;
        if (length is null && _head.Headers.ContainsKey("Content-Length")) return await RefuseAsync(StatusCodes.Status400BadRequest);
        if (_head.Headers.ContainsKey("Transfer-Encoding")) return await RefuseAsync(StatusCodes.Status411LengthRequired);
        if (length > DevHttpServer.MaxRequestBodySize) return await RefuseAsync(StatusCodes.Status413PayloadTooLarge);
        // A client that waits to be asked for its body (as curl does for larger ones) is asked at once.
        if (length > 0 && _head.Headers.Expect.ToString().Equals("100-continue", StringComparison.OrdinalIgnoreCase))
        {
            await _connection.Output.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray(), RequestAborted);
            await _connection.Output.FlushAsync(RequestAborted);
        }
        var requestBody = new RequestBodyStream(_connection.Input, length ?? 0, RequestAborted);
        Body = requestBody;
        KeepAlive = !_head.WantsClose;

        var context = new DefaultHttpContext(Features()) { RequestServices = this };
        try
        {
            await app(context);
        }
        catch (Exception) when (!HasStarted && !_aborted)
        {
            // As a web server does: a handler that fails before its reply began answers 500.
            StatusCode = StatusCodes.Status500InternalServerError;
            ResponseHeaders.Clear();
            ResponseHeaders.ContentLength = 0;
        }
        catch (Exception)
        {
            _aborted = true;
        }
        try
        {
            if (_aborted) return false;
            await CompleteAsync();
        }
        finally
        {
            for (var i = _onCompleted.Count - 1; i >= 0; i--) await _onCompleted[i].Callback(_onCompleted[i].State);
        }
        // What the handler left of the request body is read past, so the next request can be read.
        return KeepAlive && await requestBody.SkipRestAsync(64 * 1024);
    }

    private async Task<bool> RefuseAsync(int status)
    {
        KeepAlive = false;
        StatusCode = status;
        ResponseHeaders.ContentLength = 0;
        await CompleteAsync();
        return false;
    }

    private FeatureCollection Features()
    {
        var features = new FeatureCollection(7);
        features.Set<IHttpRequestFeature>(this);
        features.Set<IHttpResponseFeature>(this);
        features.Set<IHttpResponseBodyFeature>(this);
        features.Set<IHttpRequestLifetimeFeature>(this);
        features.Set(_connection.Peer);
        return features;
    }

    /// <summary>Whether the connection stays open after this reply.</summary>
    public bool KeepAlive { get; set; }

    public bool IsHead => HttpMethods.IsHead(Method);

    public IHeaderDictionary ResponseHeaders { get; } = new HeaderDictionary();

    /// <summary>Sends the reply's head: status, headers and how the body is framed.</summary>
    internal async Task SendHeadAsync()
    {
        if (HasStarted) return;
        for (var i = _onStarting.Count - 1; i >= 0; i--) await _onStarting[i].Callback(_onStarting[i].State);
        HasStarted = true;
        var bodyless = StatusCode is < 200 or 204 or 304;
        if (bodyless) ResponseHeaders.Remove("Content-Length");
        else if (ResponseHeaders.ContentLength is null && !IsHead) ResponseHeaders["Transfer-Encoding"] = "chunked";
        _responseBody.Chunked = !bodyless && !IsHead && ResponseHeaders.ContentLength is null;
        if (ResponseHeaders.Connection.ToString().Contains("close", StringComparison.OrdinalIgnoreCase)) KeepAlive = false;
        if (!KeepAlive) ResponseHeaders.Connection = "close";
        var head = new StringBuilder(256).Append("HTTP/1.1 ").Append(StatusCode).Append(' ')
            .Append(ReasonPhrase ?? ReasonPhrases.GetReasonPhrase(StatusCode)).Append("\r\n");
        foreach (var (name, values) in ResponseHeaders)
            foreach (var value in values)
                head.Append(name).Append(": ").Append(value).Append("\r\n");
        head.Append("\r\n");
        await _connection.Output.WriteAsync(Encoding.Latin1.GetBytes(head.ToString()), RequestAborted);
    }

    // IHttpRequestFeature
    public string Protocol { get; set; }
    public string Scheme { get; set; } = "http";
    public string Method { get; set; }
    public string PathBase { get; set; } = "";
    public string Path { get; set; }
    public string QueryString { get; set; }
    public string RawTarget { get; set; }
    public IHeaderDictionary Headers { get; set; }
    public Stream Body { get; set; }

    // IHttpResponseFeature
    public int StatusCode { get; set; } = StatusCodes.Status200OK;
    public string? ReasonPhrase { get; set; }
    IHeaderDictionary IHttpResponseFeature.Headers { get => ResponseHeaders; set => throw new NotSupportedException(); }
    [Obsolete("Use IHttpResponseBodyFeature.Stream instead.")]
    Stream IHttpResponseFeature.Body { get => _responseBody; set => throw new NotSupportedException(); }
    public bool HasStarted { get; private set; }
    public void OnStarting(Func<object, Task> callback, object state) => _onStarting.Add((callback, state));
    public void OnCompleted(Func<object, Task> callback, object state) => _onCompleted.Add((callback, state));

    // IHttpResponseBodyFeature
    public Stream Stream => _responseBody;
    public PipeWriter Writer => _writer ??= PipeWriter.Create(_responseBody, new StreamPipeWriterOptions(leaveOpen: true));
    public void DisableBuffering() { }
    public Task StartAsync(CancellationToken cancellationToken = default) => _responseBody.FlushAsync(cancellationToken);
    public Task SendFileAsync(string path, long offset, long? count, CancellationToken cancellationToken = default) =>
        SendFileFallback.SendFileAsync(_responseBody, path, offset, count, cancellationToken);

    public async Task CompleteAsync()
    {
        if (_writer is not null) await _writer.CompleteAsync();
        if (!HasStarted && ResponseHeaders.ContentLength is null && !IsHead && StatusCode is >= 200 and not 204 and not 304)
            ResponseHeaders.ContentLength = 0;
        await _responseBody.EndAsync();
        // A body shorter than its announced length can only be told by ending the connection.
        if (!IsHead && ResponseHeaders.ContentLength is { } announced && _responseBody.Written < announced) KeepAlive = false;
    }

    // IHttpRequestLifetimeFeature
    public CancellationToken RequestAborted { get; set; }

    public void Abort()
    {
        _aborted = true;
        _connection.Reset();
    }

    /// <summary>What the results ask their request for: a logger factory, and nothing else.</summary>
    public object? GetService(Type serviceType) => serviceType == typeof(ILoggerFactory) ? NullLoggerFactory.Instance : null;
}
