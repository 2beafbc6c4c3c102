/*
 * Carries out the HTTP transfer of a request and reports it as one TransferOutcome.
 * TransferHttpAsync sends the built message through the shared client, prepares _received from the
 * status and headers, then streams the body into it. TransferLimits supplies the token for each
 * wait and is told whenever bytes arrive. Exceptions raised while building, sending or reading are
 * turned into failed outcomes, so the buffer's own limit and write errors end up there too.
 */
using System.Net.Sockets;

namespace Stormkins.Engine.Net;

public sealed partial class WebRequest
{
    // Large reads let the handler copy straight from the socket into the body buffer.
    private const int MaxReadSize = 1024 * 1024;

    private async Task<TransferOutcome> TransferHttpAsync()
    {
        // Created before the try so the catch can still ask which limit fired.
        using var limits = new TransferLimits(_abort.Token, TimeoutSeconds, IdleTimeoutSeconds);
        long code = 0;
        IReadOnlyDictionary<string, string> headers = TransferOutcome.NoHeaders;
        try
        {
            using var message = BuildMessage();
            // Returns once the headers are in; otherwise the client would buffer the whole body
            // before _received saw a byte.
            using var response = await HttpClients.Shared
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limits.Token).ConfigureAwait(false);
            limits.Received();
            code = (long)response.StatusCode;
            headers = CollectHeaders(response);
            // Must precede Limit, which measures room from the target's position: at position 1000
            // with a maximum length of 5000, restarting makes the room 5000 instead of 4000.
            if (code == 200 && AsksForRange) _received.RestartTarget();
            _received.Limit(MaxBodyBytes, MaxTargetLength);
            // Drops the target, so it has to come after Limit has read the position and before
            // Reserve and the read loop, which both act on whether a target exists.
            if (code >= 400) _received.Withhold();
            // A HEAD reply may announce a length without sending a body, so nothing is reserved or
            // read for it.
            if (Method != "HEAD")
            {
                // An announced length over the limit throws here, before any of the body is read.
                // Without an announced length the buffer grows as data comes.
                if (response.Content.Headers.ContentLength is long length) _received.Reserve(length);
                var body = await response.Content.ReadAsStreamAsync(limits.Token).ConfigureAwait(false);
                await using (body.ConfigureAwait(false)) await ReadBodyAsync(body, limits).ConfigureAwait(false);
            }
            if (code >= 400)
            {
                // The reason phrase can be missing, so the text is "HTTP/1.1 404 Not Found" or
                // just "HTTP/1.1 404".
                var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
                return TransferOutcome.Failed(WebRequestResult.ProtocolError,
                    $"HTTP/{response.Version.Major}.{response.Version.Minor} {code}{reason}", code, headers);
            }
            return new TransferOutcome(WebRequestResult.Success, code, null, headers);
        }
        catch (Exception ex)
        {
            // A fired limit explains the failure better than the cancellation it causes, so its
            // text wins. Code and headers keep what had arrived, or 0 and none.
            return TransferOutcome.Failed(ClassifyFailure(ex), limits.Describe() ?? DescribeHttpFailure(ex), code, headers);
        }
    }

    private bool AsksForRange => _requestHeaders.Exists(h => string.Equals(h.Key, "Range", StringComparison.OrdinalIgnoreCase));

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), Url);
        if (_body is not null)
        {
            message.Content = new ByteArrayContent(_body);
            message.Content.Headers.TryAddWithoutValidation("Content-Type", _contentType);
        }
        foreach (var (name, value) in _requestHeaders)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type, for one) belong to the body.
            message.Content ??= new ByteArrayContent([]);
            // Removing first makes the caller's value replace the Content-Type set from
            // _contentType instead of joining it.
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private async Task ReadBodyAsync(Stream body, TransferLimits limits)
    {
        try
        {
            await ReadAllOfBodyAsync(body, limits).ConfigureAwait(false);
        }
        finally
        {
            // No read is under way any more: a failed transfer's written part stays, its chunk goes back.
            _received.ReleaseChunk();
        }
    }

    private async Task ReadAllOfBodyAsync(Stream body, TransferLimits limits)
    {
        byte[]? probe = null;
        var toTarget = _received.HasTarget;
        while (true)
        {
            int n;
            // Reading through FreeSpace here would double a full array just to find the end. With
            // 1000 bytes announced and received, the probe normally reads 0 and the array stays at
            // 1000, which Take can hand over uncopied.
            if (_received.IsFull)
            {
                // The announced length is in; one small read confirms the end (or finds a longer body).
                probe ??= new byte[4096];
                n = await body.ReadAsync(probe, limits.Token).ConfigureAwait(false);
                if (n == 0 || !_received.Append(probe.AsSpan(0, n))) break;
            }
            else
            {
                if (toTarget)
                {
                    // Waits for data without a buffer (a zero-byte read), having written what gathered and given
                    // its chunk back: a transfer that waits holds no chunk.
                    var arrived = body.ReadAsync(Memory<byte>.Empty, limits.Token);
                    // A wait already completed means data is ready, so the chunk is kept and goes
                    // on gathering. Otherwise the write comes first, because ReleaseChunk keeps a
                    // chunk that still has unwritten bytes.
                    if (!arrived.IsCompleted)
                    {
                        _received.WritePending();
                        _received.ReleaseChunk();
                    }
                    await arrived.ConfigureAwait(false);
                }
                // With a target the space is capped by the chunk: 200 KiB gathered of 256 leaves
                // 56. The write below may run during this read, since it touches only bytes before
                // the free space.
                var read = body.ReadAsync(_received.FreeSpace(MaxReadSize), limits.Token);
                // Nothing more has arrived yet: what gathered goes out before the wait.
                if (!read.IsCompleted) _received.WritePending();
                n = await read.ConfigureAwait(false);
                // Zero is the end of the body; a false Commit means the buffer was frozen, and
                // these bytes are dropped.
                if (n == 0 || !_received.Commit(n)) break;
            }
            limits.Received();
        }
        // Leaving the loop over a frozen buffer looks like a normal end, so a cancelled token must
        // throw before the last write and before success is reported.
        limits.Token.ThrowIfCancellationRequested();
        _received.WritePending();
    }

    /// <summary>
    /// Names ignore case, a repeated header's values become one string, and a content header
    /// replaces a response header of the same name.
    /// </summary>
    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated) headers[name] = values.ToString();
        foreach (var (name, values) in response.Content.Headers.NonValidated) headers[name] = values.ToString();
        return headers;
    }

    /// <summary>
    /// Separates failures in storing the body from the rest; a bad address or a time limit
    /// therefore also counts as a connection error.
    /// </summary>
    private static WebRequestResult ClassifyFailure(Exception ex) =>
        ex is BodyTooLargeException or BodyWriteException or BodyLimitException ? WebRequestResult.DataProcessingError : WebRequestResult.ConnectionError;

    private string DescribeHttpFailure(Exception ex)
    {
        // The socket error usually sits inside an HttpRequestException or IOException, so the
        // chain is searched for it, while the text keeps the outermost message.
        for (var e = ex; e is not null; e = e.InnerException)
        {
            if (e is SocketException socket)
                return socket.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused or SocketError.HostNotFound or SocketError.HostUnreachable
                        or SocketError.NetworkUnreachable or SocketError.TryAgain
                        => $"Cannot connect to destination host: {ex.Message}",
                    _ => $"Connection lost: {ex.Message}",
                };
        }
        // Reached when no socket error is in the chain, as when a server closes the connection
        // before the announced length is in.
        return ex switch
        {
            BodyTooLargeException or BodyWriteException or BodyLimitException => ex.Message,
            HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError }
                => $"Cannot connect to destination host: {ex.Message}",
            HttpRequestException or IOException => $"Connection lost: {ex.Message}",
            UriFormatException or InvalidOperationException or NotSupportedException => $"Cannot use '{Url}': {ex.Message}",
            _ => $"Request failed: {ex.Message}",
        };
    }
}
