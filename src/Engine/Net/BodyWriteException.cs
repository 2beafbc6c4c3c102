namespace Stormkins.Engine.Net;

/// <summary>A body that could not be written to the stream its request writes to (a full disk, a closed file).</summary>
internal sealed class BodyWriteException(Exception inner)
    : Exception($"Cannot write the received body: {inner.Message}", inner);
