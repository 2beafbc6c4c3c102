namespace Stormkins.Engine.Net;

/// <summary>How a web request ended, as seen on the main thread.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No reply: refused, lost, timed out, aborted, or a local file that cannot be read.</summary>
    ConnectionError,

    /// <summary>A reply with an HTTP error status (400 or above).</summary>
    ProtocolError,

    /// <summary>The body arrived but could not be turned into what was asked for (a picture, for example).</summary>
    DataProcessingError,
}
