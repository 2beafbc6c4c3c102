namespace Stormkins.Engine.Net;

/// <summary>A body longer than its request allows.</summary>
internal sealed class BodyLimitException(long limit)
    : Exception($"the response body is longer than the {limit} bytes allowed");
