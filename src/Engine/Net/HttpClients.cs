using System.Net;

namespace Stormkins.Engine.Net;

/// <summary>
/// The one HTTP client of the process. Tuned for package downloads: bodies come as sent (no automatic
/// decompression, so sizes and ranges mean bytes on the wire), connections are kept alive and enough of
/// them per server for parallel downloads, and no proxy lookup delays the first request. Time limits
/// belong to each request, so the client itself has none.
/// </summary>
public static class HttpClients
{
    public const int MaxConnectionsPerServer = 32;

    private static readonly Lazy<HttpClient> Client = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static HttpClient Shared => Client.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            UseProxy = false,
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxConnectionsPerServer = MaxConnectionsPerServer,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(90),
            // Recycled now and then so a changed address behind a name is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            ConnectTimeout = Timeout.InfiniteTimeSpan,
        };
        return new HttpClient(handler, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            DefaultRequestVersion = HttpVersion.Version11,
            DefaultVersionPolicy = HttpVersionPolicy.RequestVersionOrLower,
        };
    }
}
