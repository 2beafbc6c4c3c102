namespace Stormkins.Content.Serving.Faults;

/// <summary>
/// What the dev server has sent of package files: body bytes, GET requests, and the bytes that ranged
/// replies left out because the client already had them (what resumption saved). Thread-safe.
/// </summary>
public sealed class ServeStats
{
    private long _packageBytes;
    private long _packageRequests;
    private long _resumedRequests;
    private long _skippedBytes;

    public long PackageBytes => Interlocked.Read(ref _packageBytes);
    public long PackageRequests => Interlocked.Read(ref _packageRequests);

    /// <summary>GET requests answered with a part that starts after the first byte.</summary>
    public long ResumedRequests => Interlocked.Read(ref _resumedRequests);

    /// <summary>The bytes before the start of those parts: what the client did not fetch again.</summary>
    public long SkippedBytes => Interlocked.Read(ref _skippedBytes);

    internal void AddResumed(long start)
    {
        if (start <= 0) return;
        Interlocked.Increment(ref _resumedRequests);
        Interlocked.Add(ref _skippedBytes, start);
    }

    internal void AddBytes(long count) => Interlocked.Add(ref _packageBytes, count);
    internal void AddRequest() => Interlocked.Increment(ref _packageRequests);
}
