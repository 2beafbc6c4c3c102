namespace Stormkins.Engine.Net;

/// <summary>A body that cannot be held in one byte array.</summary>
internal sealed class BodyTooLargeException(long length)
    : Exception($"response body of {length} bytes is too large to hold in memory");
