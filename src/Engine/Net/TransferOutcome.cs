using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Net;

/// <summary>What a transfer found, handed from the transfer thread to the main thread in one piece.</summary>
internal sealed record TransferOutcome(
    WebRequestResult Result,
    long ResponseCode,
    string? Error,
    IReadOnlyDictionary<string, string> Headers)
{
    public static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    public Texture? Texture { get; init; }

    public static TransferOutcome Failed(WebRequestResult result, string error, long code = 0,
        IReadOnlyDictionary<string, string>? headers = null) =>
        new(result, code, error, headers ?? NoHeaders);
}
