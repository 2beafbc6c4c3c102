namespace Bridge;

/// <summary>Why a hot-patch request failed: the transport, an unreadable reply, or the service's own code.</summary>
public class ApiError
{
    public bool httpError;
    public int code;
    public string? msg;

    public ApiError(bool httpError, int code, string? msg)
    {
        this.httpError = httpError;
        this.code = code;
        this.msg = msg;
    }

    /// <summary>No reply, a time-out or an error status; <paramref name="c"/> is the HTTP status (0 without a reply).</summary>
    public static ApiError HttpError(int c, string? m) => new(true, c, m);

    public static ApiError JsonFormatError(string? jsonStr) => new(false, -1, "json could nbt match to object" + jsonStr);

    public static ApiError ReturnError(State state) => new(false, state.code, state.msg);
}
