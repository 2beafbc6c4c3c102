namespace Stormkins.Content.Serving.Faults;

/// <summary>What a fault does to the request it hits. The JSON and command-line names are the kebab-case forms.</summary>
public enum FaultKind
{
    /// <summary>Close the connection at once, before any reply.</summary>
    Refuse,

    /// <summary>Answer with an HTTP error status (<see cref="FaultRule.Code"/>, 500 by default; 404 for a missing file).</summary>
    Status,

    /// <summary>Send <see cref="FaultRule.Bytes"/> of the body (half by default), then drop the connection.</summary>
    Cut,

    /// <summary>Send <see cref="FaultRule.Bytes"/> of the body (half by default), go quiet for <see cref="FaultRule.Seconds"/>, then send the rest.</summary>
    Stall,

    /// <summary>Send the body at <see cref="FaultRule.Rate"/> bytes per second.</summary>
    Trickle,

    /// <summary>Answer a range request with the whole file and status 200.</summary>
    IgnoreRange,

    /// <summary>Answer a range request with 416.</summary>
    RefuseRange,

    /// <summary>Answer HEAD with a "Content-Length" off by <see cref="FaultRule.Bytes"/> (1 by default).</summary>
    HeadLength,

    /// <summary>Flip <see cref="FaultRule.Flips"/> bytes of the archive at offsets drawn from <see cref="FaultRule.Seed"/>.</summary>
    Damage,

    /// <summary>Serve the package re-packed with another password (<see cref="FaultRule.Password"/>).</summary>
    WrongPassword,

    /// <summary>Answer the hot-patch service with a body that is not JSON.</summary>
    NotJson,

    /// <summary>Answer the hot-patch service with a non-zero "state.code" (<see cref="FaultRule.Code"/>).</summary>
    ErrorCode,

    /// <summary>Hold the reply back for <see cref="FaultRule.Seconds"/> (20 by default: past the client's 15-second limit).</summary>
    Delay,
}
