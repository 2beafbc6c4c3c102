namespace Stormkins.Content.Serving.Faults;

/// <summary>What the dev server has sent of package files: body bytes and GET requests. Thread-safe.</summary>
public sealed class ServeStats
{
    private long _packageBytes;
    private long _packageRequests;

    public long PackageBytes => Interlocked.Read(ref _packageBytes);
    public long PackageRequests => Interlocked.Read(ref _packageRequests);

    internal void AddBytes(long count) => Interlocked.Add(ref _packageBytes, count);
    internal void AddRequest() => Interlocked.Increment(ref _packageRequests);
}
